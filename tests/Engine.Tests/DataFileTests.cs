/*
 * Checks that DataFile reads and appends to regular files only, and that LogText.Escape keeps
 * outside text on one log line. Each test works in its own temporary folder, removed by Dispose.
 * The file tests build Unix kinds of file such as pipes and device links, so they return early on
 * Windows. Calls that could hang run on a task raced against a 10 s delay, which turns a block
 * into a failure.
 */
namespace StackTide.Engine.Tests;

public sealed class DataFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stacktide-datafile-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The names select a branch of the switch in the test. "missing" has no branch on purpose, so
    /// nothing is created; a misspelt name would silently act the same way.
    /// </summary>
    public static TheoryData<string, DataFileStatus> Cases => new()
    {
        { "missing", DataFileStatus.Missing },
        { "a regular file", DataFileStatus.Read },
        { "an empty file", DataFileStatus.Read },
        { "a link to a regular file", DataFileStatus.Read },
        { "a named pipe", DataFileStatus.CannotRead },
        { "a folder", DataFileStatus.CannotRead },
        { "a link to a device", DataFileStatus.CannotRead },
        { "a file over the limit", DataFileStatus.TooLarge },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Only_a_regular_file_is_read_and_nothing_blocks(string what, DataFileStatus expected)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(_dir, "f.json");
        switch (what)
        {
            case "a regular file": File.WriteAllText(path, "{\"a\":1}"); break;
            case "an empty file": File.WriteAllText(path, ""); break;
            case "a link to a regular file":
                File.WriteAllText(Path.Combine(_dir, "target"), "{\"a\":1}");
                File.CreateSymbolicLink(path, Path.Combine(_dir, "target"));
                break;
            case "a named pipe":
                // Waits for the external mkfifo command to end, so the pipe exists before it is
                // read.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
                break;
            case "a folder": Directory.CreateDirectory(path); break;
            // This device yields bytes without end, so reading until end of file would not finish.
            case "a link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            // 101 ASCII characters make 101 bytes, one more than the limit of 100 passed below.
            case "a file over the limit": File.WriteAllText(path, new string('x', 101)); break;
        }

        // A blocking open of the pipe would never return: the read must finish on its own.
        var read = Task.Run(() => DataFile.Read(path, maxBytes: 100));
        // WhenAny returns whichever task ends first, so if the delay wins, Same fails instead of
        // the test run hanging.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        var result = await read;

        Assert.Equal(expected, result.Status);
        // An empty file must come back as Read with no bytes, which sets it apart from Missing.
        // For a link, both sides read the target.
        if (expected == DataFileStatus.Read) Assert.Equal(File.ReadAllBytes(path), result.Bytes);
        else Assert.Empty(result.Bytes);
        if (expected is DataFileStatus.CannotRead or DataFileStatus.TooLarge) Assert.NotEmpty(result.Reason);
    }

    [Fact]
    public void A_file_without_read_permission_cannot_be_read_and_is_left_alone()
    {
        if (OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess) return; // root reads it anyway
        string path = Path.Combine(_dir, "f.json");
        File.WriteAllText(path, "{}");
        // Takes every permission from the file alone. Dispose can still delete it, since on Unix
        // that depends on the folder's permissions.
        File.SetUnixFileMode(path, UnixFileMode.None);

        var result = DataFile.Read(path);

        Assert.Equal(DataFileStatus.CannotRead, result.Status);
        Assert.Equal("permission denied", result.Reason);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// An empty reason marks the cases where opening must succeed; otherwise the stream must be
    /// null and the text must match exactly.
    /// </summary>
    [Theory]
    [InlineData("missing", "")]
    [InlineData("a regular file", "")]
    [InlineData("a named pipe", "it is a named pipe, not a regular file")]
    [InlineData("a folder", "it is a folder, not a file")]
    [InlineData("a link to a device", "it is a device, not a regular file")]
    public async Task Only_a_regular_file_is_opened_to_append_and_nothing_blocks(string what, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = Path.Combine(_dir, "f.jsonl");
        switch (what)
        {
            case "a regular file": File.WriteAllText(path, "kept\n"); break;
            case "a named pipe":
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path])) p.WaitForExit();
                break;
            case "a folder": Directory.CreateDirectory(path); break;
            // The null device accepts writes without error, so only a check of the file's kind can
            // refuse it.
            case "a link to a device": File.CreateSymbolicLink(path, "/dev/null"); break;
        }

        // The tuple carries the out value out of the lambda; the stream element is evaluated
        // first, so why is set when it is read.
        var open = Task.Run(() => (Stream: DataFile.OpenAppend(path, out string why), Why: why));
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))));
        var (stream, why) = await open;

        if (reason.Length > 0)
        {
            Assert.Null(stream);
            Assert.Equal(reason, why);
            return;
        }
        // Closes the stream before the file is read back, so that buffered bytes are written and
        // the handle is released.
        using (stream)
        {
            Assert.NotNull(stream);
            stream!.Write("added\n"u8);
        }
        Assert.Equal(what == "missing" ? "added\n" : "kept\nadded\n", File.ReadAllText(path));
    }

    /// <summary>
    /// A line break becomes a visible \n, so the text after it cannot pass for a new entry. U+2028
    /// and U+0085 also count as line breaks and are escaped, while accented letters and the check
    /// mark stay readable.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a\n2026-12-31T20:00:00.000Z [error] forged", "a\\n2026-12-31T20:00:00.000Z [error] forged")]
    [InlineData("tab\there\rand\u001b[31mred", "tab\\there\\rand\\u001b[31mred")]
    [InlineData("line\u2028sep\u0085nel", "line\\u2028sep\\u0085nel")]
    [InlineData("ünïcödé ✓", "ünïcödé ✓")]
    public void Outside_text_in_a_log_line_has_its_control_characters_escaped(string text, string expected) =>
        Assert.Equal(expected, LogText.Escape(text));
}
