using System.Numerics;
using StackTide.Engine;
using StackTide.Game;

namespace StackTide.Game.Tests.Probe;

/// <summary>
/// A meter over a tower of plain boxes, reporting to the run rules, whose screens write the height label.
/// The label is blanked before every frame, so a frame that measured is one that wrote it again.
/// </summary>
public sealed class HeightMeterFixture : IDisposable
{
    public readonly GameHost Host = new(new HostOptions { RethrowComponentErrors = true, Seed = 1 });
    public readonly TowerHeightManager Meter;
    public readonly TextLabel Label;
    /// <summary>Per frame run: the height reported in it, or null when nothing was reported.</summary>
    public readonly List<int?> Reports = [];

    public HeightMeterFixture(Action<TowerHeightManager>? setUp = null)
    {
        ProjectTables.Apply();
        // The rules and screens only pass the height on; left off, none of their own frame steps run.
        var display = new SceneObject("InGameUI");
        display.SetActive(false);
        var inGame = display.AddComponent<InGameUI>();
        Label = display.AddComponent<TextLabel>();
        inGame.TowerHeightText = Label;
        var screensObject = new SceneObject("UIManager");
        screensObject.SetActive(false);
        var screens = screensObject.AddComponent<UIManager>();
        screens.InGameUI = inGame;
        var rulesObject = new SceneObject("GameManager");
        rulesObject.SetActive(false);
        var rules = rulesObject.AddComponent<GameManager>();
        rules.uiManager = screens;
        rules.comboManager = rulesObject.AddComponent<ComboManager>();
        rules.cameraTowerFollow = rulesObject.AddComponent<CameraTowerFollow2D>();

        var meterObject = new SceneObject("TowerHeightManager");
        meterObject.SetActive(false);
        Meter = meterObject.AddComponent<TowerHeightManager>();
        Meter.GameManager = rules;
        Meter.shapesLayer = Layers.GetMask("Shape");
        setUp?.Invoke(Meter);
        meterObject.SetActive(true);
    }

    /// <summary>A static box on <paramref name="layer"/> whose top edge is at <paramref name="top"/>.</summary>
    public SceneObject Box(float top, float x = 0f, string layer = "Shape", float height = 1f)
    {
        var o = new SceneObject("Box") { Layer = Layers.NameToLayer(layer) };
        o.Transform.Position = new Vector3(x, top - height / 2, 0);
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1f, height);
        return o;
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++)
        {
            Label.Text = "";
            Host.RunFrame(dt);
            Reports.Add(Label.Text == "" ? null : int.Parse(Label.Text.TrimEnd('m')));
        }
    }

    public List<int> ReportFrames() => Reports.Select((r, i) => (r, i)).Where(p => p.r is not null).Select(p => p.i).ToList();

    public void Dispose()
    {
        Host.Dispose();
        Physics2D.ResetLayerCollisions();
    }
}

public class HeightMeterTests
{
    [Fact]
    public void With_no_tower_collider_in_the_circle_the_top_is_minus_infinity_and_zero_is_reported_ten_times_a_second()
    {
        using var f = new HeightMeterFixture(m => m.scanRadius = 10f);
        f.Box(5f, layer: "Default");            // not tower
        f.Box(5f, layer: "Ground", x: 2f);      // not in the mask either
        f.Box(7f, x: 30f);                       // tower, but outside the circle
        f.Frames(60);

        Assert.Equal(float.NegativeInfinity, f.Meter.TopY);
        Assert.Equal(0f, f.Meter.HeightRaw);
        Assert.Equal(0f, f.Meter.HeightSmoothed);
        var frames = f.ReportFrames();
        Assert.Equal(0, frames[0]);             // the first frame measures
        Assert.All(frames, i => Assert.Equal(0, f.Reports[i]));
        // 0.1 s of real time apart: six or seven frames at 60 per second.
        Assert.All(frames.Zip(frames.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 6, 7));
        Assert.InRange(frames.Count, 9, 10);
    }

