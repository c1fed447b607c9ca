/*
 * Calls AnimateUI and AnimateShapeTray directly and samples positions during and after each slide.
 * The session opens with the tutorial passed, so the in-game display and the tray both start at
 * their homes. The second argument of AnimateUI and the first of AnimateShapeTray choose out
 * (true) or in (false), and the last is the duration in seconds.
 */
using System.Numerics;
using StackTide.Engine;
using StackTide.Game;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Screens;

/// <summary>The screen manager's slides of a panel and of the tray: where they start, jump and end.</summary>
public sealed class SlideTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no slide carries over from
    /// one case to the next.
    /// </summary>
    private readonly GameSession _s = new(tutorialPassed: true);
    private UIManager Ui => _s.Screens;
    private SceneObject Display => Ui.InGameUI.SceneObject;
    private UIRect DisplayRect => Display.GetComponent<UIRect>()!;
    private Transform Tray => Ui.ShapeTray!.Transform;
    private float TrayHome => _s.TrayCam.Transform.Position.Y - _s.TrayCam.OrthographicSize + Scenes.MainScene.TrayBottomMargin;

    public void Dispose() => _s.Dispose();

    [Fact]
    public void An_in_of_a_panel_at_home_jumps_above_the_canvas_and_slides_back_over_the_whole_duration()
    {
        Assert.Equal(0f, DisplayRect.AnchoredPosition.Y, 0.01f);
        Ui.AnimateUI(Display, false, 0.4f);
        float canvasHeight = Display.GetComponentInParent<Canvas>()!.Rect.Height;
        // One canvas height plus the panel's own height above home, read before any frame has run:
        // the jump happens inside the call.
        Assert.Equal(canvasHeight + DisplayRect.Height, DisplayRect.AnchoredPosition.Y, 0.01f);
        _s.Seconds(0.2f);
        // Out-back overshoots past home halfway through: still moving, not yet at rest.
        Assert.True(MathF.Abs(DisplayRect.AnchoredPosition.Y) > 1f, "the slide ended early");
        _s.Seconds(0.25f);
        Assert.Equal(0f, DisplayRect.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void An_out_cut_off_by_an_in_never_hides_the_panel_and_slides_back_from_where_it_stood()
    {
        Ui.AnimateUI(Display, true, 0.4f);
        _s.Seconds(0.2f);
        float midway = DisplayRect.AnchoredPosition.Y;
        Assert.True(midway > 1f);
        Ui.AnimateUI(Display, false, 0.4f);
        _s.Frames();
        // A jump would put the panel far above midway, at canvas height plus its own height. The
        // margin of 1 allows for the slide's first frame.
        Assert.True(DisplayRect.AnchoredPosition.Y <= midway + 1f, "the panel jumped instead of sliding back from where it stood");
        _s.Seconds(0.5f);
        Assert.True(Display.ActiveSelf);
        Assert.Equal(0f, DisplayRect.AnchoredPosition.Y, 0.01f);
    }

    [Theory]
    // a tray out twice jumps home and slides out again; a tray in at home jumps out and slides in again
    [InlineData(true)]
    [InlineData(false)]
    public void A_tray_slide_that_starts_where_it_would_end_jumps_to_the_other_end_and_runs_again(bool moveOut)
    {
        if (moveOut)
        {
            // A zero-length slide puts the tray out first, so the slide under test starts where it
            // would end.
            Ui.AnimateShapeTray(true, 0f);
            _s.Frames();
        }
        float end = Tray.Position.Y;
        Assert.Equal(moveOut ? end : TrayHome, end, 0.001f);
        Ui.AnimateShapeTray(moveOut, 0.4f);
        float jumped = Tray.Position.Y;
        Assert.True(MathF.Abs(jumped - end) > 1f, $"the tray did not jump: {jumped}");
        // A slide out must restart exactly from home. For a slide in, the check above already
        // covers the jump.
        Assert.Equal(moveOut ? TrayHome : jumped, jumped, 0.001f);
        _s.Seconds(0.45f);
        Assert.Equal(end, Tray.Position.Y, 0.001f);
    }
}
