/*
 * Checks the local social platform through FacebookManager and its record file. One test logs ad
 * revenue before and after the platform is up; the other lets the platform cover the game during
 * the splash and follows the time scale and the active scene.
 */
using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Services;

public sealed class SocialTests
{
    [Fact]
    public void An_impression_before_the_platform_is_up_is_dropped_with_a_warning_and_after_it_carries_the_revenue()
    {
        using var run = new ServiceRun();
        var social = new Engine.SceneObject("FacebookManager").AddComponent<FacebookManager>();
        social.Initialize();
        // No frame has run since Initialize, so the platform has not answered yet. The 0.5 is lost
        // for good: it is missing from the records below, not delivered late.
        social.FBLogAdImpression(0.5);
        Assert.Equal(["Facebook SDK not initialized. Cannot log AdImpression event."], run.Warnings);
        Assert.False(Globals.isFbInitialized);

        run.Seconds(1f);
        Assert.True(Globals.isFbInitialized);
        social.FBLogAdImpression(0.0123);
        // A second call on a running platform only reports another app activation, which is the
        // third record expected.
        social.Initialize();

        var records = run.Records(LocalSocial.EventsFile);
        Assert.Equal([LocalSocial.ActivateAppEvent, "AdImpression", LocalSocial.ActivateAppEvent], records.Select(r => (string)r["event"]!));
        var impression = records[1];
        // The sum is compared as a float and the parameter as a double, each at the precision it
        // is recorded with.
        Assert.Equal(0.0123f, (float)impression["valueToSum"]!);
        Assert.Equal(0.0123, (double)impression["params"]!["Ad_Impression_Value"]!);
        Assert.Equal("USD", (string)impression["params"]!["fb_currency"]!);
        Assert.Contains("[FB] Logged ad impression: 0.0123", run.Info);
    }

    [Fact]
    public void While_the_platform_covers_the_game_the_splash_wait_stands_still()
    {
        using var run = new ServiceRun("""{ "social": { "latency": 0, "hideGameAfter": 0.5, "hideGameFor": 2 } }""");
        run.StartSplash();
        run.Seconds(1f);
        Assert.Equal(0f, run.Host.Clock.TimeScale);
        // Covered from 0.5 s to 2.5 s, the 3 s wait loses 2 s and ends near 5 s. At 4.4 s the
        // splash is therefore still up with time running again, and at 5.2 s the menu has opened.
        run.Seconds(3.4f);
        Assert.Equal("SplashScene", run.Host.Scenes.ActiveSceneName);
        Assert.Equal(1f, run.Host.Clock.TimeScale);
        run.Seconds(0.8f);
        Assert.Equal("MainScene", run.Host.Scenes.ActiveSceneName);
    }
}
