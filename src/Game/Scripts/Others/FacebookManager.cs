using StackTide.Engine;
using StackTide.Sdks;
using StackTide.Sdks.Social;

namespace StackTide.Game;

/// <summary>The social platform's app events: started once from the splash, then one "AdImpression" per paid ad.</summary>
public class FacebookManager : Component
{
    private static FacebookManager? _instance;

    /// <summary>The kept instance of the running game; one left behind by a game that has stopped does not count.</summary>
    public static FacebookManager? Instance => SingleInstance.Live(_instance);

    private static ISocialPlatform Platform => AppServices.Current.Social;

    protected override void OnCreate()
    {
        if (!SingleInstance.Claim(this, ref _instance)) return;
    }

    public void Initialize()
    {
        var platform = Platform;
        if (platform.IsInitialized)
        {
            platform.ActivateApp();
            return;
        }
        Globals.isFbInitialized = false;
        platform.Init(() =>
        {
            platform.ActivateApp();
            Globals.isFbInitialized = true;
        }, OnHideUnity);
    }

    /// <summary>While the platform's own screens cover the game, the game stands still.</summary>
    private static void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    public void FBLogAdImpression(double impressionValue)
    {
        var platform = Platform;
        if (!platform.IsInitialized)
        {
            Log.Warning("Facebook SDK not initialized. Cannot log AdImpression event.");
            return;
        }
        var parameters = new Dictionary<string, object>
        {
            ["fb_currency"] = "USD",
            ["Ad_Impression_Value"] = impressionValue,
        };
        platform.LogAppEvent("AdImpression", (float)impressionValue, parameters);
        Log.Info(string.Format("[FB] Logged ad impression: {0}", impressionValue));
    }
}
