namespace Hoistcraft.Services.RemoteConfig;

/// <summary>Result of the last fetch, numbered as the service numbers it.</summary>
public enum RemoteFetchStatus { Success = 0, Failure = 1, Pending = 2 }

/// <summary>One remote value: its text, read as text or as a whole number.</summary>
public readonly record struct RemoteValue(string StringValue)
{
    /// <summary>The text as a whole number; 0 when it is not one (the service's own rule).</summary>
    public long LongValue => long.TryParse(StringValue.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : 0;
}

/// <summary>
/// The remote-configuration service: defaults registered by the game, values fetched from the service and
/// made current by activation. Every task completes on the main thread, during a frame.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Checks the service's dependencies; the result is 0 when it is available.</summary>
    Task<int> CheckAndFixDependenciesAsync();
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);
    /// <summary>Fetches values; a cache of <paramref name="cacheExpiration"/> zero always asks the service.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);
    RemoteFetchStatus LastFetchStatus { get; }
    /// <summary>Why the last fetch failed; empty after a success.</summary>
    string LastFetchFailureReason { get; }
    /// <summary>Makes the fetched values current; true when anything changed.</summary>
    Task<bool> ActivateAsync();
    /// <summary>The current value of <paramref name="key"/>: activated, else its default, else empty text.</summary>
    RemoteValue GetValue(string key);
    /// <summary>Every key with a current value or a default.</summary>
    IReadOnlyCollection<string> Keys { get; }
}
