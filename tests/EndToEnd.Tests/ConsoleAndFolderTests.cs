using Xunit.Abstractions;

namespace StackTide.EndToEnd.Tests;

/// <summary>
/// The real executable with its console, its data folder or its screenshot file in the hands of an unlucky user: a
/// full disk under the console, a second copy of the game, a screenshot name that is taken.
/// </summary>
public sealed class ConsoleAndFolderTests(ITestOutputHelper output)
{
    private static Dictionary<string, string?> Env(string dir) => new() { ["DIR"] = dir };

    [Theory]
    // A closed pipe is dropped by the runtime itself, so only the full disk has anything to report.
    [InlineData("a full disk", true, """$GAME --data-dir "$DIR" --frames 60 >/dev/full 2>/dev/full; echo "status=$?" """)]
    [InlineData("a closed pipe", false, """{ $GAME --data-dir "$DIR" --frames 60 2>&1; echo "status=$?" >"$DIR/status"; } | true; cat "$DIR/status" """)]
    public void A_console_that_cannot_be_written_leaves_the_game_running_to_its_end(string console, bool reported, string script)
    {
        if (GameProcess.XvfbRun is null) return;
        using var data = new TempDir();
        var run = GameProcess.ShellUnderXvfb(script, Env(data.Path));
        output.WriteLine($"{console}: {run}");

        Assert.Contains("status=0", run.Stdout);
        var lines = File.ReadAllLines(Path.Combine(data.Path, "stacktide.log"));
        Assert.Contains(lines, l => l.EndsWith("[Firebase] App ready."));
        // Once for each stream, however many lines were lost.
        foreach (var stream in new[] { "output", "error" })
            Assert.Equal(reported ? 1 : 0, lines.Count(l => l.Contains($"The console's standard {stream} cannot be written")));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_in_one_line_and_leaves_the_first_ones_settings()
    {
        if (GameProcess.XvfbRun is null) return;
        using var data = new TempDir();
        // The first copy runs until it is killed outright; a third copy after that finds the folder free again.
        string script = """
            $GAME --data-dir "$DIR" & first=$!
            i=0; while ! grep -q 'Fetching data' "$DIR/stacktide.log" 2>/dev/null && [ $i -lt 300 ]; do sleep 0.1; i=$((i+1)); done
            cp "$DIR/settings.json" "$DIR/before.json"
            $GAME --data-dir "$DIR" --frames 30 >"$DIR/second.out" 2>&1; echo "second=$?"
            cmp -s "$DIR/settings.json" "$DIR/before.json" && echo "settings untouched"
            kill -KILL $first; wait $first
            $GAME --data-dir "$DIR" --frames 30 >/dev/null 2>&1; echo "third=$?"
            """;
        var run = GameProcess.ShellUnderXvfb(script, Env(data.Path));
        output.WriteLine(run.ToString());

        Assert.Contains("second=1", run.Stdout);
        Assert.Contains("settings untouched", run.Stdout);
        var said = File.ReadAllLines(Path.Combine(data.Path, "second.out"));
        string line = Assert.Single(said);
        Assert.Contains($"the data folder {data.Path} is in use by another copy of the game", line);
        // Killed, the first copy took its lock with it.
        Assert.Contains("third=0", run.Stdout);
    }

    [Fact]
    public void A_lock_file_the_game_cannot_use_is_reported_and_the_game_runs_without_it()
    {
        if (GameProcess.XvfbRun is null) return;
        using var data = new TempDir();
        Directory.CreateDirectory(Path.Combine(data.Path, "stacktide.lock"));
        var run = GameProcess.RunUnderXvfb(["--data-dir", data.Path, "--frames", "30"]);
        output.WriteLine(run.ToString());

        Assert.Equal(0, run.ExitCode);
        string line = Assert.Single(run.Stderr.Split('\n'), l => l.Contains("lock file"));
        Assert.Contains("it is a folder", line);
        Assert.True(Directory.Exists(Path.Combine(data.Path, "stacktide.lock")));
    }

    [Fact]
    public void A_screenshot_over_a_file_that_cannot_be_opened_for_writing_leaves_that_file_as_it_was()
    {
        if (GameProcess.XvfbRun is null) return;
        using var data = new TempDir();
        // A program that is running cannot be opened for writing, not even by root, yet it could be removed.
        string script = """
            cp /bin/sleep "$DIR/shot.png"; chmod +x "$DIR/shot.png"
            "$DIR/shot.png" 60 & busy=$!
            $GAME --data-dir "$DIR" --frames 3 --screenshot "$DIR/shot.png"; echo "status=$?"
            kill $busy
            cmp -s /bin/sleep "$DIR/shot.png" && echo "kept"
            """;
        var run = GameProcess.ShellUnderXvfb(script, Env(data.Path));
        output.WriteLine(run.ToString());

        Assert.Contains("status=1", run.Stdout);
        Assert.Contains("kept", run.Stdout);
        Assert.Contains($"Cannot save the screenshot {data.Path}/shot.png", run.Stderr);
    }
}
