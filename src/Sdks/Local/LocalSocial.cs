/*
 * Stands in for the social platform by turning each accepted event into a JSON record handed to
 * ServiceRecords. Init must come first: its completion is posted to the host's main thread after
 * the configured latency, and events sent before then are dropped silently.
 */
using System.Text.Json.Nodes;
using StackTide.Engine;
using StackTide.Sdks.Social;

namespace StackTide.Sdks.Local;

/// <summary>
/// The social platform's app events, written to social/app-events.jsonl. services.json can have the platform cover
/// the game for a while after it started, as its own screens would.
/// </summary>
internal sealed class LocalSocial(GameHost host, ServiceRecords records, StandInConfig.SocialOptions options) : ISocialPlatform
{
    public const string EventsFile = "social/app-events.jsonl";
    public const string ActivateAppEvent = "fb_mobile_activate_app";

    private bool _starting;

    public bool IsInitialized { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        Log.Debug("Social: initialisation started");
        // Only the first call counts; the callbacks of a later one are never invoked.
        if (_starting) return;
        _starting = true;
        host.MainThread.PostAfter(options.Latency, () =>
        {
            // Set before the callback, so events logged from inside it are already recorded.
            IsInitialized = true;
            onInitComplete();
            if (options.HideGameAfter is { } after)
            {
                // Counted from completion, not from Init: with latency 1 s, HideGameAfter 5 s and
                // HideGameFor 3 s, false arrives at about 6 s and true at about 9 s.
                host.MainThread.PostAfter(after, () =>
                {
                    onHideUnity(false);
                    host.MainThread.PostAfter(options.HideGameFor, () => onHideUnity(true));
                });
            }
        });
    }

    public void ActivateApp()
    {
        if (!IsInitialized) return;
        records.Append(EventsFile, new JsonObject { ["event"] = ActivateAppEvent });
    }

    public void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object> parameters)
    {
        if (!IsInitialized) return;
        var values = new JsonObject();
        // Numbers and booleans keep their JSON type; other types become their ToString text.
        foreach (var (k, v) in parameters)
            values[k] = v switch
            {
                string s => JsonValue.Create(s),
                double d => JsonValue.Create(d),
                float f => JsonValue.Create(f),
                int i => JsonValue.Create(i),
                long l => JsonValue.Create(l),
                bool b => JsonValue.Create(b),
                _ => JsonValue.Create(v.ToString()),
            };
        var record = new JsonObject { ["event"] = logEvent, ["params"] = values };
        // Null leaves the key out, while 0 is written.
        if (valueToSum is { } sum) record["valueToSum"] = sum;
        records.Append(EventsFile, record);
    }
}
