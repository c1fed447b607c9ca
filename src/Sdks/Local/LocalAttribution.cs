/*
 * Stands in for an install-attribution service, with its answers taken from options and its
 * records kept in local files. InitSDK must come first with a key; StartSDK then works once and
 * delivers the conversion after a delay. Delivery looks the receiver up by its object's name and
 * calls its methods by reflection. The device identifier is read or made on first need, and that
 * step also decides whether this counts as a first launch.
 */
using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using StackTide.Engine;
using StackTide.Sdks.Attribution;

namespace StackTide.Sdks.Local;

/// <summary>
/// Install attribution on this machine. It keeps its own device identifier in attribution/device.json, answers a
/// start with the conversion of a local install ("Organic", unless services.json stages another), calls the receiver's
/// methods by name on the main thread, and writes ad-revenue records to attribution/ad-revenue.jsonl. Without a
/// developer key it says so once and stays off. The key is kept in memory only.
/// </summary>
internal sealed class LocalAttribution : IAttribution
{
    public const string DeviceFile = "attribution/device.json";
    public const string RevenueFile = "attribution/ad-revenue.jsonl";

    private readonly GameHost _host;
    private readonly ServiceRecords _records;
    private readonly StandInConfig.AttributionOptions _options;
    private string? _deviceId;
    /// <summary>
    /// Set while the identifier is made, when no usable device file was found; read only after that
    /// step.
    /// </summary>
    private bool _firstLaunch;
    private string? _devKey;
    private string _receiver = "";
    /// <summary>
    /// Set by an InitSDK without a key; while it is set, StartSDK and LogAdRevenue do nothing.
    /// </summary>
    private bool _off;
    private bool _started;

    public LocalAttribution(GameHost host, ServiceRecords records, StandInConfig.AttributionOptions options)
    {
        _host = host;
        _records = records;
        _options = options;
    }

    public string CustomerUserId { get; private set; } = "";
    public bool IsDebug { get; private set; }

    public void InitSDK(string devKey, string appId, Component receiver)
    {
        Log.Debug("AppsFlyer: initialised");
        // Only the name is kept and it is looked up at each delivery, so a renamed object gets no
        // calls, while another object that bears the name does.
        _receiver = receiver.SceneObject.Name;
        if (string.IsNullOrEmpty(devKey))
        {
            if (!_off) Log.Warning("AppsFlyer: no developer key was given (STACKTIDE_APPSFLYER_DEV_KEY or the setting \"AppsFlyerDevKey\"), so install attribution stays off.");
            _off = true;
            return;
        }
        _devKey = devKey;
    }

    public void SetCustomerUserId(string id) => CustomerUserId = id ?? "";
    public void SetIsDebug(bool debug) => IsDebug = debug;

    public void StartSDK()
    {
        if (_off || _devKey is null || _started) return;
        _started = true;
        // Called for its side effect: it settles _firstLaunch before the answer below reads it.
        GetAppsFlyerId();
        _host.MainThread.PostAfter(_options.Latency, () =>
        {
            if (_options.ConversionError is { } error) Deliver("onConversionDataFail", error);
            else
            {
                // Cloned because a field is added below, which must not change the configured
                // conversion.
                var data = _options.Conversion?.DeepClone().AsObject()
                           ?? new JsonObject { ["af_status"] = "Organic", ["af_message"] = "organic install" };
                // A value staged in the options wins; only a missing or null one is filled in.
                data["is_first_launch"] ??= _firstLaunch;
                Deliver("onConversionDataSuccess", data.ToJsonString());
            }
            // Sent after the conversion, whether that succeeded or failed.
            if (_options.AppOpen is { } open) Deliver("onAppOpenAttribution", open.ToJsonString());
        });
    }

    public string GetAppsFlyerId() => _deviceId ??= LoadOrMakeDeviceId();

