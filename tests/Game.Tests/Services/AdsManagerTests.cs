/*
 * Runs AdsManager against the local ad service with scripted loads, and reads the outcome from the
 * ad pages, the load history, the sent events and the settings. Started fixes the cooldown clock
 * at T0 and lets the first loads answer; a test then moves the clock forward itself, since
 * run.Seconds advances frames and not that clock. Whether an interstitial shows depends on a
 * loaded ad, on the time since the stored stamp and, for ordinary requests, on the count of
 * skipped first requests.
 */
using StackTide.Engine;
using StackTide.Game.Scenes;
using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Services;

public sealed class AdsManagerTests
{
    private const long T0 = 1_000_000_000;
    private const string FirstOpen = AdsManager.FirstOpenAdRequestCountKey;

    private static int StoredOnDisk(ServiceRun run, string key)
    {
        // Parses the file instead of asking the settings, so a count held only in memory is not
        // seen. A key that is absent reads as 0.
        var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(run.PathOf(SettingsStore.FileName)))!;
        return node[key] is { } v ? (int)v : 0;
    }

    /// <summary>A launch at <see cref="T0"/> with the ad manager started and its first ads loaded.</summary>
    private static (ServiceRun run, AdsManager ads) Started(string? config = null, int firstOpenCount = 0)
    {
        // The clock has to be set before the manager starts, because the launch itself stores T0
        // as the last ad time and the cooldowns run from there.
        AdCooldownManager.Clock = () => T0;
        // A firstOpenCount of 2 stands for an installation whose skipped requests are used up, so
        // the next request can show an ad at once.
        var run = new ServiceRun(config ?? """{ "analytics": { "latency": 0 } }""", s => { if (firstOpenCount > 0) s.SetInt(FirstOpen, firstOpenCount); });
        FirebaseManager.Initialize();
        var ads = run.BareAdsManager();
        ads.Initialize();
        run.Seconds(2f);
        return (run, ads);
    }

    [Fact]
    public void Failed_loads_wait_2_4_8_16_32_64_and_64_s_and_a_fill_starts_the_count_again()
    {
        var fails = string.Join(", ", Enumerable.Repeat("\"fail\"", 7));
        var (run, ads) = Started($$"""{ "analytics": { "latency": 0 }, "ads": { "interstitial": { "loadLatency": 0.5, "loads": [{{fails}}, "fill", "fail"] } } }""", firstOpenCount: 2);
        using var _ = run;
        // The seven waits add up to 190 s and the eight loads to 4 s, so 200 s are enough for the
        // fill, and a ninth load would show up in the count.
        run.Seconds(200f, frame: 0.05f);

        var loads = run.Ads.LoadHistory.Where(l => l.format == "INTER").ToList();
        Assert.Equal(8, loads.Count);
        Assert.True(loads[7].filled);
        var waits = loads.Zip(loads.Skip(1), (a, b) => b.askedAt - a.answeredAt!.Value).ToList();
        double[] expected = [2, 4, 8, 16, 32, 64, 64];
        // A retry can start only on a frame, so each wait may run over by one frame of 0.05 s.
        Assert.All(waits.Zip(expected), w => Assert.InRange(w.First, w.Second, w.Second + 0.051));
        Assert.Equal(8, run.EventNames().Count(e => e == "Int_req"));
        Assert.Single(run.EventNames(), "Int_filled");

        AdCooldownManager.Clock = () => T0 + 1000;
        ads.ShowInterstitial();
        run.Frames(2);
        run.Click(run.AdViews.InterstitialClose);
        run.Seconds(5f, frame: 0.05f);
        loads = run.Ads.LoadHistory.Where(l => l.format == "INTER").ToList();
        // Closing the ad starts the ninth load, which is scripted to fail. The tenth follows 2 s
        // later and not 64 s, which shows that the fill reset the waits.
        Assert.Equal(10, loads.Count);
        Assert.InRange(loads[9].askedAt - loads[8].answeredAt!.Value, 2, 2.051);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void The_first_two_interstitial_requests_of_an_installation_are_skipped_and_saved()
    {
        var (run, ads) = Started();
        using var _ = run;
        AdCooldownManager.Clock = () => T0 + 1000;
        for (int request = 1; request <= 2; request++)
        {
            ads.ShowInterstitial();
            run.Frames(2);
            Assert.False(run.AdViews.InterstitialPage.ActiveSelf);
            Assert.Equal(request, StoredOnDisk(run, FirstOpen));
            Assert.Equal(request, run.Errors.Count(m => m == FirstOpen));
            // A skipped request must not restart the cooldown: the stamp stays at the launch time,
            // so the third request can still show.
            Assert.Equal(T0.ToString(), run.Host.Settings.GetString("LastAdTime"));
        }
        ads.ShowInterstitial();
        run.Frames(2);
        Assert.True(run.AdViews.InterstitialPage.ActiveSelf);
        // The count stops at 2 and is not raised by requests that show an ad.
        Assert.Equal(2, StoredOnDisk(run, FirstOpen));
        Assert.Equal((T0 + 1000).ToString(), run.Host.Settings.GetString("LastAdTime"));
        Assert.Contains("Int", run.EventNames());

        run.Click(run.AdViews.InterstitialClose);
        Assert.False(run.AdViews.InterstitialPage.ActiveSelf);
        run.Seconds(1.5f);
        Assert.True(ads.isRewardedReady());
        // One request was made at the launch and one after the ad was closed; the two skipped
        // requests used up no ad.
        Assert.Equal(2, run.EventNames().Count(e => e == "Int_req"));
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    public void An_interstitial_may_show_once_20_s_have_passed_since_the_launch(long seconds, bool shown)
    {
        var (run, ads) = Started(firstOpenCount: 2);
        using var _ = run;
        AdCooldownManager.Clock = () => T0 + seconds;
        ads.ShowInterstitial();
        run.Frames(2);
        Assert.Equal(shown, run.AdViews.InterstitialPage.ActiveSelf);
        Assert.Equal(shown ? 1 : 0, run.EventNames().Count(e => e == "Int"));
    }

    [Theory]
    [InlineData(59, false)]
    [InlineData(60, true)]
    public void Returning_to_the_app_shows_an_interstitial_once_60_s_have_passed_also_on_a_fresh_installation(long seconds, bool shown)
    {
        var (run, _) = Started();
        using var __ = run;
        run.Host.SetApplicationFocus(false);
        // The clock moves while the app is out of focus, so the cooldown is judged at the moment
        // focus returns.
        AdCooldownManager.Clock = () => T0 + seconds;
        run.Host.SetApplicationFocus(true);
        run.Frames(2);

        Assert.Equal(["Game lost focus.", "Game gained focus."], run.Info.Where(m => m.StartsWith("Game ")));
        Assert.Equal(shown, run.AdViews.InterstitialPage.ActiveSelf);
        Assert.Equal(shown, run.EventNames().Contains("Int_Bg"));
        // Started left the count at 0, yet the ad may show: the return to the app neither checks
        // nor raises the count of skipped requests.
        Assert.Equal(0, run.Host.Settings.GetInt(FirstOpen));
        Assert.Equal((shown ? T0 + seconds : T0).ToString(), run.Host.Settings.GetString("LastAdTime"));
    }

    [Fact]
    public void Nothing_loaded_means_no_interstitial_and_a_warning_for_the_rewarded_ad()
    {
        var (run, ads) = Started("""{ "ads": { "interstitial": { "fill": 0 }, "rewarded": { "fill": 0 } } }""", firstOpenCount: 2);
        using var _ = run;
        AdCooldownManager.Clock = () => T0 + 1000;
        ads.ShowInterstitial();
        ads.ShowRewarded();
        run.Frames(2);
        Assert.False(run.AdViews.InterstitialPage.ActiveSelf || run.AdViews.RewardedPage.ActiveSelf);
        // Both kinds of ad were asked for, but only the rewarded one warns, and only once.
        Assert.Equal(["Rewarded ad not ready"], run.Warnings.Where(m => m.StartsWith("Rewarded")));
        Assert.Equal(T0.ToString(), run.Host.Settings.GetString("LastAdTime"));
    }
}
