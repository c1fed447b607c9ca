namespace StackTide.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The game's log: information, warnings and errors to the console and the log file; tests capture it.</summary>
public static class Log
{
    private static readonly object _gate = new();
    private static readonly List<List<LogEntry>> _captures = [];
    private static StreamWriter? _file;

    /// <summary>Writes lines to the console (off in tests unless asked for).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Lowest level written to the console and the file.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether a line at <paramref name="level"/> goes anywhere: worth formatting only then.</summary>
    public static bool IsEnabled(LogLevel level)
    {
        lock (_gate) return level >= MinimumLevel || _captures.Count > 0;
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            // A capture's reader locks its list, not the log, so add under the list's lock too.
            foreach (var c in _captures) lock (c) c.Add(new LogEntry(level, message));
            if (level < MinimumLevel) return;
            string line = $"{Prefix(level)}{message}";
            if (ToConsole)
            {
                if (level >= LogLevel.Warning) Console.Error.WriteLine(line);
                else Console.Out.WriteLine(line);
            }
            try { _file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}"); }
            catch (IOException) { _file = null; }
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "",
    };

    /// <summary>Appends lines to a log file in <paramref name="folder"/>; a folder that cannot be written is reported once.</summary>
    public static void OpenFile(string folder, string fileName = "stacktide.log")
    {
        lock (_gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                _file = new StreamWriter(new FileStream(Path.Combine(folder, fileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                Console.Error.WriteLine($"[warning] Cannot write the log file in {folder}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

    /// <summary>Collects every line written until the returned scope is disposed.</summary>
    public static LogCapture Capture()
    {
        var list = new List<LogEntry>();
        lock (_gate) _captures.Add(list);
        return new LogCapture(list, () => { lock (_gate) _captures.Remove(list); });
    }
}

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
