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
}
