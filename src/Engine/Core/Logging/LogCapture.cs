/*
 * Reads a list that Log appends to under the list's own lock; Entries copies it under that lock,
 * so callers iterate a stable snapshot.
 */
namespace StackTide.Engine;

public sealed class LogCapture(List<LogEntry> entries, Action release) : IDisposable
{
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (entries) return entries.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(string text) => Entries.Any(e => e.Message.Contains(text, StringComparison.Ordinal));
    public void Dispose() => release();
}
