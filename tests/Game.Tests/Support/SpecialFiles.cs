using System.Runtime.InteropServices;
using Xunit.Abstractions;

namespace StackTide.Game.Tests;

/// <summary>What a user can leave in the data folder where the game expects a plain file.</summary>
public static class SpecialFiles
{
    public const string Pipe = "a named pipe", Folder = "a folder", Unreadable = "a file without read permission", Large = "a file over the limit";

    /// <summary>The kinds of file that cannot be read now: none of them is damaged.</summary>
    public static TheoryData<string> CannotReadNow => [Pipe, Folder, Unreadable];

    /// <summary>
    /// Puts a <paramref name="kind"/> at <paramref name="path"/> (a large one just over <paramref name="limit"/>);
    /// false, with the reason in the test's output, where this machine cannot show that kind.
    /// </summary>
    public static bool Make(string kind, string path, ITestOutputHelper output, long limit = 0)
    {
        if (OperatingSystem.IsWindows())
        {
            output.WriteLine($"Skipped \"{kind}\": no named pipes or file modes here.");
            return false;
        }
        if (kind == Unreadable && Environment.IsPrivilegedProcess)
        {
            output.WriteLine($"Skipped \"{kind}\": running as root, which permissions do not stop.");
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case Pipe: MakePipe(path); break;
            case Folder: Directory.CreateDirectory(path); break;
            case Unreadable:
                File.WriteAllText(path, "{}");
                File.SetUnixFileMode(path, UnixFileMode.None);
                break;
            case Large: WriteLargeJson(path, limit); break;
            default: throw new ArgumentException(kind);
        }
        return true;
    }

    /// <summary>Whether a <paramref name="kind"/> made by <see cref="Make"/> is still at <paramref name="path"/>, as it was.</summary>
    public static bool IsStill(string kind, string path, long limit = 0) => kind switch
    {
        Pipe => IsPipe(path),
        Folder => Directory.Exists(path),
        Unreadable => File.Exists(path) && !OperatingSystem.IsWindows() && File.GetUnixFileMode(path) == UnixFileMode.None,
        Large => File.Exists(path) && new FileInfo(path).Length > limit,
        _ => throw new ArgumentException(kind),
    };

    public static void MakePipe(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    public static bool IsPipe(string path)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("test", ["-p", path]) { UseShellExecute = false })!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>A valid JSON object of a little over <paramref name="bytes"/> bytes: only its size is wrong with it.</summary>
    public static void WriteLargeJson(string path, long bytes) =>
        File.WriteAllText(path, "{\"pad\": \"" + new string('x', (int)bytes) + "\"}");

    /// <summary>
    /// Keeps a test from hanging on a reader stuck opening one of <paramref name="pipes"/>: every few seconds each is
    /// opened for writing and closed at once, which gives such a reader an empty read and lets it go on.
    /// </summary>
    public static PipeGuard Guard(params string[] pipes) => new(pipes);
}

public sealed class PipeGuard : IDisposable
{
    private const int O_WRONLY = 1, O_NONBLOCK = 0x800;
    private readonly string[] _pipes;
    private readonly Timer _timer;
    private volatile bool _freed;

    internal PipeGuard(string[] pipes)
    {
        _pipes = pipes;
        _timer = new Timer(_ => FreeReaders(), null, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3));
    }

    /// <summary>Whether some reader was stuck on a pipe and had to be let go.</summary>
    public bool Freed => _freed;

    private void FreeReaders()
    {
        foreach (var pipe in _pipes)
        {
            // Without a reader this open fails at once (ENXIO), so a guard that finds none changes nothing.
            int fd = open(pipe, O_WRONLY | O_NONBLOCK);
            if (fd < 0) continue;
            close(fd);
            _freed = true;
        }
    }

    public void Dispose()
    {
        _timer.Dispose();
        FreeReaders();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int open(string path, int flags);

    [DllImport("libc")]
    private static extern int close(int fd);
}
