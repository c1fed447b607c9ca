using System.Text.Json;
using StackTide.Engine;
using StackTide.Sdks.RemoteConfig;

namespace StackTide.Sdks.Local;

/// <summary>
/// The remote configuration served from remote-config.json in the data folder: one JSON object of keys to values.
/// Without the file the fetch fails as with no network; a file that cannot be read or does not parse fails it too,
/// and is left as it is. The file is read and parsed on a worker, so a large one costs the frames nothing.
/// </summary>
internal sealed class LocalRemoteConfig(GameHost host, string? dataDir, StandInConfig.RemoteConfigOptions options) : IRemoteConfig
{
    public const string FileName = "remote-config.json";

    /// <summary>The largest file served; a real configuration is a few kilobytes.</summary>
    public const long MaxBytes = 1 << 20;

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
        var answer = Task.Run(Read);
        // The answer comes after the staged latency, or once the read is over if that takes longer.
        host.MainThread.PostAfter(options.Latency, () =>
            answer.ContinueWith(read => host.MainThread.Post(() => Answer(done, read.Result)), TaskScheduler.Default));
        return done.Task;
    }

    private void Answer(TaskCompletionSource done, (Dictionary<string, ConfigValue>? Values, string Failure) read)
    {
        if (read.Values is not null)
        {
            _fetched = read.Values;
            _fetchedAt = DateTime.UtcNow;
            Info = new ConfigInfo(LastFetchStatus.Success, _fetchedAt.ToLocalTime());
            done.SetResult();
            return;
        }
        if (read.Failure.Length > 0) Log.Warning(read.Failure);
        Info = Info with { LastFetchStatus = LastFetchStatus.Failure };
        done.SetException(new RemoteConfigUnavailable(read.Failure.Length == 0
            ? $"no network: there is no {FileName} to fetch"
            : "the server's answer could not be read"));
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

    /// <summary>Runs on a worker: the values, or the log line that says why there are none (empty: there is no file).</summary>
    private (Dictionary<string, ConfigValue>? Values, string Failure) Read()
    {
        if (dataDir is null) return (null, "");
        string path = Path.Combine(dataDir, FileName);
        var file = DataFile.Read(path, MaxBytes);
        switch (file.Status)
        {
            case DataFileStatus.Missing: return (null, "");
            case DataFileStatus.TooLarge: return (null, $"Remote config: {path} is too large ({file.Reason}); the fetch fails.");
            case DataFileStatus.CannotRead: return (null, $"Remote config: {path} cannot be read ({file.Reason}); the fetch fails.");
        }
        try
        {
            using var doc = JsonDocument.Parse(file.Bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("it holds no JSON object");
            var values = new Dictionary<string, ConfigValue>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = new ConfigValue(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText());
            return (values, "");
        }
        catch (JsonException e)
        {
            return (null, $"Remote config: {path} could not be read ({LogText.Escape(e.Message)}); the fetch fails.");
        }
    }

    private static bool SameValues(Dictionary<string, ConfigValue> a, Dictionary<string, ConfigValue> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var v) && v == kv.Value);
}

public sealed class RemoteConfigUnavailable(string message) : Exception(message);
