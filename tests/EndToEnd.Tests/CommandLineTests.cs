/*
 * Starts the game as a separate process and checks its exit code and printed text where it ends
 * without a window: 1 without a display, 2 for a bad option, 0 for help. The cases lean on
 * Program's order, which parses options and answers --help before it looks for a display.
 */
using Xunit.Abstractions;

namespace StackTide.EndToEnd.Tests;

/// <summary>What the executable answers before it opens a window.</summary>
public sealed class CommandLineTests(ITestOutputHelper output)
{
    /// <summary>
    /// Program can give up at its display check or when opening the window fails; both messages
    /// name xvfb-run and both exit with 1, so either satisfies this test.
    /// </summary>
    [Theory]
    [InlineData(null, null)]              // no display at all
    [InlineData(null, "wayland-0")]       // only Wayland: the window needs X11
    [InlineData(":93", null)]             // a display nobody serves
    public void Without_a_usable_display_it_prints_one_line_naming_xvfb_run_and_exits_1(string? display, string? wayland)
    {
        using var data = new TempDir();
        var run = GameProcess.Run(["--data-dir", data.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        output.WriteLine(run.ToString());
        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(run.Lines);
        Assert.Contains("xvfb-run", line);
        Assert.DoesNotContain("Exception", line);
    }

    [Theory]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seed")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--bogus")]
    [InlineData("extra")]
    [InlineData("--frames", "--seed", "3")]
    public void A_bad_option_gives_one_clear_message_and_exit_code_2(params string[] args)
    {
        // Parsing comes before the display check, so a bad option must give 2 here, not the 1 of a
        // missing display.
        var run = GameProcess.Run(args, new Dictionary<string, string?> { ["DISPLAY"] = ":93" });
        output.WriteLine(run.ToString());
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Lines);
        // The message has to name the option at fault: for "--frames --seed 3" that is --frames,
        // left without a value.
        Assert.Contains(args[0], line);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("--frames", "5", "--help")]
    public void Help_lists_every_option_and_exits_0(params string[] args)
    {
        var run = GameProcess.Run(args);
        Assert.Equal(0, run.ExitCode);
        // A new option must be added to this list by hand, or its absence from the usage text goes
        // unnoticed.
        foreach (var option in new[] { "--data-dir", "--seed", "--frames", "--screenshot", "--help" })
            Assert.Contains(option, run.Stdout);
    }
}