    public Dictionary<string, object?>? CallbackStringToDictionary(string? text)
    {
        if (text is null) return null;
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) return null;
            var result = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var (k, v) in obj) result[k] = Plain(v);
            return result;
        }
        catch (JsonException) { return null; }

        // The order of the cases matters: whole numbers are tried before doubles, so 3 becomes a
        // long and 2.5 a double. Nested objects and arrays stay JSON text.
        static object? Plain(JsonNode? v) => v switch
        {
            null => null,
            JsonValue jv when jv.TryGetValue(out string? s) => s,
            JsonValue jv when jv.TryGetValue(out bool b) => b,
            JsonValue jv when jv.TryGetValue(out long l) => l,
            JsonValue jv when jv.TryGetValue(out double d) => d,
            _ => v.ToJsonString(),
        };
    }

    public void AFLog(string methodName, string text) => Log.Info($"AppsFlyer: {methodName}: {text}");

    public void LogAdRevenue(AdRevenueData data, Dictionary<string, string> additionalParameters)
    {
        if (_off || _devKey is null) return;
        // Copied into a nested object, so an additional parameter cannot overwrite one of the
        // record's own fields.
        var extra = new JsonObject();
        foreach (var (k, v) in additionalParameters) extra[k] = v;
        _records.Append(RevenueFile, new JsonObject
        {
            ["monetizationNetwork"] = data.MonetizationNetwork,
            ["mediationNetwork"] = data.MediationNetwork.ToString(),
            ["currency"] = data.CurrencyIso4217Code,
            ["revenue"] = data.EventRevenue,
            ["customerUserId"] = CustomerUserId,
            ["additionalParameters"] = extra,
        });
    }

    /// <summary>Calls a public method taking one text on the receiver's components, as the real service addresses its receiver.</summary>
    private void Deliver(string method, string text)
    {
        var target = SceneObject.Find(_receiver);
        if (target is null)
        {
            Log.Warning($"AppsFlyer: no object named '{_receiver}' receives {method}.");
            return;
        }
        // Loops over a copy, because a called method may add or remove components.
        foreach (var c in target.Components.ToArray())
        {
            // Matches a public instance method with exactly one string parameter; components
            // without it are skipped.
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public, [typeof(string)]);
            if (m is null) continue;
            try { m.Invoke(c, [text]); }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what the receiver threw. This throws the inner exception with
                // its stack trace kept, and the remaining components are not called.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
    }

    /// <summary>The largest device file read; the one this service writes is under a hundred bytes.</summary>
    public const long MaxDeviceFileBytes = 64 * 1024;

    /// <summary>
    /// Returns the kept identifier if the file holds one, a temporary one if the file is out of
    /// reach, or else a new one that it tries to save. A null path skips the files, so the
    /// identifier lasts for this session only.
    /// </summary>
    private string LoadOrMakeDeviceId()
    {
        string? path = _records.PathOf(DeviceFile);
        var file = path is null ? default : DataFile.Read(path, MaxDeviceFileBytes);
        if (file.Status is DataFileStatus.CannotRead or DataFileStatus.TooLarge)
        {
            // Not damaged, only out of reach now: keep it for a later launch that can read it.
            Log.Warning($"AppsFlyer: {path} cannot be read ({file.Reason}); it is left as it is and this session uses a device identifier of its own.");
            // Returns before _firstLaunch is set: a file that exists but cannot be read does not
            // count as a first launch.
            return NewDeviceId();
        }
        if (file.IsRead)
        {
            try
            {
                // Empty text is treated like a missing identifier. A value that is not text makes
                // GetValue throw InvalidOperationException, which is caught below as damage too.
                if (JsonNode.Parse(file.Bytes)?["deviceId"]?.GetValue<string>() is { Length: > 0 } kept) return kept;
                throw new JsonException("no \"deviceId\" text in it");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                string aside = ServiceRecords.AsidePath(path!);
                try { File.Move(path!, aside); }
                catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
                Log.Warning($"AppsFlyer: {path} could not be read ({LogText.Escape(e.Message)}); it was kept as {aside} and a new device identifier is made.");
            }
        }
        _firstLaunch = true;
        string id = NewDeviceId();
        if (path is not null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Written beside the target and then moved over it, so a write that is cut short
                // does not leave half a device file.
                File.WriteAllText(path + ".tmp", new JsonObject { ["deviceId"] = id }.ToJsonString());
                File.Move(path + ".tmp", path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The identifier is still returned and used; a later launch that finds no file
                // makes another.
                Log.Warning($"AppsFlyer: cannot keep the device identifier in {path} ({e.Message}).");
            }
        }
        return id;
    }

    /// <summary>
    /// Milliseconds since 1970, a dash, then 10 and 9 digits padded with zeros: draws of 42 and 7
    /// give 0000000042000000007. The largest int has ten digits, so the length of that part is
    /// fixed.
    /// </summary>
    private static string NewDeviceId() =>
        $"{DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}-{RandomNumberGenerator.GetInt32(int.MaxValue):D10}{RandomNumberGenerator.GetInt32(1_000_000_000):D9}";
}
