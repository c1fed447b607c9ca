/*
 * Checks how UI rectangles turn anchors, pivots, offsets and canvas scale into screen pixels, and
 * how they map pixels back. Tests place elements with the Rect helper, then change the screen, an
 * anchor or a position and compare WorldRect with hand-computed values. Positions and sizes are
 * set in canvas units, while WorldRect is in pixels with y pointing up; the canvas ScaleFactor
 * links the two. The host starts at 540 by 960, where that factor is 0.5.
 */
using System.Numerics;

namespace StackTide.Engine.Tests.UI;

public class UILayoutTests : IDisposable
{
    private readonly GameHost _host = new(new HostOptions { RethrowComponentErrors = true, Seed = 1, ScreenWidth = 540, ScreenHeight = 960 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Anchors are fractions of the parent, and sizeDelta is added to the span between them: the
    /// bar's 0 to 1 with delta 0 fills the width, while equal anchors make sizeDelta the full size.
    /// The anchored offset comes before sizeDelta in the parameter list, and both are Vector2, so a
    /// swap compiles. The method shares its name with the Rect type; C# tells them apart by
    /// context.
    /// </summary>
    private static UIRect Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, keepWorldValues: false);
        var r = obj.AddComponent<UIRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.SizeDelta = sizeDelta;
        r.AnchoredPosition = anchored;
        return r;
    }

    private sealed record Layout(Canvas Canvas, UIRect TopBar, UIRect Icon, UIRect Badge);

