using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using StackTide.Engine;
using StackTide.Sdks.Analytics;

namespace StackTide.Sdks.Local;

/// <summary>
/// The outcomes of every stand-in, read from services.json in the data folder (documented in the README). Latencies
/// are seconds of the game's unscaled time. Defaults: everything answers within a second and every ad fills.
/// </summary>
public sealed class StandInConfig
{
    public const string FileName = "services.json";

    public AnalyticsOptions Analytics { get; set; } = new();
    public RemoteConfigOptions RemoteConfig { get; set; } = new();
    public AttributionOptions Attribution { get; set; } = new();
    public SocialOptions Social { get; set; } = new();
    public AdsOptions Ads { get; set; } = new();
    public OsOptions Os { get; set; } = new();

    public sealed class AnalyticsOptions
    {
        public double Latency { get; set; } = 0.4;
        /// <summary>The dependency check's status by name ("Available", "UnavailableMissing", ...).</summary>
        public string DependencyStatus { get; set; } = nameof(StackTide.Sdks.Analytics.DependencyStatus.Available);
        /// <summary>When set, the dependency check ends faulted instead of with a status.</summary>
        public bool CheckFails { get; set; }
        public double TokenLatency { get; set; } = 0.5;
        public double PermissionLatency { get; set; } = 0.2;
        /// <summary>How often the push inbox is looked at.</summary>
        public double InboxPollSeconds { get; set; } = 1.0;
    }

    public sealed class RemoteConfigOptions
    {
        public double Latency { get; set; } = 0.6;
    }

    public sealed class AttributionOptions
    {
        public double Latency { get; set; } = 0.7;
        /// <summary>The conversion data to deliver; none: an organic install.</summary>
        public JsonObject? Conversion { get; set; }
        /// <summary>When set, the conversion fails with this text instead.</summary>
        public string? ConversionError { get; set; }
        /// <summary>When set, an app-open attribution with this data follows the conversion.</summary>
        public JsonObject? AppOpen { get; set; }
    }

    public sealed class SocialOptions
    {
        public double Latency { get; set; } = 0.3;
        /// <summary>When set, the platform covers the game this long after it started, for <see cref="HideGameFor"/> seconds.</summary>
        public double? HideGameAfter { get; set; }
        public double HideGameFor { get; set; } = 2.0;
    }

    public sealed class AdsOptions
    {
        public double InitLatency { get; set; } = 0.5;
        public AdUnitOptions Banner { get; set; } = new() { LoadLatency = 0.5, Revenue = 0.0004 };
        public AdUnitOptions Interstitial { get; set; } = new() { LoadLatency = 0.8, Revenue = 0.012 };
        public AdUnitOptions Rewarded { get; set; } = new() { LoadLatency = 0.8, Revenue = 0.025 };
    }

    public sealed class AdUnitOptions
    {
        public double LoadLatency { get; set; } = 0.8;
        /// <summary>The share of loads that fill, 0 to 1.</summary>
        public double Fill { get; set; } = 1.0;
        /// <summary>Outcomes of the first loads in order ("fill" or "fail"); then <see cref="Fill"/> decides.</summary>
        public List<string> Loads { get; set; } = [];
        public bool DisplayFails { get; set; }
        /// <summary>US dollars paid per impression.</summary>
        public double Revenue { get; set; }
        /// <summary>Rewarded ads: seconds until the reward.</summary>
        public double Seconds { get; set; } = 5.0;
        /// <summary>Interstitial and rewarded: a loaded ad not shown within this many seconds is no longer ready; none: it stays.</summary>
        public double? ExpireSeconds { get; set; }
        /// <summary>Banners: a new ad this often while it is up.</summary>
        public double RefreshSeconds { get; set; } = 30.0;
    }

    public sealed class OsOptions
    {
        /// <summary>0: not a phone, so nothing asks for notification permission.</summary>
        public int ApiLevel { get; set; }
        public bool NotificationPermission { get; set; }
    }

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The largest services.json read; a staged file is a few hundred bytes.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>
    /// The file's outcomes, or the defaults when there is none; a file that cannot be read or used is reported in one
    /// line and left as it is. A value out of its range is reported and takes its default, the others stay.
    /// </summary>
    public static StandInConfig Load(string? dataDir)
    {
        if (dataDir is null) return new StandInConfig();
        string path = Path.Combine(dataDir, FileName);
        var file = DataFile.Read(path, MaxBytes);
        if (file.Status == DataFileStatus.Missing) return new StandInConfig();
        if (!file.IsRead)
        {
            Log.Error($"Service stand-ins: {path} cannot be read ({file.Reason}); every service runs with its defaults.");
            return new StandInConfig();
        }
        try
        {
            var config = JsonSerializer.Deserialize<StandInConfig>(file.Bytes, Json)
                         ?? throw new JsonException("the file holds null");
            config.Check();
            return config;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or NotSupportedException)
        {
            Log.Error($"Service stand-ins: {path} could not be used ({LogText.Escape(e.Message)}); every service runs with its defaults.");
            return new StandInConfig();
        }
    }

