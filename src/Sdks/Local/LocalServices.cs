using StackTide.Engine;

namespace StackTide.Sdks.Local;

/// <summary>The stand-ins for every outside service, on one host, with their records in its data folder.</summary>
public static class LocalServices
{
    /// <summary>Makes the stand-ins with the outcomes of services.json in <paramref name="dataDir"/> (none: the defaults, nothing recorded).</summary>
    public static AppServices Create(GameHost host, string? dataDir)
    {
        var config = StandInConfig.Load(dataDir);
        var records = new ServiceRecords(dataDir);
        var analytics = new LocalAnalytics(host, records, config.Analytics);
        var push = new LocalPushMessaging(host, dataDir, config.Analytics);
        var services = new AppServices
        {
            Analytics = analytics,
            Messaging = push,
            RemoteConfig = new LocalRemoteConfig(host, dataDir, config.RemoteConfig),
            Attribution = new LocalAttribution(host, records, config.Attribution),
            Social = new LocalSocial(host, records, config.Social),
            Ads = new LocalAdMediation(host, config.Ads),
            AdNetwork = new LocalAdNetwork(),
            OperatingSystem = new LocalOperatingSystem(config.Os),
        };
        services.Own(analytics);
        services.Own(push);
        // Last: what the others record while they end is still written.
        services.Own(records);
        return services;
    }

    /// <summary>Makes the stand-ins for <paramref name="host"/> from its data folder and installs them.</summary>
    public static AppServices Install(GameHost host)
    {
        var services = Create(host, host.DataDir);
        AppServices.Install(host, services);
        return services;
    }
}
