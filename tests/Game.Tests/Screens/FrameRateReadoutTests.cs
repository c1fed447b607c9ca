using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Game.Tests.Screens;

/// <summary>The frame-rate readout: the mean of the frames' own rates over each interval of unscaled time.</summary>
public sealed class FrameRateReadoutTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { RethrowComponentErrors = true });

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, float[], string> Cases => new()
    {
        { "steady 60", Repeat(1f / 60f, 30), "60.0 FPS" },
        // Per-frame rates averaged, not frames over elapsed time (which would give 40).
        { "30 and 60 in equal numbers", [.. Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? 1f / 30f : 1f / 60f)], "45.0 FPS" },
        // A frame of no length counts as a frame and adds no rate.
        { "one frame of 0", [0f, .. Repeat(1f / 60f, 30)], "58.1 FPS" },
    };

    private static float[] Repeat(float dt, int n) => Enumerable.Repeat(dt, n).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_readout_shows_the_mean_rate_of_the_interval_also_at_time_scale_0(string name, float[] frames, string shown)
    {
        _ = name;
        var o = new SceneObject("Fps");
        o.SetActive(false);
        var readout = o.AddComponent<FpsDisplayTMP>();
        // Just under the frames' sum, so the refresh falls on their last frame whatever the rounding.
        readout.updateInterval = frames.Sum() - 0.005f;
        o.GetComponent<TextLabel>()!.Text = "scene's text";
        o.SetActive(true);
        _host.Clock.TimeScale = 0f;
        var label = o.GetComponent<TextLabel>()!;

        foreach (float dt in frames[..^1]) _host.RunFrame(dt);
        Assert.Equal("scene's text", label.Text);
        _host.RunFrame(frames[^1]);
        Assert.Equal(shown, label.Text);
    }
}