    // A day is far past any wait a session stages, and well inside what a timer's TimeSpan holds.
    private const double Day = 86400;
    private const double MinInboxPoll = 0.05;

    private void Check()
    {
        if (Analytics is null || RemoteConfig is null || Attribution is null || Social is null || Ads is null || Os is null)
            throw new InvalidDataException("a section of the file is null; leave it out to keep its defaults");
        if (!Enum.TryParse<DependencyStatus>(Analytics.DependencyStatus, ignoreCase: false, out _))
            throw new InvalidDataException($"analytics.dependencyStatus \"{Analytics.DependencyStatus}\" is none of {string.Join(", ", Enum.GetNames<DependencyStatus>())}");
        var d = new StandInConfig();
        Analytics.Latency = Seconds("analytics.latency", Analytics.Latency, d.Analytics.Latency);
        Analytics.TokenLatency = Seconds("analytics.tokenLatency", Analytics.TokenLatency, d.Analytics.TokenLatency);
        Analytics.PermissionLatency = Seconds("analytics.permissionLatency", Analytics.PermissionLatency, d.Analytics.PermissionLatency);
        // A shorter poll is a busy loop, and under a millisecond the timer rounds it to "once only".
        Analytics.InboxPollSeconds = Seconds("analytics.inboxPollSeconds", Analytics.InboxPollSeconds, d.Analytics.InboxPollSeconds, MinInboxPoll);
        RemoteConfig.Latency = Seconds("remoteConfig.latency", RemoteConfig.Latency, d.RemoteConfig.Latency);
        Attribution.Latency = Seconds("attribution.latency", Attribution.Latency, d.Attribution.Latency);
        Social.Latency = Seconds("social.latency", Social.Latency, d.Social.Latency);
        if (Social.HideGameAfter is { } after && !InRange(after, 0))
        {
            Report("social.hideGameAfter", after, 0, "none");
            Social.HideGameAfter = null;
        }
        Social.HideGameFor = Seconds("social.hideGameFor", Social.HideGameFor, d.Social.HideGameFor);
        Ads.InitLatency = Seconds("ads.initLatency", Ads.InitLatency, d.Ads.InitLatency);
        Unit("ads.banner", Ads.Banner, d.Ads.Banner);
        Unit("ads.interstitial", Ads.Interstitial, d.Ads.Interstitial);
        Unit("ads.rewarded", Ads.Rewarded, d.Ads.Rewarded);
        if (Os.ApiLevel < 0) throw new InvalidDataException("os.apiLevel must be 0 or more");

        static void Unit(string key, AdUnitOptions? u, AdUnitOptions d)
        {
            if (u is null) throw new InvalidDataException($"{key} must be an object");
            u.LoadLatency = Seconds(key + ".loadLatency", u.LoadLatency, d.LoadLatency);
            if (!(u.Fill is >= 0 and <= 1)) throw new InvalidDataException($"{key}.fill must be between 0 and 1");
            if (!double.IsFinite(u.Revenue) || u.Revenue < 0) throw new InvalidDataException($"{key}.revenue must be 0 or more");
            u.Seconds = Seconds(key + ".seconds", u.Seconds, d.Seconds);
            if (!(u.Seconds > 0)) throw new InvalidDataException($"{key}.seconds must be above 0");
            if (u.ExpireSeconds is { } expire && !InRange(expire, 0))
            {
                Report(key + ".expireSeconds", expire, 0, "none");
                u.ExpireSeconds = null;
            }
            u.RefreshSeconds = Seconds(key + ".refreshSeconds", u.RefreshSeconds, d.RefreshSeconds);
            if (!(u.RefreshSeconds > 0)) throw new InvalidDataException($"{key}.refreshSeconds must be above 0");
            foreach (var o in u.Loads ?? throw new InvalidDataException($"{key}.loads must be a list"))
                if (o is not ("fill" or "fail")) throw new InvalidDataException($"{key}.loads holds \"{o}\"; each entry is \"fill\" or \"fail\"");
        }

        static double Seconds(string key, double value, double fallback, double min = 0)
        {
            if (InRange(value, min)) return value;
            Report(key, value, min, fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }

        static bool InRange(double value, double min) => value >= min && value <= Day; // NaN is in no range

        static void Report(string key, double value, double min, string fallback) =>
            Log.Warning($"Service stand-ins: {FileName} {key} {value.ToString(CultureInfo.InvariantCulture)} is not a number of seconds from {min.ToString(CultureInfo.InvariantCulture)} to {Day}; its default {fallback} applies.");
    }
}
