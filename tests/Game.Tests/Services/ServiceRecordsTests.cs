/*
 * Tests ServiceRecords, the queued writer of the JSON-lines files, against real files in a
 * temporary folder. Most tests append records, then flush or dispose the writer, and only then
 * read the file back, since appending alone does not promise that a line is on disk. The cases
 * cover torn last lines, a full disk, paths that are not regular files, the size limit and
 * shutdown. The full-disk and odd-path cases need Linux and its command-line tools, and return
 * early elsewhere.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using StackTide.Engine;
using StackTide.Sdks.Local;
using Xunit.Abstractions;

namespace StackTide.Game.Tests.Services;

/// <summary>The records' files as a crash, a full disk, a hostile user and months of play leave them.</summary>
public sealed class ServiceRecordsTests(ITestOutputHelper output) : IDisposable
{
    private const string File1 = "analytics/events.jsonl";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// folder and Dispose removes it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("stacktide-records-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static JsonObject Event(string name, string? payload = null)
    {
        var record = new JsonObject { ["event"] = name };
        if (payload is not null) record["payload"] = payload;
        return record;
    }

    /// <summary>
    /// Throws on a line that is not valid JSON, so a test that uses it also proves that the file
    /// holds whole records only.
    /// </summary>
    private static List<string> EventsIn(string path) =>
        File.ReadAllLines(path).Select(l => (string)JsonNode.Parse(l)!["event"]!).ToList();

    /// <summary>
    /// Each row pairs a file's content with the part that must survive, which is the text up to and
    /// including the last newline. A tail without any newline before it leaves nothing, a tail of
    /// 9000 characters must be cut as a whole, and the last two rows have nothing to cut.
    /// </summary>
    public static TheoryData<string, string> TornTails => new()
    {
        // what a crash left, what the next record follows
        { "{\"event\":\"a\"}\n{\"event\":\"b\"}\n{\"time\":\"2026-01-01T00:00:00.000Z\",\"ev", "{\"event\":\"a\"}\n{\"event\":\"b\"}\n" },
        { "{\"time\":\"2026-01-01T00:00:00.000Z\",\"ev", "" },
        { "{\"event\":\"a\"}\n" + new string('x', 9000), "{\"event\":\"a\"}\n" },
        { "{\"event\":\"a\"}\n", "{\"event\":\"a\"}\n" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(TornTails))]
    public void A_partial_last_line_left_by_a_crash_is_cut_off_when_the_file_opens(string before, string kept)
    {
        string path = Path.Combine(_dir, File1);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, before);
        using var log = Log.Capture();

        // The block closes the writer before the file is read.
        using (var records = new ServiceRecords(_dir))
        {
            records.Append(File1, Event("next"));
            Assert.True(records.Flush());
        }

        string text = File.ReadAllText(path);
        Assert.StartsWith(kept, text);
        // Everything after the kept part must parse as one record; a leftover of the torn line in
        // front of it would make the parse fail.
        Assert.Equal("next", (string)JsonNode.Parse(text[kept.Length..])!["event"]!);
        // The cut is logged once, and only if there was one: the row whose text ends in a newline
        // expects 0.
        Assert.Equal(before.Length > kept.Length ? 1 : 0, log.Entries.Count(e => e.Message.Contains("partial line")));
    }

    [Fact]
    public void A_write_that_fails_on_a_full_disk_leaves_no_partial_line_and_the_next_record_starts_a_clean_one()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            output.WriteLine("Skipped: a small disk of its own needs root to mount.");
            return;
        }
        string disk = Path.Combine(_dir, "disk");
        Directory.CreateDirectory(disk);
        if (!Run(out string why, "mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", disk))
        {
            output.WriteLine($"Skipped: a 64 KB tmpfs cannot be mounted here ({why}).");
            return;
        }
        try
        {
            // Whole lines filling part of a page, so a long record's first bytes still fit and the rest does not.
            string path = Path.Combine(disk, File1);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Each line is 18 bytes with its newline, 1800 in all. With 4096-byte pages that
            // leaves 2296 bytes in the file's page, so a record with a 3000-character payload
            // starts to fit and then runs out of space.
            string fixture = string.Concat(Enumerable.Range(0, 100).Select(i => $"{{\"event\":\"old{i:D2}\"}}\n"));
            File.WriteAllText(path, fixture);
            string filler = Path.Combine(disk, "filler");
            FillDisk(filler);
            using var log = Log.Capture();
            // Declared inside the try, so the writer closes its files before the finally block
            // unmounts the disk.
            using var records = new ServiceRecords(disk);

            records.Append(File1, Event("lost", new string('p', 3000)));
            records.Append(File1, Event("lost too", new string('p', 3000)));
            // Flush answers true although both records were lost: it reports that the queue was
            // worked off, not that the writes succeeded.
            Assert.True(records.Flush());
            Assert.Equal(fixture, File.ReadAllText(path));
            // Two failed records, one warning.
            var warning = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
            Assert.Contains("could not be written", warning.Message);

            // Frees the space while the same writer stays open, so this also shows that it
            // recovers without a restart.
            File.Delete(filler);
            records.Append(File1, Event("kept", new string('p', 3000)));
            Assert.True(records.Flush());
            Assert.Equal([.. Enumerable.Range(0, 100).Select(i => $"old{i:D2}"), "kept"], EventsIn(path));
        }
        finally { Run(out _, "umount", "-l", disk); }
    }

    private static void FillDisk(string path)
    {
        // Unbuffered, so the lack of space shows up in Write inside the try and not later when the
        // stream is closed.
        using var filler = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[512];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// Runs a program to its end and gives true for exit code 0. A program that cannot be started
    /// counts as a failure with the system's message in error, so callers can skip a test instead
    /// of crashing.
    /// </summary>
    private static bool Run(out string error, string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
            // Read to the end before waiting; a child blocked on a full error pipe would otherwise
            // never exit.
            error = p.StandardError.ReadToEnd().Trim();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    [Theory]
    [InlineData("a named pipe", "it is a named pipe, not a regular file")]
    [InlineData("a folder", "it is a folder, not a file")]
    [InlineData("a link to a device", "it is a device, not a regular file")]
    public void An_events_file_that_is_not_a_regular_file_holds_nothing_up_and_is_reported_once(string what, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var run = new ServiceRun("""{ "analytics": { "latency": 0 } }""");
        string path = run.PathOf(LocalAnalytics.EventsFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (what)
        {
            // Opening a pipe for writing blocks until someone reads it, and nobody does here.
            case "a named pipe": Run(out _, "mkfifo", path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            case "a link to a device": File.CreateSymbolicLink(path, "/dev/null"); break;
        }
        FirebaseManager.Initialize();
        run.Frames(3);

        FirebaseManager.LogEvent("one");
        FirebaseManager.LogEvent("two");
        // A writer stuck in the pipe's open would never get here.
        run.FlushRecords();
        FirebaseManager.LogEvent("three");
        run.Frames(3);
        run.FlushRecords();

        // Three events, one warning: the second batch comes after the first flush, so the report
        // is not repeated on a later attempt either.
        var line = Assert.Single(run.Warnings, m => m.Contains("Service records"));
        Assert.Contains($"{path} ({reason})", line);
        Assert.Contains("[Firebase] Logged event 'three'", run.Info);
        // The odd object must be left as it was. Only the folder case expects a folder, and the
        // pipe is checked by the next line.
        Assert.Equal(what == "a folder", Directory.Exists(path));
        if (what == "a named pipe") Assert.True(Run(out _, "test", "-p", path), "the pipe was replaced");
    }

    [Fact]
    public void Past_the_limit_a_file_becomes_the_one_older_copy_and_a_new_one_starts()
    {
        string path = Path.Combine(_dir, File1);
        // Disposing writes out whatever is queued, so no flush is needed before the files are
        // read.
        using (var records = new ServiceRecords(_dir, maxFileBytes: 2000))
        {
            for (int i = 0; i < 100; i++) records.Append(File1, Event($"e{i:D3}"));
        }

        var older = EventsIn(path + ".1");
        var newer = EventsIn(path);
        Assert.False(File.Exists(path + ".2"));
        Assert.InRange(new FileInfo(path).Length, 1, 2000);
        // The older file ends less than one record short of the limit: a record that would cross
        // 2000 bytes goes to the new file, and a record here is under 100 bytes.
        Assert.InRange(new FileInfo(path + ".1").Length, 2000 - 100, 2000);
        // The two files hold the last records in order, the new one going on where the older one ends.
        var tail = older.Concat(newer).ToList();
        // Earlier copies are overwritten, so just the latest records remain. If the two files held
        // 60 between them, the names would have to run from e040 to e099 without a gap.
        Assert.Equal(Enumerable.Range(100 - tail.Count, tail.Count).Select(i => $"e{i:D3}"), tail);
    }

    [Fact]
    public void Every_record_queued_before_the_end_is_on_disk_after_it_and_later_ones_are_dropped()
    {
        string path = Path.Combine(_dir, File1);
        var records = new ServiceRecords(_dir);
        // Even numbers go to the events file and odd ones to the social file, 1000 each, so the
        // shutdown has two files to finish.
        for (int i = 0; i < 2000; i++) records.Append(i % 2 == 0 ? File1 : LocalSocial.EventsFile, Event($"e{i}"));

        // No flush comes first, so Dispose itself must drain the queue. The append after it must
        // neither throw nor write, and a second Dispose must be harmless.
        records.Dispose();
        records.Append(File1, Event("after"));
        records.Dispose();

        Assert.Equal(Enumerable.Range(0, 1000).Select(i => $"e{2 * i}"), EventsIn(path));
        Assert.Equal(1000, EventsIn(Path.Combine(_dir, LocalSocial.EventsFile)).Count);
    }
}
