using System.Text.Json;

namespace StackTide.Engine;

/// <summary>
/// Integers and texts by key, kept in memory and written as one JSON file on save.
/// Writes go to a temporary file that then replaces the old one, so a crash never leaves half a file.
/// Keys whose values the store cannot use are kept as they were read and written back unchanged.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    // An int, a string, or a Kept value read from the file that the game has not set since.
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    // Saves come at every scene load and from the game; a disk that stays full is reported once, not at each.
    private bool _saveFailing;

    /// <summary>A value from the file that is neither an integer nor a text, as its JSON text.</summary>
    private sealed record Kept(string Json);

    /// <summary>A store in memory only (nothing is written).</summary>
    public SettingsStore() { }

    /// <summary>
    /// A store kept in <paramref name="folder"/>. A file that does not parse is set aside and the store starts empty;
    /// one that cannot be read now (permissions, not a regular file) is left alone and never written by this store.
    /// </summary>
    public SettingsStore(string folder)
    {
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath { get; }

    /// <summary>Why the file could not be read when the store was made; while set, the store never writes it.</summary>
    public string? UnreadableReason { get; private set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);
    public void SetString(string key, string value) => Set(key, value ?? "");

    /// <summary>Whether the key holds an integer or a text; a kept value the store cannot use does not count.</summary>
    public bool HasKey(string key) => _values.TryGetValue(key, out var v) && v is int or string;

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _dirty = true;
    }

    /// <summary>
    /// Writes the store to disk when anything changed; a failed write is logged and the values stay in memory.
    /// False when the values are not on disk: the write failed, or the file could not be read at start.
    /// </summary>
    public bool Save()
    {
        if (FilePath is null || !_dirty) return true;
        // A file we could not read may hold the player's values: writing ours over it would lose them.
        if (UnreadableReason is not null) return false;
        string target = FilePath, tmp = "";
        try
        {
            // Through a link to its target, so the link stays and the target gets the values.
            target = ThroughLinks(FilePath);
            tmp = target + ".tmp";
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true })) Write(writer);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, target, overwrite: true);
            _dirty = false;
            _saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailing) Log.Error($"Settings could not be saved to {target}: {e.Message}");
            _saveFailing = true;
            if (tmp.Length > 0)
            {
                try { File.Delete(tmp); }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
            }
            return false;
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        foreach (var (k, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            writer.WritePropertyName(k);
            switch (v)
            {
                case int i: writer.WriteNumberValue(i); break;
                case string s: writer.WriteStringValue(s); break;
                case Kept kept: writer.WriteRawValue(kept.Json, skipInputValidation: true); break;
            }
        }
        writer.WriteEndObject();
    }

    private void Load()
    {
        var path = FilePath!;
        var file = DataFile.Read(path);
        if (file.Status == DataFileStatus.Missing) return;
        if (!file.IsRead)
        {
            UnreadableReason = file.Reason;
            Log.Error($"Settings file {path} cannot be read ({file.Reason}); it is left as it is, and the game runs from defaults without writing it.");
            return;
        }
        byte[] bytes = file.Bytes;

        var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (loaded.ContainsKey(p.Name)) throw new JsonException($"the key \"{p.Name}\" appears twice");
                var v = p.Value;
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) loaded[p.Name] = i;
                else if (v.ValueKind == JsonValueKind.String) loaded[p.Name] = v.GetString()!;
                else loaded[p.Name] = new Kept(v.GetRawText());
            }
        }
        // Whatever is wrong with the file's content, the game must still start.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            SetAside(path, e.Message);
            return;
        }
        foreach (var (k, v) in loaded)
        {
            _values[k] = v;
            if (v is Kept)
                Log.Warning($"Settings: \"{k}\" holds a value that is neither an integer nor a text; the game reads its default and the file keeps the value.");
        }
    }

    private static void SetAside(string path, string why)
    {
        string file = path, aside;
        try
        {
            // A link's target is what does not parse; the link stays, so the next save goes through it again.
            file = ThroughLinks(path);
            aside = AsidePath(file);
            File.Move(file, aside);
        }
        catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
        Log.Error($"Settings file {file} could not be read ({why}); it was kept as {aside} and the game starts from defaults.");
    }

    private static string ThroughLinks(string path) =>
        new FileInfo(path).LinkTarget is null ? path : File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;

    /// <summary>A name beside the file that no earlier set-aside copy holds.</summary>
    private static string AsidePath(string path)
    {
        string stem = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssZ}";
        string candidate = stem;
        for (int n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++) candidate = $"{stem}-{n}";
        return candidate;
    }
}
