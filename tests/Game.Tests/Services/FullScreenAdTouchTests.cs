using System.Numerics;
using StackTide.Engine;
using StackTide.Game.Scenes;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Services;

/// <summary>A full-screen house ad takes the pointer from the game while it is up; its close button still works.</summary>
public sealed class FullScreenAdTouchTests
{
    private const long T0 = 1_000_000_000;

    /// <summary>A launch past its first-open skips, played from the menu into a run.</summary>
    private static (ServiceRun run, GameSession s) InPlay()
    {
        AdCooldownManager.Clock = () => T0;
        var run = new ServiceRun("""{ "ads": { "interstitial": { "loadLatency": 0.2 } } }""", s =>
        {
            s.SetInt(Globals.TutorialPassedKey, 1);
            s.SetInt(AdsManager.FirstOpenAdRequestCountKey, 2);
        });
        File.WriteAllText(run.PathOf(Sdks.Local.LocalRemoteConfig.FileName), "{}");
        run.StartSplash();
        run.Seconds(3.2f);
        Assert.Equal(MainScene.Name, run.Host.Scenes.ActiveSceneName);
        var s = new GameSession(run);
        s.Click("PlayButton");
        s.Seconds(0.7f);
        AdCooldownManager.Clock = () => T0 + 100;
        return (run, s);
    }

    [Fact]
    public void An_interstitial_that_opens_mid_carry_sends_the_piece_back_and_keeps_every_touch_until_it_closes()
    {
        var (run, s) = InPlay();
        using var _ = run;
        var piece = s.PieceInSlot(0)!;
        s.Press(0);
        s.CarryTo(0, new Vector2(0f, 5f));
        Assert.Same(piece, s.Drag.CurrentShape);

        // Back to the app after a minute away: the return-to-app interstitial covers the game.
        s.Host.SetApplicationFocus(false);
        s.Host.SetApplicationFocus(true);
        s.Frames(2);
        Assert.True(run.AdViews.InterstitialPage.ActiveSelf);
        Assert.False(s.Drag.IsDragging);
        Assert.Equal("ShapeTray", Layers.LayerToName(piece.Layer));
        Assert.Null(s.Find<MoveSnapper>().ShapeShadow);

        // The finger goes on moving and lets go under the ad: nothing drops. A press on a slot there picks nothing.
        s.CarryTo(0, new Vector2(0f, 2f));
        s.Release();
        s.Press(1);
        Assert.False(s.Drag.IsDragging);
        s.Release();
        Assert.Empty(s.PlacedPieces());

        // The close button takes its click; a finger still held from under the ad stays the ad's after it closes.
        s.Press(2);
        run.Click(run.AdViews.InterstitialClose);
        s.Frames(2);
        Assert.False(run.AdViews.InterstitialPage.ActiveSelf);
        s.CarryTo(2, new Vector2(0f, 4f));
        Assert.False(s.Drag.IsDragging);
        s.Release();

        // Then the game has its touches back.
        s.Press(1);
        Assert.True(s.Drag.IsDragging);
        s.Release();
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void A_restart_from_the_pause_menu_starts_its_run_under_the_interstitial_untouchable_until_it_is_closed()
    {
        var (run, s) = InPlay();
        using var _ = run;
        s.Click("PauseButton");
        s.Seconds(0.5f);
        s.Click("RestartButton");
        s.Seconds(1f);
        Assert.True(run.AdViews.InterstitialPage.ActiveSelf);
        Assert.Contains("Int", run.EventNames());

        // The new run's tray is in view behind the ad, yet a press on a slot picks nothing, nor do the game's buttons click.
        s.Press(1);
        s.CarryTo(1, new Vector2(0f, 3f));
        Assert.False(s.Drag.IsDragging);
        s.Release();
        Assert.Throws<InvalidOperationException>(() => s.Click("PauseButton"));

        run.Click(run.AdViews.InterstitialClose);
        s.Frames(2);
        var placed = s.DropOnTower(1, 0f);
        Assert.Equal("Shape", Layers.LayerToName(placed.Layer));
        Assert.Empty(run.Errors);
    }
}
