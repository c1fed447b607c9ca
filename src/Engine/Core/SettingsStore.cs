using System.Text.Json;
using System.Text.Json.Nodes;

namespace StackTide.Engine;

/// <summary>
/// Integers and texts by key, kept in memory and written as one JSON file on save.
/// Writes go to a temporary file that then replaces the old one, so a crash never leaves half a file.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;

    /// <summary>A store in memory only (nothing is written).</summary>
    public SettingsStore() { }

    /// <summary>A store kept in <paramref name="folder"/>; an unreadable file is set aside and the store starts empty.</summary>
    public SettingsStore(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath { get; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");
    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>Writes the store to disk when anything changed; a failed write is logged and the values stay in memory.</summary>
    public bool Save()
    {
        if (FilePath is null || !_dirty) return true;
        var root = new JsonObject();
        foreach (var (k, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            root[k] = v is int i ? JsonValue.Create(i) : JsonValue.Create((string)v);
        string tmp = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, root, new JsonSerializerOptions { WriteIndented = true });
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            _dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to {FilePath}: {e.Message}");
            try { File.Delete(tmp); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                       ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (k, v) in node)
            {
                if (v is JsonValue jv && jv.TryGetValue(out int i)) loaded[k] = i;
                else if (v is JsonValue js && js.TryGetValue(out string? s)) loaded[k] = s;
                else Log.Warning($"Settings: ignoring the value of \"{k}\", which is neither an integer nor a text");
            }
        }
        // Whatever is wrong with the file (a duplicate key surfaces as an ArgumentException), the game must still start.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            string aside = AsidePath(path);
            try { File.Move(path, aside); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
            Log.Error($"Settings file {path} could not be read ({e.Message}); it was kept as {aside} and the game starts from defaults.");
            return;
        }
        foreach (var (k, v) in loaded) _values[k] = v;
    }

    /// <summary>A name beside the file that no earlier set-aside copy holds.</summary>
    private static string AsidePath(string path)
    {
        string stem = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssZ}";
        string candidate = stem;
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++) candidate = $"{stem}-{n}";
        return candidate;
    }
}

/// <summary>Static access to the current host's settings store for game code.</summary>
public static class Settings
{
    private static SettingsStore S => GameHost.Current.Settings;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Save();
}
