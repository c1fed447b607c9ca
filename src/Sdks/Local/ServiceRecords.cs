using System.Text.Json;
using System.Text.Json.Nodes;
using StackTide.Engine;

namespace StackTide.Sdks.Local;

/// <summary>
/// The stand-ins' records: one JSON object a line, appended to files under the data folder. Only ever appended, so
/// a file that was deleted or damaged costs no other line; a write that fails is reported once per file.
/// </summary>
public sealed class ServiceRecords(string? dataDir)
{
    private readonly object _gate = new();
    private readonly HashSet<string> _reported = [];

    public string? DataDir { get; } = dataDir;

    public string? PathOf(string relative) => DataDir is null ? null : Path.Combine(DataDir, relative);

    public void Append(string relative, JsonObject record)
    {
        if (DataDir is null) return;
        var line = new JsonObject { ["time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ") };
        foreach (var (k, v) in record) line[k] = v?.DeepClone();
        string text = line.ToJsonString(new JsonSerializerOptions { WriteIndented = false }) + "\n";
        string path = Path.Combine(DataDir, relative);
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, text);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_reported.Add(relative)) Log.Warning($"Service records: cannot write {path} ({e.Message}); its records are not kept.");
            }
        }
    }

    /// <summary>A name beside <paramref name="path"/> for a damaged file kept aside.</summary>
    public static string AsidePath(string path)
    {
        string stem = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssZ}";
        string candidate = stem;
        for (int n = 2; File.Exists(candidate); n++) candidate = $"{stem}-{n}";
        return candidate;
    }
}
