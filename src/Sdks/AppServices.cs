using System.Runtime.CompilerServices;
using StackTide.Engine;
using StackTide.Sdks.Ads;
using StackTide.Sdks.AdNetwork;
using StackTide.Sdks.Analytics;
using StackTide.Sdks.Attribution;
using StackTide.Sdks.Messaging;
using StackTide.Sdks.Platform;
using StackTide.Sdks.RemoteConfig;
using StackTide.Sdks.Social;

namespace StackTide.Sdks;

/// <summary>
/// The outside services of one running game. The executable installs a set at start-up; a host that was given none
/// (a test of the play alone) gets the local stand-ins without a data folder on first use: nothing is recorded and
/// every outcome is the default.
/// </summary>
public sealed class AppServices : IDisposable
{
    private static readonly ConditionalWeakTable<GameHost, AppServices> _byHost = new();
    private readonly List<IDisposable> _owned = [];

    public required IAnalytics Analytics { get; init; }
    public required IPushMessaging Messaging { get; init; }
    public required IRemoteConfig RemoteConfig { get; init; }
    public required IAttribution Attribution { get; init; }
    public required ISocialPlatform Social { get; init; }
    public required IAdMediation Ads { get; init; }
    public required IAdNetwork AdNetwork { get; init; }
    public required IOperatingSystem OperatingSystem { get; init; }

    /// <summary>Disposed with the set (timers, watchers, subscriptions).</summary>
    public void Own(IDisposable part) => _owned.Add(part);

    public static void Install(GameHost host, AppServices services) => _byHost.AddOrUpdate(host, services);

    public static AppServices Of(GameHost host) => _byHost.GetValue(host, static h => Local.LocalServices.Create(h, dataDir: null));

    /// <summary>The services of the running host.</summary>
    public static AppServices Current => Of(GameHost.Current);

    public void Dispose()
    {
        foreach (var part in _owned) part.Dispose();
        _owned.Clear();
    }
}
