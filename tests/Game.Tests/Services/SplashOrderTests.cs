/*
 * Follows the splash's start of the services and the answers that arrive once it is gone. The
 * tests launch a ServiceRun with chosen latencies, advance it by fixed amounts of game time and
 * compare the debug log, the banner or the time scale at moments placed on either side of an
 * event.
 */
using StackTide.Engine;
using StackTide.Game.Scenes;
using StackTide.Game.Tests.Support;
using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Services;

/// <summary>The splash's start of the services, and what their late answers do to the screens after it.</summary>
public sealed class SplashOrderTests
{
    private const string Key = "k3yForTheTestsOnly0000";

    [Fact]
    public void The_splash_starts_analytics_social_ads_attribution_and_the_ad_network_in_that_order_in_its_first_frame()
    {
        using var run = new ServiceRun(settings: s => s.SetString(SplashScene.DevKeySetting, Key));
        string[] starts = ["Analytics: dependency check started", "Social: initialisation started", "Ads: mediation initialisation started", "AppsFlyer: initialised", "Ad network: initialised"];
        // Keeps just the five start lines in log order and reads the log afresh on each call. The
        // second comparison, made in the menu, thus also proves that no service was started twice.
        List<string> Started() => run.Log.Messages(LogLevel.Debug).Where(starts.Contains).ToList();

        run.StartSplash();
        run.Frames();
        Assert.Equal(starts, Started());
        run.Seconds(3.2f);
        Assert.Equal(MainScene.Name, run.Host.Scenes.ActiveSceneName);
        Assert.Equal(starts, Started());
    }

    [Fact]
    public void A_banner_made_after_the_splash_has_ended_shows_on_the_menu()
    {
        using var run = new ServiceRun("""{ "ads": { "initLatency": 4 } }""");
        run.StartSplash();
        run.Seconds(3.2f);
        Assert.Equal(MainScene.Name, run.Host.Scenes.ActiveSceneName);
        Assert.False(Globals.AdsManagerInit);

        // The mediation answers at 4 s; this brings the run to 4.8 s, well after the splash gave
        // way to the menu.
        run.Seconds(1.6f);
        Assert.True(Globals.AdsManagerInit);
        Assert.True(run.AdViews.BannerStrip.ActiveSelf);
    }

    [Theory]
    [InlineData(null, 0f)]
    [InlineData(4.5, 1f)]
    public void The_social_platform_giving_the_game_back_while_paused_sets_the_time_scale_to_1(double? hideAfter, float scaleAfter)
    {
        // The number goes into JSON, where a culture with a decimal comma would turn 4.5 into
        // invalid text.
        string after = hideAfter is { } a ? a.ToString(System.Globalization.CultureInfo.InvariantCulture) : "null";
        using var run = new ServiceRun($$"""{ "social": { "latency": 0.3, "hideGameAfter": {{after}}, "hideGameFor": 1 } }""",
            st => st.SetInt(Globals.TutorialPassedKey, 1));
        File.WriteAllText(run.PathOf(LocalRemoteConfig.FileName), "{}");
        run.StartSplash();
        run.Seconds(3.2f);
        var s = new GameSession(run);
        s.Click("PlayButton");
        s.Seconds(0.7f);
        s.Click("PauseButton");
        s.Seconds(0.2f);
        Assert.Equal(0f, run.Host.Clock.TimeScale);

        // Covered from 4.8 s to 5.8 s after the start.
        s.Seconds(1.2f);
        Assert.Equal(0f, run.Host.Clock.TimeScale);
        s.Seconds(1f);
        Assert.True(s.Screens.PauseMenuUI.SceneObject.ActiveSelf);
        Assert.Equal(scaleAfter, run.Host.Clock.TimeScale);
    }
}
