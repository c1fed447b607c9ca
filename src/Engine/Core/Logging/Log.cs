using System.Text;

namespace StackTide.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message);

/// <summary>The game's log: information, warnings and errors to the console and the log file; tests capture it.</summary>
public static class Log
{
    private static readonly object _gate = new();
    private static readonly List<List<LogEntry>> _captures = [];
    private static StreamWriter? _file;
    private static string? _filePath;
    private static long _fileBytes, _fileLimit = DefaultFileLimit;
    // Only a plain file of our own starts over: a link or a device the user pointed the log at stays as it is.
    private static bool _rotates;
    // The console writer that failed, left alone from then on (a test may set another), and what to say about it
    // once a log file is open.
    private static TextWriter? _brokenOut, _brokenError;
    private static string? _unsaidConsoleFailure;

    /// <summary>Size at which the log file starts over, keeping one older copy.</summary>
    public const long DefaultFileLimit = 256 * 1024;

    /// <summary>Longest message written whole; a longer one keeps its start and says how much was left out.</summary>
    public const int MaxMessageLength = 4096;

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
        message = Capped(message ?? "");
        lock (_gate)
        {
            // A capture's reader locks its list, not the log, so add under the list's lock too.
            foreach (var c in _captures) lock (c) c.Add(new LogEntry(level, message));
            if (level < MinimumLevel) return;
            string line = $"{Prefix(level)}{message}";
            if (ToConsole)
            {
                if (level >= LogLevel.Warning) ToStream(ref _brokenError, "standard error", Console.Error, line);
                else ToStream(ref _brokenOut, "standard output", Console.Out, line);
            }
            if (_file is not null) WriteToFile(Stamped(line));
        }
    }

    /// <summary>
    /// <paramref name="message"/> cut to <see cref="MaxMessageLength"/> characters, saying how many were left out:
    /// one huge value would otherwise make a line that costs a frame to write and drowns the rest of the log.
    /// </summary>
    private static string Capped(string message)
    {
        if (message.Length <= MaxMessageLength) return message;
        int keep = MaxMessageLength;
        if (char.IsHighSurrogate(message[keep - 1])) keep--;
        return $"{message.AsSpan(0, keep)}… ({message.Length - keep} more characters)";
    }

    /// <summary>
    /// A console line that cannot be written (a full disk, a closed terminal) ends nothing: it is said once in the
    /// log file and that stream is left alone from then on.
    /// </summary>
    private static void ToStream(ref TextWriter? broken, string name, TextWriter stream, string line)
    {
        if (ReferenceEquals(broken, stream)) return;
        try
        {
            stream.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            broken = stream;
            string report = $"[warning] The console's {name} cannot be written ({e.Message}); its lines go only to the log file from now on.";
            if (_file is not null) WriteToFile(Stamped(report));
            else _unsaidConsoleFailure ??= report;
        }
    }

    private static void WriteToFile(string line)
    {
        try
        {
            if (_rotates && _fileBytes >= _fileLimit) Rotate();
            _file!.WriteLine(line);
            _fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            // The console is the only place left to say it; the lines go on there.
            ToStream(ref _brokenError, "standard error", Console.Error, $"[warning] The log file {_filePath} cannot be written any more ({e.Message}); log lines go only to the console from now on.");
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
        }
    }

    /// <summary>
    /// The file gets too long: it becomes the one older copy and a new one starts. Where that cannot be done (a
    /// folder the game may not write, something in the way of the older copy), the open file goes on growing.
    /// </summary>
    private static void Rotate()
    {
        string path = _filePath!;
        string? failure = null;
        try
        {
            // The open file moves with its name, so until the new one is open the lines go on into the older copy.
            File.Move(path, path + ".1", overwrite: true);
            var next = OpenWriter(path);
            _file!.Dispose();
            _file = next;
            _fileBytes = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { failure = e.Message; }
        if (failure is null) return;
        // Not tried again: each try would cost every line an exception, for the same answer.
        _rotates = false;
        _file!.WriteLine(Stamped($"[warning] The log file {path} cannot start over ({failure}); it goes on growing past {_fileLimit} bytes."));
    }

    private static string Stamped(string line) => $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}";

    private static StreamWriter OpenWriter(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Debug => "[debug] ",
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "",
    };

    /// <summary>
    /// Appends lines to a log file in <paramref name="folder"/>; a folder that cannot be written is reported once.
    /// A file that reaches <paramref name="limitBytes"/> becomes "name.1" (replacing the older one) and a new file
    /// starts, so the log keeps at least the last <paramref name="limitBytes"/> and at most twice that.
    /// </summary>
    public static void OpenFile(string folder, string fileName = "stacktide.log", long limitBytes = DefaultFileLimit)
    {
        lock (_gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(folder);
                _filePath = Path.Combine(folder, fileName);
                _fileLimit = limitBytes;
                _file = OpenWriter(_filePath);
                _rotates = _file.BaseStream.CanSeek && new FileInfo(_filePath).LinkTarget is null;
                _fileBytes = _file.BaseStream.CanSeek ? _file.BaseStream.Length : 0;
                if (_unsaidConsoleFailure is not null) WriteToFile(Stamped(_unsaidConsoleFailure));
                _unsaidConsoleFailure = null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _file = null;
                ToStream(ref _brokenError, "standard error", Console.Error, $"[warning] Cannot write the log file in {folder}: {e.Message}");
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
