using System.Text.Json;
using Xunit.Abstractions;

namespace StackTide.EndToEnd.Tests;

/// <summary>
/// The real executable ended or crossed the way a clumsy user, a closed terminal or a dying display does: what the
/// player had stored must survive, and a failure must be reported as one.
/// </summary>
public sealed class UncleanEndTests(ITestOutputHelper output)
{
    // Waits for the game scene (it logs its remote-configuration fetch as it loads, after the splash), clicks play on
    // the menu, then carries the middle slot's piece (an O until the tutorial is passed) onto the platform with the
    // mouse and lets go: the placement stores "TutorialPassed" without saving it. The remote configuration is staged
    // so that its fetch succeeds and reports no error of its own.
    private const string StartAndPlace = """
        echo '{}' > "$DIR/remote-config.json"
        $GAME --data-dir "$DIR" & pid=$!
        w=$(xdotool search --sync --name '^StackTide$' | head -1)
        i=0; while ! grep -q 'Fetching data' "$DIR/stacktide.log" 2>/dev/null && [ $i -lt 300 ]; do sleep 0.1; i=$((i+1)); done
        sleep 0.5
        xdotool mousemove --window $w 270 505 mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 1
        xdotool mousemove --window $w 270 784 mousedown 1
        for y in 770 755 740 725 712 704 702; do sleep 0.05; xdotool mousemove --window $w 270 $y; done
        sleep 0.3; xdotool mouseup 1; sleep 1
        """;

    private bool CannotPlay()
    {
        if (GameProcess.XvfbRun is null) output.WriteLine("Skipped: xvfb-run is not installed, so no window can be opened here.");
        else if (!File.Exists("/usr/bin/xdotool")) output.WriteLine("Skipped: xdotool is not installed, so nothing can drive the mouse.");
        else return false;
        return true;
    }

    private static int? StoredInt(string dir, string key)
    {
        string path = Path.Combine(dir, "settings.json");
        if (!File.Exists(path)) return null;
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty(key, out var v) ? v.GetInt32() : null;
    }

    [Theory]
    [InlineData("the terminal closes")]
    [InlineData("the display goes away")]
    public void A_placement_made_before_an_unclean_end_is_on_disk_afterwards(string how)
    {
        if (CannotPlay()) return;
        using var data = new TempDir();
        string script = how == "the terminal closes"
            ? StartAndPlace + """

                kill -HUP $pid; wait $pid; echo "status=$?"
                """
            // A display of its own, so the test can take it away.
            : """
                exec 3>"$DIR/display"
                Xvfb -displayfd 3 -screen 0 720x1280x24 -nolisten tcp >/dev/null 2>&1 & xpid=$!
                i=0; while [ ! -s "$DIR/display" ] && [ $i -lt 100 ]; do sleep 0.1; i=$((i+1)); done
                export DISPLAY=:$(cat "$DIR/display")

                """ + StartAndPlace + """

                kill $xpid; wait $pid; echo "status=$?"
                """;
        var run = GameProcess.ShellUnderXvfb(script, new Dictionary<string, string?> { ["DIR"] = data.Path });
        output.WriteLine(run.ToString());

        Assert.Equal(1, StoredInt(data.Path, "TutorialPassed"));
        string log = File.ReadAllText(Path.Combine(data.Path, "stacktide.log"));
        if (how == "the terminal closes") Assert.Contains("status=0", run.Stdout);
        else
        {
            Assert.DoesNotContain("status=0", run.Stdout);
            Assert.Contains("The connection to the X display was lost", log);
        }
    }

    [Fact]
    public void A_settings_save_that_fails_at_exit_gives_one_line_and_a_non_zero_status()
    {
        if (CannotPlay()) return;
        using var data = new TempDir();
        // A folder where the save writes its temporary file: the write fails whoever runs the game.
        Directory.CreateDirectory(Path.Combine(data.Path, "settings.json.tmp"));
        var run = GameProcess.ShellUnderXvfb(StartAndPlace + """

            kill -TERM $pid; wait $pid; echo "status=$?"
            """, new Dictionary<string, string?> { ["DIR"] = data.Path });
        output.WriteLine(run.ToString());

        Assert.Contains("status=1", run.Stdout);
        var line = Assert.Single(run.Stderr.Split('\n'), l => l.Contains("[error]"));
        Assert.Contains("Settings could not be saved", line);
        Assert.False(File.Exists(Path.Combine(data.Path, "settings.json")));
    }

    [Fact]
    public void A_settings_file_that_is_a_named_pipe_neither_blocks_the_game_nor_is_replaced()
    {
        if (GameProcess.XvfbRun is null) return;
        using var data = new TempDir();
        string script = """
            mkfifo "$DIR/settings.json"
            $GAME --data-dir "$DIR" & pid=$!
            i=0; while ! grep -q 'runs silent\|sound device' "$DIR/stacktide.log" 2>/dev/null && [ $i -lt 600 ]; do sleep 0.1; i=$((i+1)); done
            sleep 1; kill -TERM $pid; wait $pid; echo "status=$?"
            [ -p "$DIR/settings.json" ] && echo "still a pipe"
            """;
        var run = GameProcess.ShellUnderXvfb(script, new Dictionary<string, string?> { ["DIR"] = data.Path });
        output.WriteLine(run.ToString());

        // The session changed settings it could not write: that is the run's failure, said in one line.
        Assert.Contains("status=1", run.Stdout);
        Assert.Contains("were not saved", run.Stderr);
        Assert.Contains("still a pipe", run.Stdout);
        Assert.Contains("cannot be read (it is a named pipe", File.ReadAllText(Path.Combine(data.Path, "stacktide.log")));
    }

    [Fact]
    public void A_signal_while_start_up_is_stuck_still_ends_the_game()
    {
        if (GameProcess.XvfbRun is null) return;
        using var data = new TempDir();
        // A log that is a pipe nobody reads holds start-up in its open for as long as no reader comes.
        string script = """
            mkfifo "$DIR/stacktide.log"
            $GAME --data-dir "$DIR" & pid=$!
            sleep 2; kill -TERM $pid; wait $pid; echo "status=$?"
            """;
        var run = GameProcess.ShellUnderXvfb(script, new Dictionary<string, string?> { ["DIR"] = data.Path });
        output.WriteLine(run.ToString());

        Assert.Contains("status=1", run.Stdout);
        Assert.Contains("stopped by SIGTERM before its frame loop started", run.Stderr);
    }

    [Fact]
    public void A_screenshot_onto_a_full_disk_exits_1_naming_it()
    {
        if (GameProcess.XvfbRun is null) return;
        using var data = new TempDir();
        // Every write to this device fails as on a full disk.
        string shot = Path.Combine(data.Path, "full.png");
        File.CreateSymbolicLink(shot, "/dev/full");
        var run = GameProcess.RunUnderXvfb(["--frames", "3", "--screenshot", shot, "--data-dir", data.Path]);
        output.WriteLine(run.ToString());

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Stderr.Split('\n'), l => l.Contains("[error]"));
        Assert.Contains($"Cannot save the screenshot {shot}", line);
    }
}
