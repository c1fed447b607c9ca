/*
 * Launches the game through its splash with the attribution service on local data, and checks the
 * settings, log lines and files that result. The usual path is the same: build a ServiceRun with
 * seeded settings, plant any device file, start the splash, advance time until the callbacks have
 * come, then assert. Staged conversion and app-open data enters through the JSON given to
 * ServiceRun. The order matters, because the key and the planted files have to be in place before
 * the splash brings the service up.
 */
using StackTide.Engine;
using StackTide.Game.Scenes;
using StackTide.Sdks.Local;
using Xunit.Abstractions;

namespace StackTide.Game.Tests.Services;

public sealed class AttributionTests(ITestOutputHelper output)
{
    private const string Key = "k3yForTheTestsOnly0000";

    /// <summary>
    /// Handed to ServiceRun as its settings action, so the key is in the store before StartSplash.
    /// A test that seeds more settings calls this inside its own lambda, and the test for a missing
    /// key leaves it out.
    /// </summary>
    private static void WithKey(SettingsStore s) => s.SetString(SplashScene.DevKeySetting, Key);

    [Fact]
    public void The_user_id_is_made_once_saved_at_once_and_kept_across_launches()
    {
        using var first = new ServiceRun(settings: WithKey);
        first.StartSplash();
        first.Seconds(1f);
        string id = first.Host.Settings.GetString("userId");
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", id);
        // One id is held under two settings keys, "userId" and UserIdKey, and both must agree.
        Assert.Equal(id, first.Host.Settings.GetString(AppsFlyerInit.UserIdKey));
        // Reads the file on disk rather than the store in memory, while the run is still open:
        // this is what shows that the id was saved at once and not on exit.
        Assert.Contains($"\"userId\": \"{id}\"", File.ReadAllText(first.PathOf(SettingsStore.FileName)));
        var service = (LocalAttribution)first.Services.Attribution;
        Assert.Equal(id, service.CustomerUserId);
        Assert.False(service.IsDebug);
        Assert.True(Globals.appsFlyerInit);
        string device = first.Host.Settings.GetString(AppsFlyerInit.DeviceIdKey);
        Assert.NotEmpty(device);

        // The second launch must find the first one's user id and device id and make neither anew.
        using var second = first.Relaunch();
        second.Host.Settings.SetString("unrelated", "x");
        second.StartSplash();
        second.Seconds(1f);
        Assert.Equal(id, second.Host.Settings.GetString("userId"));
        Assert.Equal(id, second.Host.Settings.GetString(AppsFlyerInit.UserIdKey));
        Assert.Equal(device, second.Host.Settings.GetString(AppsFlyerInit.DeviceIdKey));
    }

    [Fact]
    public void A_device_with_UserID_but_no_userId_keeps_its_UserID_and_makes_no_userId()
    {
        // Seeds UserIdKey alone. "userId" stays absent, which is the case where no id may be
        // generated.
        using var run = new ServiceRun(settings: s => { WithKey(s); s.SetString(AppsFlyerInit.UserIdKey, "kept-id"); });
        run.StartSplash();
        // Two frames are enough here, since only the user id is checked and no conversion result
        // is awaited.
        run.Frames(2);
        Assert.False(run.Host.Settings.HasKey("userId"));
        Assert.Equal("kept-id", ((LocalAttribution)run.Services.Attribution).CustomerUserId);
    }

