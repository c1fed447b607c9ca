namespace StackTide.Sdks.RemoteConfig;

public enum LastFetchStatus { Success, Failure, Pending }

/// <summary>What the service knows about its last fetch.</summary>
public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime);

/// <summary>One value of the remote configuration, as the text it was sent as.</summary>
public sealed record ConfigValue(string StringValue);

/// <summary>The remote configuration: fetch with a cache age, activate what was fetched, read the active values.</summary>
public interface IRemoteConfig
{
    /// <summary>Fetches the values unless a cached fetch is younger than <paramref name="cacheExpiration"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    ConfigInfo Info { get; }

    /// <summary>Makes the fetched values the active ones; the result says whether anything changed.</summary>
    Task<bool> ActivateAsync();

    IReadOnlyDictionary<string, ConfigValue> AllValues { get; }
}