    [Fact]
    public void A_top_below_the_baseline_is_height_zero_and_the_scan_centre_follows_its_transform()
    {
        using var f = new HeightMeterFixture(m =>
        {
            m.baselineY = 5f;
            m.scanRadius = 4f;
        });
        f.Box(3f);
        f.Frames(1);
        Assert.Equal(3f, f.Meter.TopY, 4);
        Assert.Equal(0f, f.Meter.HeightRaw);
        Assert.Equal(0, f.Reports[^1]);

        // A taller box out of reach of the meter's own position, found once the scan centre is moved over it.
        f.Box(9f, x: 20f);
        var scan = new SceneObject("Scan");
        scan.Transform.Position = new Vector3(20f, 6f, 0f);
        f.Meter.scanCenter = scan.Transform;
        f.Frames(7);
        Assert.Equal(9f, f.Meter.TopY, 4);
        Assert.Equal(4f, f.Meter.HeightRaw, 4);

        // A destroyed scan centre: back to the meter's own position.
        EngineObject.Destroy(scan);
        f.Frames(7);
        Assert.Equal(3f, f.Meter.TopY, 4);
    }

    [Fact]
    public void Without_auto_update_nothing_is_measured_or_reported()
    {
        using var f = new HeightMeterFixture(m => m.autoUpdate = false);
        f.Box(2f);
        f.Frames(30);
        Assert.Equal(float.NegativeInfinity, f.Meter.TopY);
        Assert.Empty(f.ReportFrames());
    }

    public static TheoryData<float, int> Truncations => new()
    {
        // smoothed height in world units, metres reported with the divisor 0.4
        { 0.39f, 0 },
        { 0.4f, 1 },
        { 1.19f, 2 },
        { 2f, 5 },
    };

    [Theory]
    [MemberData(nameof(Truncations))]
    public void With_smooth_time_0_the_height_is_reached_at_once_and_reported_in_whole_metres_truncated(float height, int metres)
    {
        using var f = new HeightMeterFixture(m => m.smoothTime = 0f);
        f.Box(height, height: height);
        f.Frames(1);
        Assert.Equal(height, f.Meter.HeightRaw, 5);
        Assert.Equal(height, f.Meter.HeightSmoothed, 3);
        f.Frames(20);
        Assert.Equal(height, f.Meter.HeightSmoothed);
        Assert.Equal(metres, f.Reports.Last(r => r is not null));
    }

    [Fact]
    public void While_time_stands_still_the_scan_goes_on_in_real_time_but_the_height_shown_stays_put()
    {
        using var f = new HeightMeterFixture();
        var box = f.Box(4f);
        f.Frames(12);
        float smoothed = f.Meter.HeightSmoothed;
        int shown = f.Reports.Last(r => r is not null)!.Value;
        Assert.InRange(smoothed, 0.01f, 3.9f);

        f.Host.Clock.TimeScale = 0f;
        box.Transform.Position += new Vector3(0, 3f, 0);
        int before = f.Reports.Count;
        f.Frames(60);
        var frames = f.ReportFrames().Where(i => i >= before).ToList();
        Assert.InRange(frames.Count, 9, 10);
        Assert.All(frames.Zip(frames.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 6, 7));
        Assert.Equal(7f, f.Meter.TopY, 4);
        Assert.Equal(7f, f.Meter.HeightRaw, 4);
        Assert.Equal(smoothed, f.Meter.HeightSmoothed);
        Assert.All(frames, i => Assert.Equal(shown, f.Reports[i]));

        f.Host.Clock.TimeScale = 1f;
        f.Frames(7);
        Assert.True(f.Meter.HeightSmoothed > smoothed);
    }

    [Fact]
    public void Long_frames_measure_once_each_never_twice()
    {
        using var f = new HeightMeterFixture();
        f.Box(6f);
        const float dt = 0.25f;
        // One measurement a frame, each one smoothing step of the frame's time: a catch-up would take more steps.
        float h = 0f, v = 0f;
        for (int i = 0; i < 4; i++)
        {
            f.Frames(1, dt);
            h = Mathx.SmoothDamp(h, 6f, ref v, 0.2f, float.PositiveInfinity, dt);
            Assert.Equal(h, f.Meter.HeightSmoothed, 5);
        }
        Assert.Equal(4, f.ReportFrames().Count);
        Assert.True(h is > 0.5f and < 6f, $"smoothed {h} does not tell one step from two");
    }
}
