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
        Assert.True(capture.Contains("hre"));
    }

    [Fact]
    public void The_host_writes_the_log_file_in_its_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("stacktide-log-").FullName;
        try
        {
            using (new GameHost(new HostOptions { DataDir = dir, Seed = 1 }))
            {
                Log.Info("hello file");
                Log.Warning("careful");
                Log.Error("broken");
            }
            Log.Info("not in the file");

            var lines = File.ReadAllLines(Path.Combine(dir, "stacktide.log"));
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
            Assert.Equal(Enumerable.Range(200 - numbers.Length, numbers.Length), numbers);
        }
        finally
        {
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
        var lines = console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains("log file")).ToArray();
        var line = Assert.Single(lines);
        Assert.Contains("cannot be written", line);
    }
}
