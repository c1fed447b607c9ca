using StackTide.Sdks.Analytics;

namespace StackTide.Game;

/// <summary>
/// The one road of the game's analytics events. Until the analytics service says it is ready, events are dropped.
/// The service itself comes with the app services; until then nothing is ever ready.
/// </summary>
public static class FirebaseManager
{
#pragma warning disable CS0649 // set by the dependency check, which arrives with the services
    private static bool isInitialized;
#pragma warning restore CS0649

    public static void LogEvent(string eventName)
    {
        if (!isInitialized) return;
    }

    public static void LogEvent(string eventName, Parameter[] parameters)
    {
        if (!isInitialized) return;
    }
}
