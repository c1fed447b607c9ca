using System.Collections;
using StackTide.Engine;
using StackTide.Sdks;
using StackTide.Sdks.Analytics;
using StackTide.Sdks.Ads;
using StackTide.Sdks.Messaging;

namespace StackTide.Game;

/// <summary>
/// The one road of the game's analytics events, with crash reports and push messages. Until the analytics service
/// says its dependencies are there, every event is dropped without a trace; after a failed check, for the whole run.
/// </summary>
public static class FirebaseManager
{
    private const string NotificationPermission = "android.permission.POST_NOTIFICATIONS";

    private static bool isInitialized;
    // The run the flag belongs to: a new game in the same process (tests) starts from a clear flag.
    private static AppServices? _run;
    private static AnalyticsApp? _app;

    /// <summary>The analytics service's application instance, once the check has succeeded.</summary>
    internal static AnalyticsApp? App => _app;

    private static AppServices Services
    {
        get
        {
            var services = AppServices.Current;
            if (!ReferenceEquals(services, _run))
            {
                _run = services;
                isInitialized = false;
                _app = null;
            }
            return services;
        }
    }

    public static void Initialize()
    {
        var services = Services;
        if (isInitialized)
        {
            Log.Info("[Firebase] Already initialized.");
            return;
        }
        services.Analytics.CheckAndFixDependenciesAsync().ContinueWithOnMainThread(task =>
        {
            if (!ReferenceEquals(_run, services)) return;
            // A check that could not run at all is reported as its task ended, like any status that is not available.
            string status = task.IsCompletedSuccessfully ? task.Result.ToString() : task.Status.ToString();
            if (task.IsCompletedSuccessfully && task.Result == DependencyStatus.Available)
            {
                _app = services.Analytics.DefaultInstance;
                isInitialized = true;
                Log.Info("[Firebase] App ready.");
                services.Analytics.SetAnalyticsCollectionEnabled(true);
                Log.Info("[Firebase] Analytics enabled");
                services.Analytics.IsCrashlyticsCollectionEnabled = true;
                Log.Info("[Firebase] Crashlytics enabled");
                InitFirebaseMessaging();
            }
            else
            {
                Log.Error(string.Format("[Firebase] Could not resolve dependencies: {0}", status));
            }
        });
    }

    /// <summary>Push set-up, once the dependency check has succeeded.</summary>
    public static void InitFirebaseMessaging()
    {
        var services = Services;
        services.Messaging.TokenReceived += OnTokenReceived;
        services.Messaging.MessageReceived += OnMessageReceived;
        Log.Info("[Firebase] Messaging callbacks registered");
        services.Messaging.RequestPermissionAsync().ContinueWithOnMainThread(_ => CheckNotificationPermission());
    }

    /// <summary>From API level 33 the system asks the user before notifications may show; the answer is not read.</summary>
    internal static void CheckNotificationPermission()
    {
        try
        {
            var os = Services.OperatingSystem;
            int apiLevel = os.GetStaticInt("android.os.Build$VERSION", "SDK_INT");
            if (apiLevel >= 33 && !os.HasUserAuthorizedPermission(NotificationPermission))
                os.RequestUserPermission(NotificationPermission);
        }
        catch (Exception e)
        {
            Log.Error("Error checking Android SDK_INT: " + e.Message);
        }
    }

    public static void OnTokenReceived(object? sender, TokenReceivedEventArgs e)
    {
        // The token addresses this device: it is never written anywhere.
        Log.Info("[FCM] Token received");
    }

    public static void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        // The sender and the data come from outside: a newline in them must not start a log line of its own.
        Log.Info("[FCM] Message from: " + LogText.Escape(e.Message.From));
        foreach (var (key, value) in e.Message.Data) Log.Info("    " + LogText.Escape(key) + " = " + LogText.Escape(value));
    }

    public static void LogEvent(string eventName)
    {
        if (!IsReady) return;
        Services.Analytics.LogEvent(eventName);
        Log.Info("[Firebase] Logged event '" + eventName + "'");
    }

    public static void LogEvent(string eventName, Parameter[] parameters)
    {
        if (!IsReady) return;
        ArgumentNullException.ThrowIfNull(parameters);
        Services.Analytics.LogEvent(eventName, parameters);
        Log.Info(string.Format("[Firebase] Logged event '{0}' with {1} params", eventName, parameters.Length));
    }

    public static void LogRevenueToFirebase(AdInfo adInfo)
    {
        if (!IsReady) return;
        Parameter[] parameters =
        [
            new("ad_platform", "MAX"),
            new("ad_source", adInfo.NetworkName ?? ""),
            new("ad_unit_name", adInfo.Placement ?? ""),
            new("ad_format", adInfo.AdFormat ?? ""),
            new("currency", "USD"),
            new("value", adInfo.Revenue),
        ];
        Services.Analytics.LogEvent("ad_impression", parameters);
        Log.Info(string.Format("Logged ad revenue to Firebase: {0}", adInfo.Revenue));
        Log.Info("Logged ad unit to Firebase: " + adInfo.Placement);
        Log.Info("Logged ad network to Firebase: " + adInfo.NetworkName);
    }

    /// <summary>Waits a frame at a time until the task has ended, then raises its exception if it faulted.</summary>
    public static IEnumerator AwaitTask(Task task)
    {
        while (!task.IsCompleted) yield return null;
        if (task.IsFaulted) throw task.Exception!;
    }

    /// <summary>Takes both push handlers off again.</summary>
    public static void RemoveMessagingCallbacks()
    {
        var messaging = Services.Messaging;
        messaging.MessageReceived -= OnMessageReceived;
        messaging.TokenReceived -= OnTokenReceived;
    }

    private static bool IsReady
    {
        get
        {
            _ = Services;
            return isInitialized;
        }
    }
}
