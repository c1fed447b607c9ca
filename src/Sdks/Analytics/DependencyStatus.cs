namespace StackTide.Sdks.Analytics;

/// <summary>How the analytics service's dependency check ended; only <see cref="Available"/> lets it run.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableMissing,
    UnavailableUpdating,
    UnavailableOther,
}
