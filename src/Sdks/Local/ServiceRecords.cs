using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using StackTide.Engine;

namespace StackTide.Sdks.Local;

/// <summary>
/// The stand-ins' records: one JSON object a line, appended to files under the data folder. The caller only formats
/// a line and queues it; a writer thread of its own appends the lines, so a slow or full disk never holds a frame.
/// A line is on disk whole or not at all: a write that fails is cut back to the line's start, and a partial last line
/// left by a crash is cut off when the file is opened. Past <see cref="DefaultMaxFileBytes"/> a file becomes
/// "NAME.1" (replacing the older one) and a new one starts. A file that cannot be used (not a regular file, no
/// permission) is reported once and its records are dropped; a file that was deleted is made again.
/// </summary>
public sealed class ServiceRecords : IDisposable
{
    public const long DefaultMaxFileBytes = 256 * 1024;

    /// <summary>The longest a flush, or the end, waits for the writer.</summary>
    public static readonly TimeSpan FlushWait = TimeSpan.FromSeconds(3);

    private static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    private readonly long _maxFileBytes;
    private readonly object _gate = new();
    private readonly Queue<(string Relative, string Line)> _queue = new();
    private long _queued, _written;
    private bool _ending;
    private Thread? _writer;

    // The writer thread's own.
    private readonly Dictionary<string, FileStream> _open = [];
    private readonly HashSet<string> _unusable = [];
    private readonly HashSet<string> _reported = [];
    private readonly HashSet<string> _cannotRotate = [];

    public ServiceRecords(string? dataDir, long maxFileBytes = DefaultMaxFileBytes)
    {
        DataDir = dataDir;
        _maxFileBytes = maxFileBytes;
    }

    public string? DataDir { get; }

    public string? PathOf(string relative) => DataDir is null ? null : Path.Combine(DataDir, relative);

