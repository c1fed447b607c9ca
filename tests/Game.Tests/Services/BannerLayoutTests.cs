/*
 * Plays a launch into a run at three window sizes and compares two screen heights: the banner's
 * top edge and the lowest point of each visible tray renderer. The window is sized before the
 * splash, so the layout is built for that shape.
 */
using StackTide.Engine;
using StackTide.Game.Scenes;
using StackTide.Game.Tests.Support;

namespace StackTide.Game.Tests.Services;

/// <summary>In play the banner strip shows at the bottom of the window, and the tray must stand clear above it.</summary>
public sealed class BannerLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(480, 1040)]
    [InlineData(1280, 720)]
    public void The_tray_slots_and_their_pieces_stand_above_the_banner_in_any_window_shape(int width, int height)
    {
        using var run = new ServiceRun(settings: s => s.SetInt(Globals.TutorialPassedKey, 1));
        File.WriteAllText(run.PathOf(Sdks.Local.LocalRemoteConfig.FileName), "{}");
        run.Host.SetScreenSize(width, height);
        run.StartSplash();
        run.Seconds(3.2f);
        Assert.Equal(MainScene.Name, run.Host.Scenes.ActiveSceneName);
        var s = new GameSession(run);
        s.Click("PlayButton");
        s.Seconds(1f);

        var banner = run.AdViews.BannerStrip;
        Assert.True(banner.ActiveInHierarchy);
        float bannerTop = banner.GetComponent<UIRect>()!.WorldRect.Max.Y;
        Assert.True(bannerTop > 0f);
        var shown = s.Screens.ShapeTray!.GetComponentsInChildren<Renderer>().Where(r => r.Enabled && r.SceneObject.ActiveInHierarchy).ToList();
        // The loop below would pass on an empty list, so a minimum count comes first.
        Assert.True(shown.Count >= 6, $"only {shown.Count} renderers in the tray");
        foreach (var r in shown)
        {
            // The tray has its own camera; projecting through it gives a screen height, growing
            // upwards, that can be compared with bannerTop.
            float bottom = s.TrayCam.WorldToScreenPoint(r.WorldBounds.Min).Y;
            Assert.True(bottom > bannerTop, $"{r.Name} reaches down to {bottom}, under the banner's top {bannerTop}");
        }
    }
}
