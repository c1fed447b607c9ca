/*
 * Checks the splash's fixed 3 s wait and the managers that survive a scene change. The first test
 * runs once with default services and once with services that take 30 s to answer, and expects the
 * same timing from both. The second loads the splash again from the menu and makes sure that the
 * new managers give way to the ones already kept.
 */
using StackTide.Engine;
using StackTide.Game.Scenes;
using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Services;

public sealed class SplashTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("""{ "analytics": { "latency": 30, "dependencyStatus": "UnavailableOther" }, "social": { "latency": 30 }, "ads": { "initLatency": 30 }, "attribution": { "latency": 30 } }""")]
    public void The_splash_starts_every_service_in_its_first_frame_and_opens_the_game_scene_after_3_s_whatever_they_answer(string? config)
    {
        using var run = new ServiceRun(config, s => s.SetString(SplashScene.DevKeySetting, "k3yForTheTestsOnly0000"));
        run.StartSplash();
        run.Frames();
        Assert.True(((LocalAdNetwork)run.Services.AdNetwork).IsInitialized);
        Assert.Empty(((LocalAdNetwork)run.Services.AdNetwork).DataProcessingOptions);
        Assert.True(Globals.appsFlyerInit);
        Assert.True(run.Host.Settings.HasKey(AppsFlyerInit.UserIdKey));

        // One frame plus 2.9 s is about 2.92 s, still short of the wait; another 0.15 s gives
        // about 3.07 s and passes it. Both sides are checked, so a shorter or longer wait fails.
        run.Seconds(2.9f);
        Assert.Equal(SplashScene.Name, run.Host.Scenes.ActiveSceneName);
        run.Seconds(0.15f);
        Assert.Equal(MainScene.Name, run.Host.Scenes.ActiveSceneName);
        Assert.NotNull(run.Host.FindFirst<RemoteConfigManager>());
        Assert.False(run.AdViews.BannerStrip.ActiveSelf);
    }

    [Fact]
    public void The_kept_managers_outlive_the_scene_change_and_later_copies_destroy_themselves()
    {
        using var run = new ServiceRun();
        run.StartSplash();
        var ads = AdsManager.Instance;
        var social = FacebookManager.Instance;
        var attribution = AppsFlyerInit.Instance;
        run.Seconds(3.2f);
        Assert.Equal(MainScene.Name, run.Host.Scenes.ActiveSceneName);
        // Taken before the clock jumps to a far later time, so a copy that stamped the setting on
        // waking would leave a different value.
        string stamp = run.Host.Settings.GetString("LastAdTime");
        AdCooldownManager.Clock = () => 4_000_000_000;

        run.Host.Scenes.LoadNow(SplashScene.Name);
        // The copies are counted after a frame has run, when those that destroyed themselves are
        // gone.
        run.Frames();
        Assert.Same(ads, AdsManager.Instance);
        Assert.Same(social, FacebookManager.Instance);
        Assert.Same(attribution, AppsFlyerInit.Instance);
        Assert.Single(run.Host.FindAll<AdsManager>());
        Assert.Single(run.Host.FindAll<FacebookManager>());
        Assert.Single(run.Host.FindAll<AppsFlyerInit>());
        Assert.Equal("AppsFlyerInit", attribution!.Name);
        Assert.True(EngineObject.Alive(ads!));
        // The copy neither replaced the instance nor stamped the time.
        Assert.Equal(stamp, run.Host.Settings.GetString("LastAdTime"));
    }
}
