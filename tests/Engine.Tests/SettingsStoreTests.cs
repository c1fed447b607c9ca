/*
 * Checks how SettingsStore keeps integers and strings in a JSON file, and how GameHost saves that
 * store on a scene load, on closing and on disposal. Each test works in a temporary folder of its
 * own, which Dispose deletes. Many tests write through one store and read through a new one on the
 * same folder, so the answer comes from disk and not from memory. The failure tests first put a
 * bad file, a link or a blocked path in place and capture the log before opening, because opening
 * can already report an error.
 */
using System.Text.Json;
using Xunit.Abstractions;

namespace StackTide.Engine.Tests;

public sealed class SettingsStoreTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stacktide-settings-").FullName;
    private string FilePath => Path.Combine(_dir, SettingsStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_survive_a_new_store_on_the_same_folder()
    {
        var store = new SettingsStore(_dir);
        store.SetInt("BestScore", 1234);
        store.SetInt("Negative", -5);
        store.SetString("userId", "a-b-c");
        store.SetString("Empty", "");
        store.SetString("Gone", "x");
        // "Gone" is deleted before it was ever saved, while "BestScore" further down is deleted
        // after being loaded, so the save there must take a key out of an existing file.
        store.DeleteKey("Gone");
        Assert.True(store.Save());

        var again = new SettingsStore(_dir);
        Assert.Equal(1234, again.GetInt("BestScore"));
        // The default differs from the stored value, so a read that fell back to it could not
        // pass.
        Assert.Equal(-5, again.GetInt("Negative", 3));
        Assert.Equal("a-b-c", again.GetString("userId"));
        Assert.True(again.HasKey("Empty"));
        Assert.Equal("", again.GetString("Empty", "default"));
        Assert.False(again.HasKey("Gone"));
        Assert.False(again.HasKey("Missing"));
        Assert.Equal(42, again.GetInt("Missing", 42));
        Assert.Equal("fallback", again.GetString("Missing", "fallback"));
        // A key read with the other kind answers the default.
        Assert.Equal(9, again.GetInt("userId", 9));
        Assert.Equal("d", again.GetString("BestScore", "d"));

        again.DeleteKey("BestScore");
        again.Save();
        Assert.False(new SettingsStore(_dir).HasKey("BestScore"));
    }

    [Fact]
    public void A_save_replaces_the_whole_file_through_a_temporary_one()
    {
        // The store is opened before the old file is written, so it never reads "Old". A save
        // writes what the store holds and does not merge with the disk, which is why "A" is the
        // sole key left.
        var store = new SettingsStore(_dir);
        // Something longer than what will be written, so a partial overwrite would leave a tail.
        File.WriteAllText(FilePath, "{\"Old\": \"" + new string('x', 5000) + "\"}");
        store.SetInt("A", 1);
        Assert.True(store.Save());

        Assert.False(File.Exists(FilePath + ".tmp"));
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        Assert.Equal(["A"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(1, doc.RootElement.GetProperty("A").GetInt32());
    }

    [Fact]
    public void The_host_saves_its_store_when_it_is_disposed()
    {
        // There is no explicit save here: the value can reach the disk only when the using block
        // disposes the host.
        using (new GameHost(new HostOptions { DataDir = _dir, Seed = 1 }))
            Settings.SetInt("SoundToggle", 1);
        Assert.Equal(1, new SettingsStore(_dir).GetInt("SoundToggle"));
    }

    /// <summary>
    /// The first item names the case in a failed assertion. Being valid JSON is not enough: the
    /// array and the bare number parse, but their root is not an object. A repeated key also counts
    /// as corrupt, so neither of its two values is taken.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "not json", "{\"BestScore\": 12"u8.ToArray() },
        { "empty", [] },
        { "an array", "[1, 2, 3]"u8.ToArray() },
        { "a duplicate key", "{\"A\": 1, \"A\": 2}"u8.ToArray() },
        { "binary", [0, 0xFF, 0xFE, 0x7B, 0x00, 0x22] },
        { "a bare number", "17"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_set_aside_reported_and_the_store_starts_from_defaults(string what, byte[] bytes)
    {
        File.WriteAllBytes(FilePath, bytes);
        using var log = Log.Capture();

        var store = new SettingsStore(_dir);

        Assert.False(store.HasKey("A"), what);
        Assert.Equal(0, store.GetInt("BestScore"));
        Assert.Single(log.Messages(LogLevel.Error));
        // The copy is found as the one file not at FilePath, so its name is free here; its bytes
        // must match the bad file exactly.
        var aside = Directory.GetFiles(_dir).Where(f => f != FilePath).ToArray();
        Assert.Single(aside);
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));

        // The next save writes a good file and leaves the set-aside copy alone.
        store.SetInt("BestScore", 3);
        Assert.True(store.Save());
        Assert.Equal(3, new SettingsStore(_dir).GetInt("BestScore"));
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
    }

    [Fact]
    public void Two_corrupt_files_in_a_row_are_both_kept()
    {
        File.WriteAllText(FilePath, "first {");
        using (Log.Capture()) _ = new SettingsStore(_dir);
        File.WriteAllText(FilePath, "second {");
        using (Log.Capture()) _ = new SettingsStore(_dir);

        // Listing the whole folder shows two things: the second copy did not overwrite the first,
        // and the bad file itself is no longer at FilePath. Sorting by content keeps the check
        // independent of how the copies are named.
        var kept = Directory.GetFiles(_dir).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first {", "second {"], kept);
    }

    [Fact]
    public void Values_the_store_cannot_use_read_as_defaults_and_go_back_to_disk_unchanged()
    {
        // Seven of the nine values cannot be used, one warning for each: "Big" is above the int
        // limit of 2147483647, "Exp" equals 1000 but is not accepted in that spelling, and "F",
        // "B", "N", "O" and "Replaced" are neither whole numbers nor strings.
        const string kept = """
            {"Big": 3000000000, "Exp": 1e3, "F": 12.5, "B": true, "N": null, "O": {"x": [1, 2]},
             "A": 1, "S": "s", "Replaced": 2.5}
            """;
        File.WriteAllText(FilePath, kept);
        using var log = Log.Capture();

        var store = new SettingsStore(_dir);
        Assert.Equal((1, "s"), (store.GetInt("A"), store.GetString("S")));
        Assert.Equal((7, 8, "d"), (store.GetInt("Big", 7), store.GetInt("Exp", 8), store.GetString("O", "d")));
        Assert.False(store.HasKey("F"));
        Assert.Equal(7, log.Messages(LogLevel.Warning).Count());
        Assert.Empty(log.Messages(LogLevel.Error));

        // Nothing changed: nothing is written.
        Assert.True(store.Save());
        Assert.Equal(kept, File.ReadAllText(FilePath));

        // One change makes the store rewrite the file. The raw text is compared, so "1e3" must
        // come back as written and not as 1000. "Replaced" shows that setting a key drops the
        // unusable value held under it.
        store.SetInt("A", 2);
        store.SetInt("Replaced", 5);
        Assert.True(store.Save());
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        var root = doc.RootElement;
        Assert.Equal(
            ["3000000000", "1e3", "12.5", "true", "null", "{\"x\": [1, 2]}", "2", "\"s\"", "5"],
            new[] { "Big", "Exp", "F", "B", "N", "O", "A", "S", "Replaced" }.Select(k => root.GetProperty(k).GetRawText()));
    }

    /// <summary>
    /// Waits for the command to end, so the pipe exists before the host opens it. A nonzero exit
    /// code fails the test here rather than as a puzzling result later.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>A listening socket's file, there until the socket is closed.</summary>
    private static IDisposable MakeSocket(string path)
    {
        var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        s.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        return s;
    }

    public static TheoryData<string> UnreadableNow => ["a named pipe", "a socket", "a folder", "a file without read permission", "a folder that cannot be searched"];

    /// <summary>
    /// Differs from the corrupt case: what cannot be read may still hold good values, so the store
    /// must neither set it aside nor write over it. It answers defaults, gives an UnreadableReason
    /// and refuses to save.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnreadableNow))]
    public async Task A_file_that_cannot_be_read_now_is_left_alone_and_never_written(string what)
    {
        if (OperatingSystem.IsWindows()) return;
        // The case is recognised by words in its name, so renaming the two permission cases must
        // keep "permission" or "searched". The flag also decides whether the content is read back
        // at the end.
        bool permissions = what.Contains("permission") || what.Contains("searched");
        if (permissions && Environment.IsPrivilegedProcess)
        {
            // Root reads and searches whatever the permissions say; the pipe, socket and folder cases still run.
            output.WriteLine($"Skipped \"{what}\": running as root, which permissions do not stop.");
            return;
        }
        string folder = _dir;
        // The using keeps the socket open to the end of the method, so its file is there for both
        // listings. In the other cases the variable is null, which using accepts.
        using var socket = what == "a socket" ? MakeSocket(FilePath) : null;
        switch (what)
        {
            case "a named pipe": MakeFifo(FilePath); break;
            case "a socket": break;
            case "a folder": Directory.CreateDirectory(FilePath); File.WriteAllText(Path.Combine(FilePath, "inside"), "x"); break;
            case "a file without read permission":
                File.WriteAllText(FilePath, "{\"BestScore\": 50}");
                File.SetUnixFileMode(FilePath, UnixFileMode.UserWrite);
                break;
            // This is the folder that cannot be searched. The file has to be written before the
            // mode is taken away, since nothing can be created inside afterwards.
            default:
                folder = Path.Combine(_dir, "locked");
                Directory.CreateDirectory(folder);
                File.WriteAllText(Path.Combine(folder, SettingsStore.FileName), "{\"BestScore\": 50}");
                File.SetUnixFileMode(folder, UnixFileMode.None);
                break;
        }
        // Compares names, attributes and lengths rather than contents, as a pipe or a locked file
        // cannot simply be read. Folders get no length, and files ending in .log are left out, so
        // log output does not count as a change. It looks at _dir only, not inside the locked
        // folder, whose file is checked separately at the end.
        string Listing() => string.Join("\n", Directory.EnumerateFileSystemEntries(_dir).Where(e => !e.EndsWith(".log"))
            .Select(e => $"{Path.GetFileName(e)} {File.GetAttributes(e)} {(File.GetAttributes(e).HasFlag(FileAttributes.Directory) ? "" : new FileInfo(e).Length)}"));
        string before = Listing();
        using var log = Log.Capture();

        // A pipe with no writer would block an ordinary open for ever.
        var opening = Task.Run(() => new GameHost(new HostOptions { DataDir = folder, Seed = 1 }));
        var host = await opening.WaitAsync(TimeSpan.FromSeconds(30));
        try
        {
            host.MakeCurrent();
            var line = Assert.Single(log.Messages(LogLevel.Error));
            Assert.Contains("cannot be read", line);
            Assert.Equal(0, host.Settings.GetInt("BestScore"));
            Assert.NotNull(host.Settings.UnreadableReason);

            host.Settings.SetInt("BestScore", 9);
            Assert.False(host.Settings.Save());
            host.Scenes.Register("Empty", () => { });
            host.Scenes.LoadNow("Empty");
            Assert.False(host.Close());
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("were not saved"));
            // One error comes from opening and one says the values were not saved. The failed
            // Save, the scene load and Close together add no more than that one.
            Assert.Equal(2, log.Messages(LogLevel.Error).Count());
        }
        finally
        {
            // The host goes first, while the path is still blocked, so that a save during disposal
            // would meet the same obstacle. The permissions must then come back, or the last read
            // and, for the locked folder, the clean-up would fail.
            host.Dispose();
            if (folder != _dir) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (what == "a file without read permission") File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(before, Listing());
        if (permissions) Assert.Equal("{\"BestScore\": 50}", File.ReadAllText(Path.Combine(folder, SettingsStore.FileName)));
    }

    public static TheoryData<string?> LinkTargets => new()
    {
        "{\"BestScore\": 40, \"Other\": \"o\"}",
        null,            // the link points at a file not made yet
        "{\"BestScore\": 4",   // the target does not parse
    };

    [Theory]
    [MemberData(nameof(LinkTargets))]
    public void A_save_goes_through_a_link_to_its_target_and_keeps_the_link(string? content)
    {
        string elsewhere = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, "real.json");
        if (content is not null) File.WriteAllText(target, content);
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        string link = Path.Combine(data, SettingsStore.FileName);
        // The link is relative, so it resolves from the folder that holds the link, not from the
        // working directory.
        File.CreateSymbolicLink(link, Path.Combine("..", "elsewhere", "real.json"));
        using var log = Log.Capture();

        var store = new SettingsStore(data);
        // The closing brace is enough to tell the cases apart only because the text that does not
        // parse is cut off before its brace; a new case has to keep to that.
        bool good = content is not null && content.EndsWith('}');
        Assert.Equal(good ? 40 : 0, store.GetInt("BestScore"));
        store.SetInt("BestScore", 41);
        Assert.True(store.Save());

        // A rename over the link's own path would leave a regular file there, and LinkTarget would
        // be null. The listing that follows also shows that no temporary file stays beside the
        // link.
        Assert.NotNull(new FileInfo(link).LinkTarget);
        Assert.Equal([SettingsStore.FileName], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
        using (var doc = JsonDocument.Parse(File.ReadAllText(target)))
            Assert.Equal(41, doc.RootElement.GetProperty("BestScore").GetInt32());
        Assert.Equal(41, new SettingsStore(data).GetInt("BestScore"));
        if (good) Assert.Equal("o", new SettingsStore(data).GetString("Other"));
        // A target that did not parse is kept beside it, not in the link's folder.
        var besideTarget = Directory.GetFiles(elsewhere).Select(f => Path.GetFileName(f)!).Order().ToArray();
        if (content is not null && !good)
        {
            Assert.Equal(2, besideTarget.Length);
            Assert.StartsWith("real.json.corrupt-", besideTarget[1]);
        }
        else Assert.Equal(["real.json"], besideTarget);
    }

    [Fact]
    public void A_scene_load_saves_what_changed_before_it()
    {
        using var host = new GameHost(new HostOptions { DataDir = _dir, Seed = 1 });
        host.Scenes.Register("Empty", () => { });
        Settings.SetInt("TutorialPassed", 1);
        Assert.False(File.Exists(FilePath));
        // The new store below reads while the host is still open, so the value must have been
        // written by the load and not by disposal.
        host.Scenes.LoadNow("Empty");
        Assert.Equal(1, new SettingsStore(_dir).GetInt("TutorialPassed"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_and_the_values_stay_in_memory()
    {
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "a regular file");
        // A folder cannot be made below a regular file, whoever runs the test, so unlike the
        // permission cases this one needs no skip for root.
        var folder = Path.Combine(blocker, "StackTide");
        using var log = Log.Capture();

        using var host = new GameHost(new HostOptions { DataDir = folder, Seed = 1 });
        Settings.SetInt("BestHeight", 88);
        Assert.False(host.Settings.Save());
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("could not be saved"));
        Assert.Equal(88, Settings.GetInt("BestHeight"));
        // At exit the failure is the host's answer too; a save that keeps failing is reported once, not at each try.
        Settings.SetInt("BestHeight", 89);
        Assert.False(host.Settings.Save());
        Assert.False(host.Close());
        Assert.False(host.Close());
        // The single error also shows that opening the host on this path reports none; the first
        // one comes from saving.
        Assert.Single(log.Messages(LogLevel.Error));
        Assert.Equal("a regular file", File.ReadAllText(blocker));
    }
}
