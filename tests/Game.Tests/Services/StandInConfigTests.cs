/*
 * Exercises StandInConfig.Load against a services file that cannot be read, holds waits outside
 * their range, or holds waits exactly at the ends of it. Each test prepares FilePath first, then
 * captures the log, loads the folder, and checks the log entries together with the resulting
 * values, so the report and the fallback are pinned as a pair. xUnit builds a new instance for
 * each test case, so each works in its own temporary folder, which Dispose removes.
 */
using StackTide.Engine;
using StackTide.Sdks.Local;
using Xunit.Abstractions;

namespace StackTide.Game.Tests.Services;

public sealed class StandInConfigTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("stacktide-config-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string FilePath => Path.Combine(_dir, StandInConfig.FileName);

    public static TheoryData<string> Unusable => [SpecialFiles.Pipe, SpecialFiles.Folder, SpecialFiles.Unreadable, SpecialFiles.Large];

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_services_file_that_cannot_be_read_is_reported_in_one_line_left_as_it_is_and_the_defaults_apply(string kind)
    {
        // A kind this machine cannot make ends the test here as a pass, with the reason in the
        // output. The limit matters only to the large kind, which comes out 11 bytes over
        // MaxBytes.
        if (!SpecialFiles.Make(kind, FilePath, output, StandInConfig.MaxBytes)) return;
        using var log = Log.Capture();
        // Has to exist before Load: a reader blocked on the pipe is let go after about three
        // seconds and Freed turns true, so a hang becomes a failed assertion.
        using var guard = SpecialFiles.Guard(FilePath);

        var config = StandInConfig.Load(_dir);

        Assert.False(guard.Freed, "start-up waited on the pipe");
        var error = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains($"{StandInConfig.FileName} cannot be read (", error.Message);
        Assert.Equal(1.0, config.Analytics.InboxPollSeconds);
        Assert.Equal(0.6, config.RemoteConfig.Latency);
        Assert.True(SpecialFiles.IsStill(kind, FilePath, StandInConfig.MaxBytes));
    }

    /// <summary>
    /// 86401 is one past the highest accepted wait and 0.0001 lies under the 0.05 floor for
    /// polling; null means expireSeconds is unset by default.
    /// </summary>
    public static TheoryData<string, string, double?> OutOfRange => new()
    {
        // the staged section (' for "), the key reported, the value that applies
        { "'analytics': { 'inboxPollSeconds': 1e308 }", "analytics.inboxPollSeconds", 1.0 },
        { "'analytics': { 'inboxPollSeconds': 1e-300 }", "analytics.inboxPollSeconds", 1.0 },
        { "'analytics': { 'inboxPollSeconds': 0.0001 }", "analytics.inboxPollSeconds", 1.0 },
        { "'analytics': { 'inboxPollSeconds': 86401 }", "analytics.inboxPollSeconds", 1.0 },
        { "'remoteConfig': { 'latency': -1 }", "remoteConfig.latency", 0.6 },
        { "'ads': { 'rewarded': { 'seconds': 1e300 } }", "ads.rewarded.seconds", 5.0 },
        { "'ads': { 'interstitial': { 'expireSeconds': 1e300 } }", "ads.interstitial.expireSeconds", null },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_wait_out_of_range_is_reported_and_takes_its_default_while_the_other_staged_values_stay(string section, string key, double? applies)
    {
        // The social latency is the control value: it must survive next to the bad one, which
        // shows that a single bad wait does not discard the file.
        File.WriteAllText(FilePath, $$"""{ {{section.Replace('\'', '"')}}, "social": { "latency": 0.05 } }""");
        using var log = Log.Capture();

        var config = StandInConfig.Load(_dir);

        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith($"Service stand-ins: {StandInConfig.FileName} {key} ", warning.Message);
        double? value = key switch
        {
            "analytics.inboxPollSeconds" => config.Analytics.InboxPollSeconds,
            "remoteConfig.latency" => config.RemoteConfig.Latency,
            "ads.rewarded.seconds" => config.Ads.Rewarded.Seconds,
            _ => config.Ads.Interstitial.ExpireSeconds,
        };
        Assert.Equal(applies, value);
        Assert.Equal(0.05, config.Social.Latency);
    }

    [Fact]
    public void Waits_at_the_ends_of_their_range_are_kept_without_a_word()
    {
        // Both ends are inclusive: 0.05 for polling, 0 for a latency, 86400 at the top.
        File.WriteAllText(FilePath, """{ "analytics": { "inboxPollSeconds": 0.05, "latency": 0 }, "remoteConfig": { "latency": 86400 } }""");
        using var log = Log.Capture();

        var config = StandInConfig.Load(_dir);

        Assert.Empty(log.Entries);
        Assert.Equal((0.05, 0.0, 86400.0), (config.Analytics.InboxPollSeconds, config.Analytics.Latency, config.RemoteConfig.Latency));
    }
}
