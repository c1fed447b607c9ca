/*
 * Stages two service failures through ServiceRun and checks the log, the stored settings and the
 * record files for what the game made of them. The first is a dependency check that faults, after
 * which events must leave no trace; the second is app-open data that does not parse to a
 * dictionary.
 */
using StackTide.Game.Scenes;
using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Services;

/// <summary>Services that answer with a fault or with text the game cannot use: each ends in its own plain outcome.</summary>
public sealed class ServiceFaultTests
{
    [Fact]
    public void A_dependency_check_that_faults_ends_in_the_one_error_line_and_events_stay_dropped()
    {
        using var run = new ServiceRun("""{ "analytics": { "checkFails": true } }""");
        FirebaseManager.Initialize();
        run.Seconds(1f);
        // Sent after the check has had a second to fail. The further second gives a wrongly kept
        // event time to show up in the log or on disk.
        FirebaseManager.LogEvent("Start_Play");
        run.Seconds(1f);

        Assert.Equal(["[Firebase] Could not resolve dependencies: Faulted"], run.Errors);
        Assert.DoesNotContain(run.Log.Entries, e => e.Message.Contains("Logged") || e.Message.Contains("Messaging callbacks registered"));
        Assert.False(File.Exists(run.PathOf(LocalAnalytics.EventsFile)));
    }

    [Theory]
    [InlineData(null, "null")]
    [InlineData("not json", "not json")]
    [InlineData("[1, 2]", "[1, 2]")]
    public void App_open_data_that_is_no_dictionary_goes_to_the_service_log_and_ends_the_callback_silently(string? data, string logged)
    {
        using var run = new ServiceRun(settings: s => s.SetString(SplashScene.DevKeySetting, "k3yForTheTestsOnly0000"));
        run.StartSplash();
        run.Seconds(1f);
        var stored = run.Host.Settings;
        // Shows that the attribution answer has already been handled, so it cannot overwrite the
        // marker set next.
        Assert.Equal("Organic", stored.GetString(AppsFlyerInit.NetworkKey));
        // A marker value: if the callback went on past the unusable data and stored a device id,
        // "before" would be gone.
        stored.SetString(AppsFlyerInit.DeviceIdKey, "before");

        AppsFlyerInit.Instance!.onAppOpenAttribution(data!);

        Assert.Contains($"AppsFlyer: attributionData: {logged}", run.Info);
        Assert.Empty(run.Errors);
        Assert.Equal("before", stored.GetString(AppsFlyerInit.DeviceIdKey));
    }
}
