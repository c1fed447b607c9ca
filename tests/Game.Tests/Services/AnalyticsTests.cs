/*
 * Drives FirebaseManager over the local services and compares the log lines with the records
 * written to the events and crashes files. Initialize only starts the dependency check, so the
 * tests let simulated time pass before they expect anything to be sent. Until the check succeeds,
 * events are dropped and not queued; if it fails, that holds for the rest of the run. The same
 * start also leads to the notification permission request and to crash collection.
 */
using StackTide.Engine;
using StackTide.Sdks.Analytics;
using StackTide.Sdks.Local;

namespace StackTide.Game.Tests.Services;

public sealed class AnalyticsTests
{
    [Fact]
    public void Events_before_the_dependency_check_succeeds_are_dropped_without_a_trace_and_sent_after_it()
    {
        using var run = new ServiceRun();
        FirebaseManager.Initialize();
        FirebaseManager.LogEvent("Early");
        FirebaseManager.LogEvent("EarlyWithParams", [new Parameter("score", "12")]);
        Assert.DoesNotContain(run.Log.Entries, e => e.Message.Contains("Early"));

        // Gives the dependency check time to finish; the two events logged above must not turn up
        // later either.
        run.Seconds(1f);
        FirebaseManager.LogEvent("Start_Play");
        FirebaseManager.LogEvent("GameOver", [new Parameter("score", "120"), new Parameter("height", "7")]);
        // An empty parameter list still counts as a list, so its line ends in "with 0 params",
        // unlike the line of an event logged without one.
        FirebaseManager.LogEvent("Empty", []);

        Assert.Equal(["[Firebase] App ready.", "[Firebase] Analytics enabled", "[Firebase] Crashlytics enabled", "[Firebase] Messaging callbacks registered"],
            run.Info.Where(m => m.StartsWith("[Firebase] ") && !m.Contains("Logged")).ToList());
        Assert.Contains("[Firebase] Logged event 'Start_Play'", run.Info);
        Assert.Contains("[Firebase] Logged event 'GameOver' with 2 params", run.Info);
        Assert.Contains("[Firebase] Logged event 'Empty' with 0 params", run.Info);
        Assert.Equal(["Start_Play", "GameOver", "Empty"], run.EventNames());
        // Records are in sending order, so index 1 is GameOver, after Start_Play.
        var gameOver = run.Records(LocalAnalytics.EventsFile)[1]["params"]!.AsObject();
        Assert.Equal(["score", "height"], gameOver.Select(p => p.Key));
        Assert.Equal("120", (string)gameOver["score"]!);

        // A second call only logs that the work is done already.
        FirebaseManager.Initialize();
        Assert.Contains("[Firebase] Already initialized.", run.Info);
    }

    [Fact]
    public void Ad_revenue_carries_its_six_parameters_in_order_with_the_value_last_as_a_number_even_when_names_are_empty()
    {
        using var run = new ServiceRun();
        FirebaseManager.Initialize();
        run.Seconds(1f);
        FirebaseManager.LogRevenueToFirebase(new("unit", "INTER", "", "", 0.0123));

        var record = run.Records(LocalAnalytics.EventsFile).Single();
        Assert.Equal("ad_impression", (string)record["event"]!);
        var p = record["params"]!.AsObject();
        // The order is checked as well as the names, since the keys are compared as a sequence in
        // the order they were written.
        Assert.Equal(["ad_platform", "ad_source", "ad_unit_name", "ad_format", "currency", "value"], p.Select(kv => kv.Key));
        Assert.Equal(["MAX", "", "", "INTER", "USD"], p.Take(5).Select(kv => (string)kv.Value!));
        // The cast throws if the value was stored as text, so this also proves that it was sent as
        // a number.
        Assert.Equal(0.0123, (double)p["value"]!);
        Assert.Equal(["Logged ad revenue to Firebase: 0.0123", "Logged ad unit to Firebase: ", "Logged ad network to Firebase: "],
            run.Info.Where(m => m.StartsWith("Logged ad ")).ToList());
    }

    [Fact]
    public void A_failed_dependency_check_logs_one_error_and_drops_every_event_for_the_rest_of_the_run()
    {
        using var run = new ServiceRun("""{ "analytics": { "dependencyStatus": "UnavailableMissing" } }""");
        FirebaseManager.Initialize();
        run.Seconds(1f);
        FirebaseManager.LogEvent("Start_Play");
        FirebaseManager.LogEvent("GameOver", [new Parameter("score", "1")]);
        FirebaseManager.LogRevenueToFirebase(new("unit", "BANNER", "net", "", 0.1));
        run.Seconds(2f);

        Assert.Equal(["[Firebase] Could not resolve dependencies: UnavailableMissing"], run.Errors);
        Assert.DoesNotContain(run.Log.Entries, e => e.Message.Contains("Logged") || e.Message.Contains("Messaging callbacks registered") || e.Message.StartsWith("[FCM]"));
        // The file must not even exist, which shows that nothing was written to it, not even an
        // empty record.
        Assert.False(File.Exists(run.PathOf(LocalAnalytics.EventsFile)));
    }

    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(32, false, 0)]
    [InlineData(33, true, 0)]
    [InlineData(33, false, 1)]
    [InlineData(34, false, 1)]
    public void From_API_level_33_a_missing_notification_permission_is_asked_for_once(int apiLevel, bool granted, int requests)
    {
        using var run = new ServiceRun($$"""{ "os": { "apiLevel": {{apiLevel}}, "notificationPermission": {{(granted ? "true" : "false")}} } }""");
        FirebaseManager.Initialize();
        run.Seconds(2f);
        var os = (LocalOperatingSystem)run.Services.OperatingSystem;
        // The expected list has one entry or none, so an extra request during the two seconds
        // fails the test.
        Assert.Equal(Enumerable.Repeat("android.permission.POST_NOTIFICATIONS", requests), os.Requests);
        Assert.Empty(run.Errors);
    }

    private sealed class Faulty : Component
    {
        public string? Fault;
        protected override void OnFrame()
        {
            // The field is cleared before the throw, so each assigned text fails one frame only
            // and the two faults can be counted.
            if (Fault is { } f) { Fault = null; throw new InvalidOperationException(f); }
        }
    }

    [Fact]
    public void An_exception_a_component_lets_escape_becomes_a_crash_report_once_crash_collection_is_on()
    {
        // With rethrow off, an escaped exception ends up in the log and does not stop the test.
        using var run = new ServiceRun(rethrow: false);
        var faulty = new SceneObject("Faulty").AddComponent<Faulty>();
        faulty.Fault = "before the check";
        run.Frames();
        FirebaseManager.Initialize();
        run.Seconds(1f);
        faulty.Fault = "the tray lost a slot";
        run.Frames();

        // Both failures are logged as errors, but only the second has a crash record, because the
        // first came before crash collection was on.
        Assert.Equal(2, run.Errors.Count(m => m.StartsWith("Faulty on 'Faulty' failed")));
        var crash = run.Records(LocalAnalytics.CrashesFile).Single();
        Assert.Equal("System.InvalidOperationException", (string)crash["type"]!);
        Assert.Equal("the tray lost a slot", (string)crash["message"]!);
        Assert.False((bool)crash["fatal"]!);
        Assert.Contains(nameof(Faulty), (string)crash["stack"]!);
    }
}