    public void Append(string relative, JsonObject record)
    {
        if (DataDir is null) return;
        var line = new JsonObject { ["time"] = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ") };
        foreach (var (k, v) in record) line[k] = v?.DeepClone();
        string text = line.ToJsonString(Compact);
        lock (_gate)
        {
            if (_ending) return;
            _queue.Enqueue((relative, text));
            _queued++;
            if (_writer is null) StartWriter();
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits, at most <paramref name="wait"/> (default <see cref="FlushWait"/>), until every record queued so far is written; whether it was.</summary>
    public bool Flush(TimeSpan? wait = null)
    {
        var clock = Stopwatch.StartNew();
        var limit = wait ?? FlushWait;
        lock (_gate)
        {
            long target = _queued;
            while (_written < target)
            {
                var left = limit - clock.Elapsed;
                if (left <= TimeSpan.Zero || _writer is null || !_writer.IsAlive) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    /// <summary>Writes what is queued (waiting at most <see cref="FlushWait"/>) and closes the files; later records are dropped.</summary>
    public void Dispose()
    {
        Thread? writer;
        lock (_gate)
        {
            if (_ending) return;
            _ending = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        if (writer is null) return;
        AppDomain.CurrentDomain.ProcessExit -= FlushAtExit;
        if (!writer.Join(FlushWait))
        {
            long left;
            lock (_gate) left = _queued - _written;
            Log.Warning($"Service records: {left} records were not written in {FlushWait.TotalSeconds:0} s and are lost.");
        }
    }

    private void StartWriter()
    {
        // A background thread never keeps the process alive; what it holds is written at the end or at an exit.
        _writer = new Thread(WriteQueued) { IsBackground = true, Name = "Service records" };
        _writer.Start();
        AppDomain.CurrentDomain.ProcessExit += FlushAtExit;
    }

    // An exit that skips the disposal (a signal before the frame loop ends the process) still gets the lines.
    private void FlushAtExit(object? sender, EventArgs e) => Flush();

    private void WriteQueued()
    {
        var batch = new List<(string Relative, string Line)>();
        while (true)
        {
            lock (_gate)
            {
                while (_queue.Count == 0 && !_ending) Monitor.Wait(_gate);
                if (_queue.Count == 0) break;
                batch.AddRange(_queue);
                _queue.Clear();
            }
            foreach (var (relative, line) in batch) WriteLine(relative, line);
            lock (_gate)
            {
                _written += batch.Count;
                Monitor.PulseAll(_gate);
            }
            batch.Clear();
        }
        foreach (var stream in _open.Values) stream.Dispose();
        _open.Clear();
    }

    private void WriteLine(string relative, string line)
    {
        string path = Path.Combine(DataDir!, relative);
        try
        {
            var stream = StreamFor(relative, path);
            if (stream is null) return;
            byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
            // At the end as it is now: a line someone else appended stays whole too.
            long start = stream.Seek(0, SeekOrigin.End);
            if (start > 0 && start + bytes.Length > _maxFileBytes && !_cannotRotate.Contains(relative))
            {
                stream = StartOver(relative, path, stream);
                if (stream is null) return;
                start = stream.Seek(0, SeekOrigin.End);
            }
            try { stream.Write(bytes); }
            catch (IOException e)
            {
                // A full disk may have taken half the line: cut it back so the next record starts a line of its own.
                stream.SetLength(start);
                Report(relative, $"Service records: a record could not be written to {path} ({e.Message}) and was dropped.");
            }
        }
        catch (Exception e)
        {
            // Nothing on this thread may end the game.
            Report(relative, $"Service records: a record could not be written to {path} ({e.Message}) and was dropped.");
        }
    }

    /// <summary>The open file for <paramref name="relative"/>, opened (made again if it was deleted) when needed; null when it cannot be used.</summary>
    private FileStream? StreamFor(string relative, string path)
    {
        if (_unusable.Contains(relative)) return null;
        if (_open.TryGetValue(relative, out var open))
        {
            if (File.Exists(path)) return open;
            open.Dispose();
            _open.Remove(relative);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var stream = DataFile.OpenAppend(path, out string reason);
        if (stream is null)
        {
            _unusable.Add(relative);
            Report(relative, $"Service records: cannot write {path} ({reason}); its records are not kept.");
            return null;
        }
        long cut = CutPartialLastLine(stream);
        if (cut > 0) Log.Warning($"Service records: {path} ended in a partial line; its {cut} bytes were cut off.");
        _open[relative] = stream;
        return stream;
    }

    /// <summary>The file becomes NAME.1 and a new one starts; a file that cannot be moved goes on growing.</summary>
    private FileStream? StartOver(string relative, string path, FileStream stream)
    {
        stream.Dispose();
        _open.Remove(relative);
        try { File.Move(path, path + ".1", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _cannotRotate.Add(relative);
            Log.Warning($"Service records: {path} cannot start over ({e.Message}); it goes on growing.");
        }
        return StreamFor(relative, path);
    }

    /// <summary>Cuts the file back to its last newline; how many bytes went.</summary>
    private static long CutPartialLastLine(FileStream stream)
    {
        long length = stream.Length;
        var buffer = new byte[4096];
        long end = length;
        while (end > 0)
        {
            int n = (int)Math.Min(buffer.Length, end);
            var chunk = buffer.AsSpan(0, n);
            int got = 0;
            while (got < n)
            {
                int r = RandomAccess.Read(stream.SafeFileHandle, chunk[got..], end - n + got);
                if (r == 0) return 0;
                got += r;
            }
            int newline = chunk.LastIndexOf((byte)'\n');
            if (newline >= 0)
            {
                end = end - n + newline + 1;
                break;
            }
            end -= n;
        }
        if (end == length) return 0;
        stream.SetLength(end);
        stream.Seek(0, SeekOrigin.End);
        return length - end;
    }

    private void Report(string relative, string message)
    {
        if (_reported.Add(relative)) Log.Warning(message);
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
