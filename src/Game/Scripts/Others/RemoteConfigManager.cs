using StackTide.Engine;
using StackTide.Sdks;
using StackTide.Sdks.RemoteConfig;

namespace StackTide.Game;

/// <summary>Fetches the remote configuration each time it is created and logs how many values it holds; no value drives the game.</summary>
public class RemoteConfigManager : Component
{
    // The service's instance and its record of the fetch, held for the activation's completion.
    private IRemoteConfig? _remoteConfig;
    private ConfigInfo? _info;

    protected override void OnCreate() => CheckRemoteConfigValues();

    public Task CheckRemoteConfigValues()
    {
        Log.Info("Fetching data...");
        var fetchTask = AppServices.Current.RemoteConfig.FetchAsync(TimeSpan.Zero);
        return fetchTask.ContinueWithOnMainThread(FetchComplete);
    }

    private void FetchComplete(Task fetchTask)
    {
        if (!fetchTask.IsCompleted)
        {
            Log.Error("Retrieval hasn't finished.");
            return;
        }
        _remoteConfig = AppServices.Current.RemoteConfig;
        _info = _remoteConfig.Info;
        if (_info.LastFetchStatus == LastFetchStatus.Success)
        {
            var remoteConfig = _remoteConfig;
            var info = _info;
            remoteConfig.ActivateAsync().ContinueWithOnMainThread(_ =>
            {
                Log.Info(string.Format("Remote data loaded and ready for use. Last fetch time {0}.", info.FetchTime));
                Log.Info("Remote config values : " + remoteConfig.AllValues.Count);
            });
        }
        else
        {
            Log.Error(string.Format("{0} was unsuccessful\n{1}: {2}", nameof(FetchComplete), "LastFetchStatus", _info.LastFetchStatus));
        }
    }
}
