namespace StackTide.Sdks.Social;

/// <summary>The social platform's app events.</summary>
public interface ISocialPlatform
{
    bool IsInitialized { get; }

    /// <summary>Starts the platform; <paramref name="onHideUnity"/> is told whether the game is shown whenever the platform's own screens cover it or give it back.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    void ActivateApp();

    void LogAppEvent(string logEvent, float? valueToSum, Dictionary<string, object> parameters);
}