    public static TheoryData<string, string, string, string> Conversions => new()
    {
        // staged conversion data (none: the local install), then the stored network, campaign and site id
        { "null", "Organic", "", "" },
        { """{ "af_status": "Non-organic", "media_source": "tide_ads", "campaign": "spring", "af_siteid": "s1" }""", "tide_ads", "spring", "s1" },
        { """{ "af_status": "organic", "media_source": "lower_case_counts_as_paid", "af_siteid": null }""", "lower_case_counts_as_paid", "earlier", "null" },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void The_conversion_result_is_stored_and_summed_up_in_one_line(string conversion, string network, string campaign, string site)
    {
        // In a $$ raw string only double braces are holes, so the single ones stay literal JSON.
        // The conversion text goes in unquoted, as an object or as null.
        using var run = new ServiceRun($$"""{ "attribution": { "conversion": {{conversion}} } }""",
            s => { WithKey(s); s.SetString(AppsFlyerInit.CampaignKey, "earlier"); });
        run.StartSplash();
        run.Seconds(1f);

        var stored = run.Host.Settings;
        Assert.Equal((network, campaign, site), (stored.GetString(AppsFlyerInit.NetworkKey), stored.GetString(AppsFlyerInit.CampaignKey), stored.GetString(AppsFlyerInit.SiteIdKey)));
        Assert.Equal(run.Services.Attribution.GetAppsFlyerId(), stored.GetString(AppsFlyerInit.DeviceIdKey));
        // Empty values still keep their labels: the first row's line ends in "Network: Organic,
        // Campaign: , Site Id: ".
        Assert.Single(run.Info, $"QX: User App Conversion Attribution Details, Network: {network}, Campaign: {campaign}, Site Id: {site}");
    }

    [Theory]
    [InlineData("conversion")]
    [InlineData("appOpen")]
    public void Data_without_a_status_ends_in_an_error_line_with_the_stack_trace_and_stores_nothing(string key)
    {
        // An app-open arrives after a conversion; that one fails so that nothing at all is stored.
        string staged = key == "conversion" ? """{ "conversion": { "media_source": "x" } }""" : """{ "conversionError": "offline", "appOpen": { "campaign": "c" } }""";
        using var run = new ServiceRun($$"""{ "attribution": {{staged}} }""", WithKey);
        run.StartSplash();
        run.Seconds(1f);

        var error = Assert.Single(run.Errors);
        // The class name can be looked for because the logged stack trace names the type that
        // threw.
        Assert.Contains(nameof(AppsFlyerInit), error);
        Assert.DoesNotContain(run.Info, m => m.StartsWith("QX: "));
        // The three checks are joined by "or", so a single stored key fails the test.
        Assert.False(run.Host.Settings.HasKey(AppsFlyerInit.NetworkKey) || run.Host.Settings.HasKey(AppsFlyerInit.CampaignKey) || run.Host.Settings.HasKey(AppsFlyerInit.DeviceIdKey));
        // The app-open data is logged before its missing status raises the error, and after the
        // failed conversion. It is written out again as compact JSON, hence no spaces inside the
        // braces.
        if (key == "appOpen")
            Assert.Equal(["AppsFlyer: onConversionDataFail: offline", """AppsFlyer: attributionData: {"campaign":"c"}"""], run.Info.Where(m => m.StartsWith("AppsFlyer: ")));
    }

    [Fact]
    public void Without_a_developer_key_the_service_says_so_once_and_stays_off()
    {
        using var run = new ServiceRun();
        run.StartSplash();
        run.Seconds(1.5f);
        // A second init by hand, possible because the splash has set Instance by now. The warning
        // must still be there only once afterwards.
        AppsFlyerInit.Instance!.init();
        run.Seconds(1f);

        Assert.Single(run.Warnings, m => m.StartsWith("AppsFlyer: no developer key was given"));
        Assert.DoesNotContain(run.Info, m => m.StartsWith("QX: "));
        Assert.False(run.Host.Settings.HasKey(AppsFlyerInit.NetworkKey));
        Assert.False(File.Exists(run.PathOf(LocalAttribution.RevenueFile)));
    }

    [Fact]
    public void A_damaged_device_file_is_kept_aside_and_the_service_makes_a_new_identifier()
    {
        using var run = new ServiceRun(settings: WithKey);
        // Planted between building the run and starting the splash, so the service meets the
        // damaged file on its first read.
        Directory.CreateDirectory(run.PathOf("attribution"));
        File.WriteAllText(run.PathOf(LocalAttribution.DeviceFile), "{ half a file");
        run.StartSplash();
        run.Seconds(1f);

        Assert.Single(run.Warnings, m => m.Contains("a new device identifier is made"));
        Assert.Single(Directory.GetFiles(run.PathOf("attribution"), "device.json.corrupt-*"));
        // The settings and the rewritten device file must hold the same new identifier.
        Assert.Contains(run.Host.Settings.GetString(AppsFlyerInit.DeviceIdKey), File.ReadAllText(run.PathOf(LocalAttribution.DeviceFile)));
    }

    [Theory]
    [MemberData(nameof(SpecialFiles.CannotReadNow), MemberType = typeof(SpecialFiles))]
    public void A_device_file_that_cannot_be_read_now_is_left_alone_and_the_session_uses_an_identifier_of_its_own(string kind)
    {
        using var run = new ServiceRun(settings: WithKey);
        string path = run.PathOf(LocalAttribution.DeviceFile);
        // When Make returns false the test ends here, with nothing asserted for that kind.
        if (!SpecialFiles.Make(kind, path, output)) return;
        using var guard = SpecialFiles.Guard(path);
        run.StartSplash();
        run.Seconds(1f);

        Assert.False(guard.Freed, "the splash waited on the pipe");
        // Lines about the developer key share the "AppsFlyer: " prefix and are left out of the
        // count.
        var line = Assert.Single(run.Warnings, m => m.StartsWith("AppsFlyer: ") && !m.Contains("developer key"));
        Assert.Contains("cannot be read (", line);
        Assert.Contains("this session uses a device identifier of its own", line);
        Assert.True(SpecialFiles.IsStill(kind, path));
        // The folder holds device.json and nothing else: an unreadable file, unlike a damaged one,
        // gets neither a ".corrupt-" copy nor a replacement.
        Assert.Equal(["device.json"], Directory.GetFileSystemEntries(run.PathOf("attribution")).Select(Path.GetFileName));
        string id = run.Services.Attribution.GetAppsFlyerId();
        Assert.NotEmpty(id);
        // The session's own identifier is still stored and the conversion still summed up, so the
        // unreadable file costs only the link to the old identifier.
        Assert.Equal(id, run.Host.Settings.GetString(AppsFlyerInit.DeviceIdKey));
        Assert.Single(run.Info, m => m.StartsWith("QX: User App Conversion Attribution Details"));
    }
}
