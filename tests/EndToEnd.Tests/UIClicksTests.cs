/*
 * Checks two pieces of UI logic without opening a window: how mouse samples become button clicks,
 * and which part of a rectangle a radial fill covers. The click tests place two buttons on a
 * canvas, feed UIClicks one sample at a time and read the list that the buttons' handlers append
 * their names to. The fill tests ask RadialFill for points along the rectangle's edge and join
 * them to its centre as a fan of triangles, which gives both point coverage and area.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Engine.Raylib;

namespace StackTide.EndToEnd.Tests;

/// <summary>Mouse presses and releases turned into button clicks, without a window.</summary>
public sealed class UIClicksTests : IDisposable
{
    // Two 200 × 200 buttons side by side around the middle of a 540 × 960 screen.
    private static readonly Vector2 OnLeft = new(170, 480), OnRight = new(370, 480), Beside = new(270, 100);
    private readonly GameHost _host = new(new HostOptions { RethrowComponentErrors = true, Seed = 1 });
    /// <summary>
    /// Names in click order. xUnit builds a new instance of the class for each test case, so the
    /// list starts empty for every gesture.
    /// </summary>
    private readonly List<string> _clicks = [];
    private readonly Button _left, _right;

    public UIClicksTests()
    {
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        // Offsets are in reference units too: -200 is 100 pixels left of the screen's centre at x
        // 270, so this button spans x 70 to 270 with OnLeft at its middle.
        _left = NewButton("left", canvas.Transform, new Vector2(-200, 0));
        _right = NewButton("right", canvas.Transform, new Vector2(200, 0));
    }

    public void Dispose() => _host.Dispose();

    private Button NewButton(string name, Transform parent, Vector2 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorldValues: false);
        var rect = obj.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(400, 400); // reference units: half that in pixels on a 540-wide screen
        rect.AnchoredPosition = position;
        obj.AddComponent<UIImage>();
        var b = obj.AddComponent<Button>();
        b.OnClick.Add(() => _clicks.Add(name));
        return b;
    }

    // Each step: (pressed, released, where) as one sample of the mouse.
    public static TheoryData<string, (bool, bool, string)[], string[]> Gestures => new()
    {
        { "press and release on a button", [(true, false, "left"), (false, false, "left"), (false, true, "left")], ["left"] },
        { "a click within one frame", [(true, true, "right")], ["right"] },
        { "dragged off before letting go", [(true, false, "left"), (false, true, "beside")], [] },
        { "dragged onto another button", [(true, false, "left"), (false, true, "right")], [] },
        { "pressed beside, released on a button", [(true, false, "beside"), (false, true, "left")], [] },
        { "dragged off and back", [(true, false, "left"), (false, false, "beside"), (false, true, "left")], ["left"] },
        { "released and pressed again in one frame", [(true, false, "left"), (true, true, "left"), (false, true, "right")], ["left"] },
        { "a release with no press", [(false, true, "left")], [] },
    };

    /// <summary>
    /// A sample with both flags set depends on what came before. With nothing held it is a press
    /// followed by a release, one whole click. With a button held it is the release of that press
    /// and then a new press, so the later release over the other button adds no second click.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_button_is_clicked_when_the_press_and_the_release_both_land_on_it(string gesture, (bool, bool, string)[] steps, string[] expected)
    {
        // One instance takes all the steps, because the press has to be remembered from one sample
        // to the next.
        var clicks = new UIClicks();
        foreach (var (pressed, released, where) in steps)
            clicks.Sample(_host, pressed, released, where switch { "left" => OnLeft, "right" => OnRight, _ => Beside });
        Assert.True(expected.SequenceEqual(_clicks), $"{gesture}: clicked [{string.Join(", ", _clicks)}]");
    }

    [Fact]
    public void A_held_button_shows_itself_pressed_and_looks_as_before_once_let_go()
    {
        var clicks = new UIClicks();
        var image = _left.SceneObject.GetComponent<UIImage>()!;
        // A tint other than white, so that going back to a default colour would not pass for
        // restoring it.
        image.Color = new Color(1f, 0.5f, 0.25f);
        clicks.Sample(_host, true, false, OnLeft);
        Assert.True(_left.IsPressed);
        Assert.True(image.Color.R < 1f && image.Color.G < 0.5f);
        Assert.True(_left.Transform.LocalScale.X < 1f);
        // Letting go beside the button must restore its look without counting as a click.
        clicks.Sample(_host, false, true, Beside);
        Assert.False(_left.IsPressed);
        Assert.Equal(new Color(1f, 0.5f, 0.25f), image.Color);
        Assert.Equal(1f, _left.Transform.LocalScale.X);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_button_that_stops_being_clickable_while_held_is_not_clicked_and_a_failing_handler_is_logged()
    {
        var clicks = new UIClicks();
        clicks.Sample(_host, true, false, OnLeft);
        Assert.Same(_left, clicks.PressedOn);
        _left.Interactable = false;
        clicks.Sample(_host, false, true, OnLeft);
        Assert.Empty(_clicks);

        // Put ahead of the recording handler, so the exception comes from the first handler to be
        // called.
        _right.OnClick.Insert(0, () => throw new InvalidOperationException("boom"));
        using var log = Log.Capture();
        clicks.Sample(_host, true, true, OnRight);   // does not throw out of the window's input
        Assert.Contains(log.Entries, e => e.Message.Contains("'right'") && e.Message.Contains("boom"));
        // The press is forgotten even though a handler threw.
        Assert.Null(clicks.PressedOn);
    }
}

/// <summary>The rim of a radial fill, and so which parts of an image it covers.</summary>
public sealed class RadialFillTests
{
    // origin, clockwise, fill; a point of the 0..1 rectangle that must be covered and one that must not.
    public static TheoryData<FillOrigin, bool, float, Vector2, Vector2> Cases => new()
    {
        { FillOrigin.Top, true, 0.25f, new(0.8f, 0.8f), new(0.2f, 0.8f) },
        { FillOrigin.Top, false, 0.25f, new(0.2f, 0.8f), new(0.8f, 0.8f) },
        { FillOrigin.Bottom, true, 0.5f, new(0.2f, 0.3f), new(0.8f, 0.5f) },
        { FillOrigin.Right, true, 0.125f, new(0.9f, 0.4f), new(0.9f, 0.6f) },
        { FillOrigin.Left, false, 0.75f, new(0.1f, 0.1f), new(0.1f, 0.9f) },
        { FillOrigin.Top, true, 0.99f, new(0.45f, 0.95f), new(0.499f, 0.99f) },
    };

    /// <summary>
    /// The last case leaves a gap of 3.6 degrees just left of the top: the uncovered point lies
    /// about 0.1 degrees from the vertical, the covered one about 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_fan_covers_the_share_swept_from_the_origin(FillOrigin origin, bool clockwise, float fill, Vector2 inside, Vector2 outside)
    {
        Span<Vector2> rim = stackalloc Vector2[7];
        // Only the first n points of the buffer belong to the rim.
        int n = RadialFill.Rim(origin, clockwise, fill, rim);
        var points = rim[..n].ToArray();
        foreach (var p in points)
            Assert.True(MathF.Min(MathF.Min(p.X, 1 - p.X), MathF.Min(p.Y, 1 - p.Y)) < 1e-5f, $"{p} is off the edge");
        Assert.True(Covered(points, inside), $"{inside} is not filled");
        Assert.False(Covered(points, outside), $"{outside} is filled");
        // The fill sweeps an angle; every eighth of a turn from a side's middle covers an eighth of the area.
        if (fill * 8 == MathF.Round(fill * 8)) Assert.Equal(fill, FanArea(points), 3);
    }

    [Fact]
    public void An_empty_fill_has_no_rim_and_a_full_one_covers_the_whole_rectangle()
    {
        Span<Vector2> rim = stackalloc Vector2[7];
        Assert.Equal(0, RadialFill.Rim(FillOrigin.Bottom, true, 0f, rim));
        Assert.Equal(0, RadialFill.Rim(FillOrigin.Bottom, true, -1f, rim));
        int n = RadialFill.Rim(FillOrigin.Bottom, true, 1.5f, rim);
        Assert.Equal(1f, FanArea(rim[..n].ToArray()), 4);
        // The fan joins neighbouring points only, so the start has to be repeated at the end to
        // close a full turn.
        Assert.True(Vector2.Distance(rim[0], rim[n - 1]) < 1e-5f, "a full turn ends where it began");
    }

    private static bool Covered(Vector2[] rim, Vector2 p)
    {
        var c = new Vector2(0.5f, 0.5f);
        for (int i = 0; i + 1 < rim.Length; i++)
            if (InTriangle(p, c, rim[i], rim[i + 1])) return true;
        return false;
    }

    /// <summary>
    /// The point is inside when the three cross products do not differ in sign. That works for
    /// either winding, and a point on an edge counts as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    /// <summary>
    /// For a quarter from the top, the points (0.5, 1), (1, 1) and (1, 0.5) give two triangles of
    /// 0.125 each, 0.25 in all. The rectangle's own area is 1, so the sum is directly the share
    /// filled.
    /// </summary>
    private static float FanArea(Vector2[] rim)
    {
        var c = new Vector2(0.5f, 0.5f);
        float area = 0f;
        for (int i = 0; i + 1 < rim.Length; i++) area += MathF.Abs(Cross(rim[i] - c, rim[i + 1] - c)) / 2f;
        return area;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
