using StackTide.Engine;
using StackTide.Sdks;
using StackTide.Sdks.Attribution;

namespace StackTide.Game;

/// <summary>
/// Starts install attribution with the user identifier and stores what it says about the install. One instance
/// lives for the whole application; the service finds it by its object's name, "AppsFlyerInit".
/// </summary>
public class AppsFlyerInit : Component, IConversionDataReceiver
{
    public const string UserIdKey = "UserID";
    public const string NetworkKey = "AF_Network";
    public const string CampaignKey = "AF_Campaign";
    public const string SiteIdKey = "AF_SiteID";
    public const string DeviceIdKey = "AF_ID";

    private static AppsFlyerInit? _instance;

    /// <summary>The kept instance of the running game; one left behind by a game that has stopped does not count.</summary>
    public static AppsFlyerInit? Instance => SingleInstance.Live(_instance);

    /// <summary>The attribution account's developer key, supplied per deployment (never built in, never logged).</summary>
    public string devkey = "";
    public string appID = "";

    private static IAttribution Attribution => AppServices.Current.Attribution;

    protected override void OnCreate()
    {
        if (!SingleInstance.Claim(this, ref _instance)) return;
        // The attribution service addresses its callbacks to this name.
        SceneObject.Name = "AppsFlyerInit";
    }

    public void init()
    {
        appID = "";
        if (!Settings.HasKey(UserIdKey)) Settings.SetString(UserIdKey, PlayerPrefManager.userId);
        Attribution.InitSDK(devkey, appID, this);
        Attribution.SetCustomerUserId(Settings.GetString(UserIdKey));
        Attribution.SetIsDebug(false);
        Attribution.StartSDK();
        Globals.appsFlyerInit = true;
    }

    public void onConversionDataSuccess(string conversionData)
    {
        try
        {
            if (!StoreAttribution(conversionData)) return;
            Log.Info("QX: User App Conversion Attribution Details, Network: " + Settings.GetString(NetworkKey) +
                     ", Campaign: " + Settings.GetString(CampaignKey) + ", Site Id: " + Settings.GetString(SiteIdKey));
        }
        catch (Exception e)
        {
            Log.Error(e.StackTrace ?? "");
        }
    }

    public void onConversionDataFail(string error) => Attribution.AFLog("onConversionDataFail", error);

    public void onAppOpenAttribution(string attributionData)
    {
        try
        {
            Attribution.AFLog("attributionData", attributionData ?? "null");
            StoreAttribution(attributionData);
        }
        catch (Exception e)
        {
            Log.Error(e.StackTrace ?? "");
        }
    }

    public void onAppOpenAttributionFailure(string error) => Attribution.AFLog("onAppOpenAttributionFailure", error);

    public void didReceivePurchaseRevenueValidationInfo(string validationInfo)
    {
        if (validationInfo is not null) Attribution.AFLog("didReceivePurchaseRevenueValidationInfo", validationInfo);
    }

    /// <summary>Steps shared by the conversion and the app-open callbacks; false when they end quietly (no dictionary, a null status).</summary>
    private bool StoreAttribution(string? data)
    {
        var values = Attribution.CallbackStringToDictionary(data);
        if (values is null) return false;
        // A missing status throws (the guard's error line); a null one ends the callback quietly.
        var raw = values["af_status"];
        if (raw is null) return false;
        var status = (string)raw;
        if (!string.Equals(status, "Organic", StringComparison.Ordinal))
        {
            CopyIfPresent(values, "media_source", NetworkKey);
            CopyIfPresent(values, "campaign", CampaignKey);
            CopyIfPresent(values, "af_siteid", SiteIdKey);
        }
        else
        {
            Settings.SetString(NetworkKey, "Organic");
            Settings.SetString(CampaignKey, "");
            Settings.SetString(SiteIdKey, "");
        }
        Settings.SetString(DeviceIdKey, Attribution.GetAppsFlyerId());
        return true;
    }

    private static void CopyIfPresent(Dictionary<string, object?> values, string from, string to)
    {
        if (values.TryGetValue(from, out var v)) Settings.SetString(to, v is null ? "null" : ValueText(v));
    }

    private static string ValueText(object v) => v switch
    {
        bool b => b ? "True" : "False",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
