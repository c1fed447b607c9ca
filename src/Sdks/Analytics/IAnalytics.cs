namespace StackTide.Sdks.Analytics;

/// <summary>The analytics service's application instance, taken once its dependencies are there.</summary>
public sealed record AnalyticsApp(string Name);

/// <summary>The analytics service with its crash reporting: a dependency check, two collection switches and events.</summary>
public interface IAnalytics
{
    /// <summary>Checks (and where it can, fixes) what the service needs; the task ends with the status.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    AnalyticsApp DefaultInstance { get; }

    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Collection of crash reports (exceptions the game let escape).</summary>
    bool IsCrashlyticsCollectionEnabled { get; set; }

    void LogEvent(string name);

    void LogEvent(string name, params Parameter[] parameters);
}
