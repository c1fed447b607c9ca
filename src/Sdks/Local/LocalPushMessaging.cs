using System.Security.Cryptography;
using System.Text.Json;
using StackTide.Engine;
using StackTide.Sdks.Messaging;

namespace StackTide.Sdks.Local;

/// <summary>
/// Push messages from a folder: a JSON file { "sender": "...", "data": { "key": "text", ... } } dropped into push/inbox
/// is picked up while the game runs, moved to push/delivered and handed to the message handlers on the main thread.
/// A file that is not such a message, or that cannot be read (not a regular file, no permission, too large), goes to
/// push/rejected with one log line; what cannot be moved there stays and is reported once. The registration token is
/// made at set-up and lives only in memory.
/// </summary>
internal sealed class LocalPushMessaging : IPushMessaging, IDisposable
{
    public const string InboxFolder = "push/inbox";
    public const string DeliveredFolder = "push/delivered";
    public const string RejectedFolder = "push/rejected";

    private readonly GameHost _host;
    private readonly string? _dataDir;
    private readonly StandInConfig.AnalyticsOptions _options;
    /// <summary>The largest message read; a push payload is at most 4 KB.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>How long the exit waits for a scan in progress to hand on what it has moved.</summary>
    private static readonly TimeSpan DisposeWait = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    // Held by a scan; the exit waits on it only for a bounded time.
    private readonly object _scanning = new();
    // Problems already reported, so a poll does not say them again.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private EventHandler<TokenReceivedEventArgs>? _token;
    private EventHandler<MessageReceivedEventArgs>? _message;
    private Timer? _inbox;
    private bool _tokenSent;
    private volatile bool _disposed;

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
        if (!Monitor.TryEnter(_scanning)) return;
        try
        {
            if (_disposed) return;
            string inbox = Path.Combine(_dataDir!, InboxFolder);
            if (!Directory.Exists(inbox)) return;
            // Nothing can leave the inbox: reading it again at every poll would only say so again.
            if (!FolderReady(DeliveredFolder)) return;
            bool canReject = FolderReady(RejectedFolder);
            foreach (var file in Directory.GetFiles(inbox, "*.json").Order(StringComparer.Ordinal))
            {
                if (_disposed) return;
                Take(file, canReject);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportOnce("inbox", $"Push: the inbox could not be read ({e.Message}).");
        }
        finally { Monitor.Exit(_scanning); }
    }

    private void Take(string file, bool canReject)
    {
        string name = LogText.Escape(Path.GetFileName(file));
        var read = DataFile.Read(file, MaxFileBytes);
        if (read.Status == DataFileStatus.Missing) return;
        if (!read.IsRead)
        {
            Reject(file, canReject, $"{name} cannot be read ({read.Reason})");
            return;
        }
        PushMessage message;
        try
        {
            message = Parse(read.Bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            // A file still being written gets another look at the next scan.
            if (DateTime.UtcNow - File.GetLastWriteTimeUtc(file) < TimeSpan.FromSeconds(2)) return;
            Reject(file, canReject, $"{name} is not a message ({LogText.Escape(e.Message)})");
            return;
        }
        // Handed on only once it has left the inbox, so no message arrives twice.
        if (MoveTo(file, DeliveredFolder, out string error) is null)
        {
            ReportOnce(file, $"Push: {name} cannot be moved to {DeliveredFolder} ({error}); it stays in the inbox.");
            return;
        }
        _host.MainThread.Post(() => _message?.Invoke(this, new MessageReceivedEventArgs(message)));
    }

    private void Reject(string file, bool canReject, string why)
    {
        string? kept = canReject ? MoveTo(file, RejectedFolder, out string error) : null;
        if (kept is not null) Log.Warning($"Push: {why}; it was moved to {LogText.Escape(kept)}.");
        else ReportOnce(file, $"Push: {why}; it cannot be moved to {RejectedFolder}, so it is skipped.");
    }

    /// <summary>Whether messages can be moved into <paramref name="folder"/>; when not, that is said once.</summary>
    private bool FolderReady(string folder)
    {
        try
        {
            Directory.CreateDirectory(Path.Combine(_dataDir!, folder));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string what = folder == DeliveredFolder ? "no message can be delivered" : "files that are not messages stay in the inbox";
            ReportOnce(folder, $"Push: {folder} is not a folder the game can use ({e.Message}); {what}.");
            return false;
        }
    }

    private void ReportOnce(string key, string line)
    {
        lock (_reported)
            if (!_reported.Add(key)) return;
        Log.Warning(line);
    }

    private string? MoveTo(string file, string folder, out string error)
    {
        error = "";
        try
        {
            string dir = Path.Combine(_dataDir!, folder);
            string target = Path.Combine(dir, Path.GetFileName(file));
            for (int n = 2; File.Exists(target); n++) target = Path.Combine(dir, $"{Path.GetFileNameWithoutExtension(file)}-{n}.json");
            File.Move(file, target);
            return Path.Combine(folder, Path.GetFileName(target));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    internal static PushMessage Parse(ReadOnlyMemory<byte> utf8)
    {
        using var doc = JsonDocument.Parse(utf8);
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
        _disposed = true;
        lock (_gate)
        {
            _inbox?.Dispose();
            _inbox = null;
        }
        // A scan that has moved a message hands it on before the host goes; a scan that never ends does not hold the exit.
        if (Monitor.TryEnter(_scanning, DisposeWait)) Monitor.Exit(_scanning);
    }
}