    // A bar across the top, 50 units down; an icon in the lower-left corner; a badge centred in the bar.
    private static Layout BuildLayout()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var bar = Rect("bar", canvas.Transform, new(0, 1), new(1, 1), new(0.5f, 1), new(0, -50), new(0, 200));
        var icon = Rect("icon", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 30), new(100, 100));
        var badge = Rect("badge", bar.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50));
        return new Layout(canvas, bar, icon, badge);
    }

    /// <summary>
    /// The float third argument is an absolute tolerance of a hundredth of a pixel, not a number of
    /// decimals.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }

    /// <summary>
    /// In each row the scale is the smaller of width/1080 and height/1920; for 1920 by 1080 that is
    /// 0.5625 by height. The bar in the first row has its top 50 units, or 25 pixels, below 960, at
    /// 935, and is 100 pixels high, so its lower edge is 835. The badge is 50 by 25 pixels around
    /// the bar's centre (270, 885), which puts its corner at (245, 872.5).
    /// </summary>
    [Theory]
    // screen, scale, bar (screen pixels), icon, badge
    [InlineData(540, 960, 0.5f, 0f, 835f, 540f, 100f, 10f, 15f, 50f, 245f, 872.5f)]
    [InlineData(1080, 2400, 1f, 0f, 2150f, 1080f, 200f, 20f, 30f, 100f, 490f, 2225f)]
    [InlineData(1920, 1080, 0.5625f, 0f, 939.375f, 1920f, 112.5f, 11.25f, 16.875f, 56.25f, 931.875f, 981.5625f)]
    public void Rectangles_follow_their_anchors_and_pivots_when_the_screen_changes(
        int w, int h, float scale, float barX, float barY, float barW, float barH, float iconX, float iconY, float iconSize, float badgeX, float badgeY)
    {
        // Built at 540 by 960 and resized afterwards, so the larger rows test a change of layout
        // and not just a first one.
        var ui = BuildLayout();
        _host.SetScreenSize(w, h);
        _host.RunFrame(1f / 60f);

        Assert.Equal(scale, ui.Canvas.ScaleFactor, 1e-5f);
        AssertRect(new Rect(0, 0, w, h), ui.Canvas.Rect.WorldRect);
        AssertRect(new Rect(barX, barY, barW, barH), ui.TopBar.WorldRect);
        AssertRect(new Rect(iconX, iconY, iconSize, iconSize), ui.Icon.WorldRect);
        AssertRect(new Rect(badgeX, badgeY, 100 * scale, 50 * scale), ui.Badge.WorldRect);
        // The scene's values hold; only the pixels moved.
        Assert.Equal(new Vector2(0, -50), ui.TopBar.AnchoredPosition);
        Assert.Equal(new Vector2(20, 30), ui.Icon.AnchoredPosition);
        // The factors of 1080 cancel, leaving the canvas width in units by 200. At 1920 by 1080
        // that width is 1920 / 0.5625, about 3413.
        Assert.Equal(new Vector2(1080, 200) * new Vector2(ui.Canvas.Rect.Width / 1080f, 1f), ui.TopBar.Size);
    }

    [Fact]
    public void Moving_an_object_to_a_screen_point_moves_its_rectangle_there_and_the_anchored_position_follows()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var label = Rect("combo", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 80));
        label.Transform.Position = new Vector3(100, 200, 0);
        Assert.Equal(new Vector2(100, 200), label.WorldRect.Center);
        // From the centre (270, 480) to (100, 200) is (-170, -280) pixels, doubled into units at
        // scale 0.5. After the resize the same offset counts in whole pixels from (540, 960),
        // giving (200, 400).
        Assert.Equal(new Vector2(-340, -560), label.AnchoredPosition);

        _host.SetScreenSize(1080, 1920);
        _host.RunFrame(1f / 60f);
        Assert.Equal(new Vector2(200, 400), label.WorldRect.Center);
    }

    [Fact]
    public void Changing_anchors_or_pivot_keeps_the_anchored_position()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var r = Rect("r", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 10), new(100, 100));
        r.AnchorMin = r.AnchorMax = new Vector2(1, 1);
        Assert.Equal(new Vector2(10, 10), r.AnchoredPosition);
        // Pivot at the upper-right corner of the screen, 10 units further out.
        Assert.Equal(new Vector2(540 + 5, 960 + 5) - new Vector2(25, 25), r.WorldRect.Min);
        // With the pivot in the upper-right corner, the unchanged offset places the rectangle's
        // maximum where its centre was, at (545, 965).
        r.Pivot = Vector2.One;
        Assert.Equal(new Vector2(10, 10), r.AnchoredPosition);
        Assert.Equal(new Vector2(545, 965), r.WorldRect.Max);
    }

    [Fact]
    public void A_screen_point_maps_into_a_rectangle_and_a_squashed_one_refuses()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var hand = Rect("hand", canvas.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        Assert.True(canvas.Rect.ScreenPointToLocalPoint(new Vector2(370, 500), out var local));
        // The point is (100, 20) pixels from the canvas centre, which is (200, 40) units at scale
        // 0.5.
        Assert.Equal(new Vector2(200, 40), local);
        hand.AnchoredPosition = local + new Vector2(0, 40);
        Assert.Equal(new Vector2(370, 520), hand.WorldRect.Center);

        // A zero scale cannot be inverted, so the mapping reports failure instead of dividing by
        // zero. Even the point at the rectangle's own centre then counts as outside.
        hand.Transform.LocalScale = Vector3.Zero;
        Assert.False(hand.ScreenPointToLocalPoint(new Vector2(370, 500), out _));
        Assert.False(hand.ContainsScreenPoint(new Vector2(370, 520)));
    }

    [Fact]
    public void An_anchored_slide_reaches_its_height_on_unscaled_time_and_leaves_x_alone()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var panel = Rect("panel", canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(12, 0), Vector2.Zero);
        // Canvas and stretched panel are both 1920 units high and the offset is 0, hence 3840.
        float offY = canvas.Rect.Height + panel.Height + panel.AnchoredPosition.Y;
        Assert.Equal(3840f, offY);
        Time.TimeScale = 0f;
        Tweens.MoveAnchoredY(panel, offY, 0.35f).SetEase(Ease.InCubic).SetUnscaledTime();
        _host.RunSeconds(0.4f);
        Assert.Equal(new Vector2(12, offY), panel.AnchoredPosition);
    }

    /// <summary>
    /// Out-of-range values are clamped and NaN becomes 0. Math.Clamp alone would return NaN, so NaN
    /// needs handling of its own.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_between_0_and_1(float set, float expected)
    {
        var image = new SceneObject("fill").AddComponent<UIImage>();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }
}
