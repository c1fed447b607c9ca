using System.Collections;
using StackTide.Engine;
using StackTide.Sdks;

namespace StackTide.Game;

/// <summary>
/// The splash's start-up: starts every outside service in a fixed order without waiting for any, keeps the splash up
/// for its minimum time, hides the banner and loads the game scene. The services answer later, to the kept managers.
/// </summary>
public class SplashInitializer : Component
{
    private string HomeScene = "MainScene";
    private float minSplashTime = 3.0f;
    private float _startTime;

    protected override void OnFirstFrame()
    {
        _startTime = Time.ScaledTime;
        StartRoutine(InitializeAll());
    }

    private IEnumerator InitializeAll()
    {
        _startTime = Time.ScaledTime;
        FirebaseManager.Initialize();
        Start(FacebookManager.Instance, nameof(FacebookManager), m => m.Initialize());
        Start(AdsManager.Instance, nameof(AdsManager), m => m.Initialize());
        Start(AppsFlyerInit.Instance, nameof(AppsFlyerInit), m => m.init());
        InitializeAudienceNetwork();

        float elapsed = Time.ScaledTime - _startTime;
        if (elapsed < minSplashTime) yield return new WaitSeconds(minSplashTime - elapsed);
        if (AdsManager.Instance is not null) AdsManager.Instance.ToggleBannerVisibility(false);
        StackTide.Engine.Scenes.Load(HomeScene);
    }

    /// <summary>A manager missing from the splash scene is named in the log; the start-up goes on without it.</summary>
    private static void Start<T>(T? manager, string name, Action<T> start) where T : Component
    {
        if (manager is null)
        {
            Log.Error($"SplashInitializer: the splash scene has no {name}; that service is not started.");
            return;
        }
        start(manager);
    }

    private void InitializeAudienceNetwork()
    {
        var network = AppServices.Current.AdNetwork;
        network.SetDataProcessingOptions([], 0, 0);
        network.Initialize();
    }

    /// <summary>Waits a frame at a time until the task has ended, then raises its exception if it faulted.</summary>
    private IEnumerator AwaitTask(Task task) => FirebaseManager.AwaitTask(task);

    /// <summary>The notification-permission step, then a frame's wait.</summary>
    private IEnumerator InitMessagingPermissions()
    {
        FirebaseManager.CheckNotificationPermission();
        yield return null;
    }

    private void GetIOSAttPermission() { }
}
