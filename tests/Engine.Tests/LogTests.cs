/*
 * Checks the three places the log writes to: captures in memory, the file stacktide.log in a given
 * folder, and the console. Log is static and the console streams belong to the whole process, so
 * tests that open a file or redirect a stream undo it in a finally block, and those that need a
 * folder make a temporary one. Several tests make a file, a console stream or the move to the
 * older copy fail, and check that logging goes on and the failure is reported once. The last ones
 * check how long messages are cut.
 */
namespace StackTide.Engine.Tests;

public sealed class LogTests
{
    [Fact]
    public void A_capture_sees_every_level_in_order_and_stops_when_disposed()
    {
        var capture = Log.Capture();
        Log.Info("one");
        Log.Warning("two");
        Log.Error("three");
        Log.Debug("four");
        capture.Dispose();
        Log.Info("after");

        Assert.Equal(
            [new(LogLevel.Info, "one"), new(LogLevel.Warning, "two"), new(LogLevel.Error, "three"), new LogEntry(LogLevel.Debug, "four")],
            capture.Entries);
        Assert.Equal(["two"], capture.Messages(LogLevel.Warning));
        // Contains looks for a part of a message: "hre" sits inside "three".
        Assert.True(capture.Contains("hre"));
    }

    [Fact]
    public void The_host_writes_the_log_file_in_its_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("stacktide-log-").FullName;
        try
        {
            // The file is tied to the life of the host: once the block ends, further lines no
            // longer reach it and it can be read.
            using (new GameHost(new HostOptions { DataDir = dir, Seed = 1 }))
            {
                Log.Info("hello file");
                Log.Warning("careful");
                Log.Error("broken");
            }
            Log.Info("not in the file");

            var lines = File.ReadAllLines(Path.Combine(dir, "stacktide.log"));
            // Just the ends are compared, so the text the log puts in front of a message does not
            // matter. Warnings and errors carry a level tag there.
            Assert.Contains(lines, l => l.EndsWith(" hello file"));
            Assert.Contains(lines, l => l.EndsWith(" [warning] careful"));
            Assert.Contains(lines, l => l.EndsWith(" [error] broken"));
            Assert.DoesNotContain(lines, l => l.Contains("not in the file"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_long_log_starts_over_keeping_one_older_file_and_no_line_is_lost_between_them()
    {
        var dir = Directory.CreateTempSubdirectory("stacktide-log-").FullName;
        try
        {
            string path = Path.Combine(dir, "stacktide.log");
            // Left by an earlier run and already past the limit: the first line of this run starts a new file.
            File.WriteAllText(path, new string('o', 3000) + "\n");
            // The small limit makes the file start over within these 200 lines.
            Log.OpenFile(dir, limitBytes: 2000);
            for (int i = 0; i < 200; i++) Log.Info($"line {i:D3}");
            Log.CloseFile();

            Assert.Equal(["stacktide.log", "stacktide.log.1"], Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).Order());
            var older = File.ReadAllLines(path + ".1");
            var newer = File.ReadAllLines(path);
            // The older file went past the limit by one line at most, and the newer is still within it.
            Assert.InRange(new FileInfo(path + ".1").Length, 2000, 2100);
            Assert.InRange(new FileInfo(path).Length, 1, 2100);
            Assert.EndsWith(" line 199", newer[^1]);
            // The two files hold the last lines in one unbroken run.
            var numbers = older.Concat(newer).Select(l => int.Parse(l[^3..])).ToArray();
            // Older lines may be gone, but what is left must run up to 199 without a gap: with 50
            // numbers kept, they start at 150. A leftover line of the earlier run would already
            // have made int.Parse throw, so this also shows that its file was replaced.
            Assert.Equal(Enumerable.Range(200 - numbers.Length, numbers.Length), numbers);
        }
        finally
        {
            // Repeats the call above when the test passes. When it fails earlier, this keeps the
            // static log from going on with a file in a folder that is about to be deleted.
            Log.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_reported_once_on_the_console()
    {
        var dir = Directory.CreateTempSubdirectory("stacktide-log-").FullName;
        var stderr = Console.Error;
        var console = new StringWriter();
        try
        {
            // Every write to this device fails as on a full disk.
            File.CreateSymbolicLink(Path.Combine(dir, "stacktide.log"), "/dev/full");
            // Redirected before the file is opened, so that a failure reported during opening is
            // caught as well.
            Console.SetError(console);
            Log.OpenFile(dir);
            Log.Info("one");
            Log.Warning("two");
            Log.Error("three");
            Log.CloseFile();
        }
        finally
        {
            Console.SetError(stderr);
            Log.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
        // Other text on the stream, such as logged messages, does not count; just the reports
        // about the log file do.
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("log file")).ToArray();
        var line = Assert.Single(lines);
        Assert.Contains("cannot be written", line);
    }

    private sealed class FullDiskWriter : StringWriter
    {
        public int Tries { get; private set; }
        /// <summary>
        /// Fails for this overload alone, while the other write methods of StringWriter still work.
        /// The test therefore relies on the log writing its console lines through
        /// WriteLine(string).
        /// </summary>
        public override void WriteLine(string? value)
        {
            Tries++;
            throw new IOException("No space left on device");
        }
    }

    [Fact]
    public void A_console_that_cannot_be_written_ends_nothing_and_is_reported_once_in_the_log_file()
    {
        var dir = Directory.CreateTempSubdirectory("stacktide-log-").FullName;
        // Read before anything is redirected, because the finally block has to put these
        // process-wide values back.
        var (stdout, stderr, toConsole) = (Console.Out, Console.Error, Log.ToConsole);
        var (outWriter, errorWriter) = (new FullDiskWriter(), new FullDiskWriter());
        try
        {
            Console.SetOut(outWriter);
            Console.SetError(errorWriter);
            Log.ToConsole = true;
            // Before the file opens there is nowhere to say it yet: the file gets it when it opens.
            Log.Info("before the file");
            Log.OpenFile(dir);
            // Three rounds at each level give a second try or a second report the chance to
            // happen.
            for (int i = 0; i < 3; i++)
            {
                Log.Info($"info {i}");
                Log.Warning($"warning {i}");
                Log.Error($"error {i}");
            }
            Log.CloseFile();
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            Log.ToConsole = toConsole;
            Log.CloseFile();
        }
        var lines = File.ReadAllLines(Path.Combine(dir, "stacktide.log"));
        Directory.Delete(dir, recursive: true);

        // The text in brackets is the message of the exception thrown by the writer, so the report
        // names the cause.
        Assert.Single(lines, l => l.Contains("The console's standard output cannot be written (No space left on device)"));
        Assert.Single(lines, l => l.Contains("The console's standard error cannot be written"));
        // Lines logged after the console broke still reach the file, at all three levels.
        foreach (var kept in new[] { " info 2", " [warning] warning 2", " [error] error 0", " [error] error 2" })
            Assert.Contains(lines, l => l.EndsWith(kept));
        // A broken stream is not tried again at every line.
        Assert.Equal((1, 1), (outWriter.Tries, errorWriter.Tries));
    }

    [Fact]
    public void A_log_that_cannot_start_over_goes_on_appending_to_its_file_and_says_so_once()
    {
        var dir = Directory.CreateTempSubdirectory("stacktide-log-").FullName;
        try
        {
            string path = Path.Combine(dir, "stacktide.log");
            // A folder holding a file where the older copy goes: the move fails whoever runs the game.
            Directory.CreateDirectory(path + ".1");
            File.WriteAllText(Path.Combine(path + ".1", "keep"), "");
            Log.OpenFile(dir, limitBytes: 2000);
            for (int i = 0; i < 200; i++) Log.Info($"line {i:D3}");
            Log.CloseFile();

            var lines = File.ReadAllLines(path);
            // Stands once although logging goes on past the limit.
            Assert.Single(lines, l => l.Contains($"[warning] The log file {path} cannot start over"));
            // Picks the numbered lines and leaves the warning out. All 200 are in this one file,
            // in order, since nothing could be moved away.
            var numbers = lines.Where(l => l.Contains(" line ")).Select(l => int.Parse(l[^3..]));
            Assert.Equal(Enumerable.Range(0, 200), numbers);
            // The log must not clear away what blocks the move.
            Assert.True(File.Exists(Path.Combine(path + ".1", "keep")));
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    // length of the message, characters kept, what the kept part ends with
    [InlineData(4096, 4096, "")]
    [InlineData(4097, 4096, "… (1 more characters)")]
    [InlineData(55330, 4096, "… (51234 more characters)")]
    public void A_long_message_keeps_its_first_4096_characters_and_says_how_many_were_left_out(int length, int kept, string tail)
    {
        var dir = Directory.CreateTempSubdirectory("stacktide-log-").FullName;
        // "start " has 6 characters, so the message has exactly the given length: 6 + 4091 = 4097
        // in the second case, one more than is kept.
        string message = "start " + new string('x', length - 6);
        try
        {
            using var capture = Log.Capture();
            Log.OpenFile(dir);
            Log.Info(message);
            Log.CloseFile();

            string line = Assert.Single(File.ReadAllLines(Path.Combine(dir, "stacktide.log")));
            // Of 55330 characters the first 4096 stay and 55330 - 4096 = 51234 are counted as left
            // out. A message of exactly 4096 is not cut.
            string expected = message[..kept] + tail;
            Assert.EndsWith(" " + expected, line);
            // Tests see what a reader of the log sees.
            Assert.Equal(expected, Assert.Single(capture.Entries).Message);
        }
        finally
        {
            Log.CloseFile();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_cut_never_splits_a_character_made_of_two_halves()
    {
        using var capture = Log.Capture();
        // An emoji whose first half is the 4096th character.
        Log.Debug(new string('a', 4095) + "😀" + new string('b', 10));
        string message = Assert.Single(capture.Entries).Message;
        // The emoji takes two UTF-16 characters, the 4096th and the 4097th, so a cut after 4096
        // would leave half of it. The cut moves back to 4095, and of 4095 + 2 + 10 = 4107
        // characters 12 are left out.
        Assert.Equal(new string('a', 4095) + "… (12 more characters)", message);
    }
}
