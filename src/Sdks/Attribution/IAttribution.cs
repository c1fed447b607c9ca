namespace StackTide.Sdks.Attribution;

/// <summary>One paid ad impression, as the attribution service records it.</summary>
public sealed record AdRevenueData(string MonetizationNetwork, MediationNetwork MediationNetwork, string CurrencyIso4217Code, double EventRevenue);

/// <summary>
/// Install attribution. Its callbacks go by method name to the components of the receiver's scene object
/// (found by that object's name): onConversionDataSuccess, onConversionDataFail, onAppOpenAttribution,
/// onAppOpenAttributionFailure, each with one text argument.
/// </summary>
public interface IAttribution
{
    void InitSDK(string devKey, string appId, Engine.Component receiver);
    void SetCustomerUserId(string id);
    void SetIsDebug(bool debug);
    void StartSDK();

    /// <summary>The service's own identifier of this device.</summary>
    string GetAppsFlyerId();

    /// <summary>Turns callback text into a dictionary, or null when it is missing or not an object.</summary>
    Dictionary<string, object?>? CallbackStringToDictionary(string? text);

    /// <summary>The service's own log: a method name and a text.</summary>
    void AFLog(string methodName, string text);

    void LogAdRevenue(AdRevenueData data, Dictionary<string, string> additionalParameters);
}
