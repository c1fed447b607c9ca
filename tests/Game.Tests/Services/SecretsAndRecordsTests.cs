/*
 * Plays the game on its local services through ServiceRun and checks what ends up in the log and
 * in the record files. One test drives a session through splash, menu, ads and a push message,
 * then searches the log and the data folder for the developer key, the ad units and the push
 * token. Another spoils and deletes an events file between events, and the last loads config texts
 * that cannot be used. Record files are read only after a flush, which waits for queued records to
 * reach the disk.
 */
using StackTide.Engine;
using StackTide.Game.Scenes;
using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Services;

public sealed class SecretsAndRecordsTests
{
    /// <summary>
    /// Distinctive strings, so a match in a log message or a file is hardly chance. The test stores
    /// these four as settings before launch and searches for them at the end, together with the
    /// token received on the way.
    /// </summary>
    private const string DevKey = "Qz7DevKeyOfTheTests4u9";
    private const string BannerUnit = "banner-unit-7f3a91";
    private const string InterstitialUnit = "inter-unit-52c8d0";
    private const string RewardedUnit = "rewarded-unit-e41b66";

    [Fact]
    public void A_whole_session_keeps_readable_records_and_no_log_line_or_record_holds_a_secret()
    {
        using var run = new ServiceRun("""{ "analytics": { "inboxPollSeconds": 0.05 } }""", s =>
        {
            s.SetString(SplashScene.DevKeySetting, DevKey);
            s.SetString(AdsManager.BannerAdUnitKey, BannerUnit);
            s.SetString(AdsManager.InterstitialAdUnitKey, InterstitialUnit);
            s.SetString(AdsManager.RewardedAdUnitKey, RewardedUnit);
            s.SetInt(AdsManager.FirstOpenAdRequestCountKey, 2);
        });
        // Holds a single key, which is the 1 counted in "Remote config values : 1" further down.
        File.WriteAllText(run.PathOf(LocalRemoteConfig.FileName), """{ "greeting": "hi" }""");
        string? token = null;
        // Subscribed before the splash starts the services, so the token cannot arrive unnoticed.
        run.Services.Messaging.TokenReceived += (_, e) => token = e.Token;
        run.StartSplash();
        // Just past the splash's 3 s wait, so the menu scene is the active one.
        run.Seconds(3.2f);
        Assert.Equal(MainScene.Name, run.Host.Scenes.ActiveSceneName);
        Assert.NotNull(token);
        // The units reach the service exactly as stored.
        Assert.True(run.Ads.IsInterstitialReady(InterstitialUnit) && run.Ads.IsRewardedAdReady(RewardedUnit));

        // Puts the cooldown clock 1000 s ahead of real time, so the interstitial is asked for long
        // after any stamp made during the splash. The clock is static and outlives the test;
        // disposing the run sets the real one again.
        AdCooldownManager.Clock = () => DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 1000;
        AdsManager.Instance!.ShowInterstitial();
        run.Frames(2);
        run.Click(run.AdViews.InterstitialClose);
        AdsManager.Instance.ToggleBannerVisibility(true);
        AdsManager.Instance.SetGameManager(run.Host.FindFirst<GameManager>()!);
        AdsManager.Instance.SetUIManager(run.Host.FindFirst<UIManager>()!);
        AdsManager.Instance.ShowRewarded();
        run.Seconds(5.5f);
        run.Click(run.AdViews.RewardedClose);
        Directory.CreateDirectory(run.PathOf(LocalPushMessaging.InboxFolder));
        File.WriteAllText(run.PathOf("push/inbox/m.json"), """{ "sender": "s", "data": { "k": "v" } }""");
        // The message is found by polling the inbox folder, so its frame is not fixed. Waiting for
        // the log line of its one data pair keeps the test independent of the machine's speed.
        run.FramesUntil(() => run.Info.Contains("    k = v"));

        // Every paid impression went to the social platform, then analytics, then attribution.
        var fanOut = run.Info.Where(m => m.StartsWith("[FB] Logged ad impression") || m.StartsWith("Logged ad revenue to Firebase") || m.StartsWith("AppsFlyer ad revenue logged"))
            .Select(m => m[..6]).ToList();
        // Six characters are enough to tell the three log lines apart, and the list keeps log
        // order. Three impressions must give the same triple three times, nine entries in all; two
        // impressions whose reports interleaved would fail.
        Assert.Equal(Enumerable.Repeat(new[] { "[FB] L", "Logged", "AppsFl" }, 3).SelectMany(x => x), fanOut);
        // Sorted by name, so this checks one impression per ad format and not the order in which
        // they were paid.
        Assert.Equal(["BANNER", "INTER", "REWARDED"], run.Records(LocalAnalytics.EventsFile).Where(r => (string)r["event"]! == "ad_impression").Select(r => (string)r["params"]!["ad_format"]!).Order());
        var revenue = run.Records(LocalAttribution.RevenueFile);
        Assert.Equal(3, revenue.Count);
        Assert.All(revenue, r => Assert.Equal(run.Host.Settings.GetString("UserID"), (string)r["additionalParameters"]!["userId"]!));
        Assert.Equal(3, run.Records(LocalSocial.EventsFile).Count(r => (string)r["event"]! == "AdImpression"));
        Assert.Contains("Remote config values : 1", run.Info);
        Assert.Contains("QX: User App Conversion Attribution Details, Network: Organic, Campaign: , Site Id: ", run.Info);

        string[] secrets = [DevKey, BannerUnit, InterstitialUnit, RewardedUnit, token!];
        foreach (var entry in run.Log.Entries)
            Assert.DoesNotContain(secrets, s => entry.Message.Contains(s, StringComparison.OrdinalIgnoreCase));
        // A record still in the queue would escape the search of the files below.
        run.FlushRecords();
        foreach (var file in Directory.GetFiles(run.DataDir, "*", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(file) == SettingsStore.FileName) continue; // where the deployment put them
            string text = File.ReadAllText(file);
            Assert.DoesNotContain(secrets, s => text.Contains(s, StringComparison.OrdinalIgnoreCase));
        }
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void Damaged_or_deleted_record_files_cost_no_other_record_and_the_game_goes_on()
    {
        using var run = new ServiceRun("""{ "analytics": { "latency": 0 } }""");
        FirebaseManager.Initialize();
        run.Frames(3);
        FirebaseManager.LogEvent("first");
        run.FlushRecords();
        // The first flush guarantees that "first" is in the file before this line. The garbage
        // ends in a newline, so it is a whole but unreadable line, not a partial one that could be
        // cut off.
        File.AppendAllText(run.PathOf(LocalAnalytics.EventsFile), "\u0000garbage{{\n");
        FirebaseManager.LogEvent("second");
        run.FlushRecords();
        // Read as raw lines, because run.Records would throw on parsing the garbage. The expected
        // three are the first event, the garbage and the second event, so nothing was rewritten or
        // joined.
        var lines = File.ReadAllLines(run.PathOf(LocalAnalytics.EventsFile));
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"first\"", lines[0]);
        Assert.Contains("\"second\"", lines[2]);

        // Takes the folder away as well as the file. The next event must create both again, and
        // the new file then holds "third" alone.
        Directory.Delete(run.PathOf("analytics"), recursive: true);
        FirebaseManager.LogEvent("third");
        Assert.Equal(["third"], run.EventNames());
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "ads": { "initLatency": "soon" } }""")]
    [InlineData("""{ "ads": { "interstitial": { "fill": 2 } } }""")]
    [InlineData("""{ "ads": { "rewarded": { "loads": ["maybe"] } } }""")]
    [InlineData("""{ "analytics": { "dependencyStatus": "Perhaps" } }""")]
    [InlineData("""{ "adds": {} }""")]
    [InlineData("""{ "os": null }""")]
    [InlineData("[]")]
    public void A_config_file_that_cannot_be_used_is_reported_in_one_line_and_the_defaults_apply(string text)
    {
        using var log = Log.Capture();
        string dir = Directory.CreateTempSubdirectory("stacktide-config-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, StandInConfig.FileName), text);
            var config = StandInConfig.Load(dir);
            // Counts entries of all levels, so a second warning or a follow-up error for the same
            // file fails too.
            var error = Assert.Single(log.Entries);
            Assert.Equal(LogLevel.Error, error.Level);
            Assert.Contains(StandInConfig.FileName, error.Message);
            // One bad value must not leak into the result: the row with a fill of 2 still reads
            // back 1.0, and the row with "soon" still reads 0.5.
            Assert.Equal(0.5, config.Ads.InitLatency);
            Assert.Equal(1.0, config.Ads.Interstitial.Fill);
            Assert.Equal("Available", config.Analytics.DependencyStatus);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
