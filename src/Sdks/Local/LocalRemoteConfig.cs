using System.Text.Json;
using StackTide.Engine;
using StackTide.Sdks.RemoteConfig;

namespace StackTide.Sdks.Local;

/// <summary>
/// The remote configuration served from remote-config.json in the data folder: one JSON object of keys to values.
/// Without the file the fetch fails as with no network; a file that does not parse fails it too.
/// </summary>
internal sealed class LocalRemoteConfig(GameHost host, string? dataDir, StandInConfig.RemoteConfigOptions options) : IRemoteConfig
{
    public const string FileName = "remote-config.json";

    private Dictionary<string, ConfigValue>? _fetched;
    private Dictionary<string, ConfigValue> _active = [];
    private DateTime _fetchedAt = DateTime.MinValue;

    public ConfigInfo Info { get; private set; } = new(LastFetchStatus.Success, DateTime.MinValue);

    public IReadOnlyDictionary<string, ConfigValue> AllValues => _active;

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var done = new TaskCompletionSource();
        if (_fetched is not null && DateTime.UtcNow - _fetchedAt < cacheExpiration)
        {
            host.MainThread.Post(done.SetResult);
            return done.Task;
        }
        Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
        host.MainThread.PostAfter(options.Latency, () =>
        {
            try
            {
                _fetched = Read();
                _fetchedAt = DateTime.UtcNow;
                Info = new ConfigInfo(LastFetchStatus.Success, _fetchedAt.ToLocalTime());
                done.SetResult();
            }
            catch (RemoteConfigUnavailable e)
            {
                Info = Info with { LastFetchStatus = LastFetchStatus.Failure };
                done.SetException(e);
            }
        });
        return done.Task;
    }

    public Task<bool> ActivateAsync()
    {
        var done = new TaskCompletionSource<bool>();
        host.MainThread.Post(() =>
        {
            bool changed = _fetched is not null && !SameValues(_fetched, _active);
            if (_fetched is not null) _active = new(_fetched);
            done.SetResult(changed);
        });
        return done.Task;
    }

    private Dictionary<string, ConfigValue> Read()
    {
        string? path = dataDir is null ? null : Path.Combine(dataDir, FileName);
        if (path is null || !File.Exists(path)) throw new RemoteConfigUnavailable($"no network: there is no {FileName} to fetch");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("it holds no JSON object");
            var values = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = new ConfigValue(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText());
            return values;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Remote config: {path} could not be read ({e.Message}).");
            throw new RemoteConfigUnavailable($"the server's answer could not be read: {e.Message}");
        }
    }

    private static bool SameValues(Dictionary<string, ConfigValue> a, Dictionary<string, ConfigValue> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);
}

public sealed class RemoteConfigUnavailable(string message) : Exception(message);
