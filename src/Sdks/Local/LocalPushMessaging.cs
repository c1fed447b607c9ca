using System.Security.Cryptography;
using System.Text.Json;
using StackTide.Engine;
using StackTide.Sdks.Messaging;

namespace StackTide.Sdks.Local;

/// <summary>
/// Push messages from a folder: a JSON file { "sender": "...", "data": { "key": "text", ... } } dropped into push/inbox
/// is picked up while the game runs, moved to push/delivered and handed to the message handlers on the main thread.
/// A file that is not such a message goes to push/rejected with one log line. The registration token is made at
/// set-up and lives only in memory.
/// </summary>
internal sealed class LocalPushMessaging : IPushMessaging, IDisposable
{
    public const string InboxFolder = "push/inbox";
    public const string DeliveredFolder = "push/delivered";
    public const string RejectedFolder = "push/rejected";

    private readonly GameHost _host;
    private readonly string? _dataDir;
    private readonly StandInConfig.AnalyticsOptions _options;
    private readonly object _gate = new();
    private EventHandler<TokenReceivedEventArgs>? _token;
    private EventHandler<MessageReceivedEventArgs>? _message;
    private Timer? _inbox;
    private bool _tokenSent;
    private bool _disposed;

    public LocalPushMessaging(GameHost host, string? dataDir, StandInConfig.AnalyticsOptions options)
    {
        _host = host;
        _dataDir = dataDir;
        _options = options;
    }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            _token += value;
            if (_tokenSent) return;
            _tokenSent = true;
            string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
            _host.MainThread.PostAfter(_options.TokenLatency, () => _token?.Invoke(this, new TokenReceivedEventArgs(token)));
        }
        remove => _token -= value;
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add
        {
            _message += value;
            StartInbox();
        }
        remove => _message -= value;
    }

    public Task RequestPermissionAsync()
    {
        var done = new TaskCompletionSource();
        _host.MainThread.PostAfter(_options.PermissionLatency, done.SetResult);
        return done.Task;
    }

    private void StartInbox()
    {
        if (_dataDir is null) return;
        lock (_gate)
        {
            if (_inbox is not null || _disposed) return;
            var period = TimeSpan.FromSeconds(_options.InboxPollSeconds);
            _inbox = new Timer(_ => Scan(), null, TimeSpan.Zero, period);
        }
    }

    /// <summary>Runs on a pool thread: reads, moves and posts; the handlers themselves run on the main thread.</summary>
    private void Scan()
    {
        if (!Monitor.TryEnter(_gate)) return;
        try
        {
            if (_disposed) return;
            string inbox = Path.Combine(_dataDir!, InboxFolder);
            if (!Directory.Exists(inbox)) return;
            foreach (var file in Directory.GetFiles(inbox, "*.json").Order(StringComparer.Ordinal))
            {
                PushMessage message;
                try
                {
                    message = Parse(File.ReadAllText(file));
                }
                catch (Exception e) when (e is JsonException or InvalidDataException)
                {
                    // A file still being written gets another look at the next scan.
                    if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < TimeSpan.FromSeconds(2)) continue;
                    if (MoveTo(file, RejectedFolder) is { } kept)
                        Log.Warning($"Push: {Path.GetFileName(file)} is not a message ({e.Message}); it was moved to {kept}.");
                    continue;
                }
                catch (IOException) { continue; }
                // Handed on only once it has left the inbox, so no message arrives twice.
                if (MoveTo(file, DeliveredFolder) is null) continue;
                _host.MainThread.Post(() => _message?.Invoke(this, new MessageReceivedEventArgs(message)));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Push: the inbox could not be read ({e.Message}).");
        }
        finally { Monitor.Exit(_gate); }
    }

    private string? MoveTo(string file, string folder)
    {
        try
        {
            string dir = Path.Combine(_dataDir!, folder);
            Directory.CreateDirectory(dir);
            string target = Path.Combine(dir, Path.GetFileName(file));
            for (int n = 2; File.Exists(target); n++) target = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(file)}-{n}.json");
            File.Move(file, target);
            return Path.Combine(folder, Path.GetFileName(target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static PushMessage Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("it holds no JSON object");
        if (!root.TryGetProperty("sender", out var sender) || sender.ValueKind != JsonValueKind.String)
            throw new InvalidDataException("\"sender\" must be a text");
        var data = new List<KeyValuePair<string, string>>();
        if (root.TryGetProperty("data", out var pairs))
        {
            if (pairs.ValueKind != JsonValueKind.Object) throw new InvalidDataException("\"data\" must be an object of texts");
            foreach (var p in pairs.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new InvalidDataException($"the data value of \"{p.Name}\" must be a text");
                data.Add(new(p.Name, p.Value.GetString()!));
            }
        }
        return new PushMessage(sender.GetString()!, data);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _inbox?.Dispose();
            _inbox = null;
        }
    }
}
