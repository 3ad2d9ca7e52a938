namespace Hoistcraft.Services.Analytics;

/// <summary>
/// The analytics half of the remote-configuration service: named events with named parameters.
/// Nothing is recorded until collection is enabled.
/// </summary>
public interface IRemoteAnalytics
{
    bool IsCollectionEnabled { get; }
    void SetAnalyticsCollectionEnabled(bool enabled);
    /// <summary>Parameter values are text, whole numbers or decimals.</summary>
    void LogEvent(string name, params (string Name, object Value)[] parameters);
}

/// <summary>Names the remote service gives its own level events.</summary>
public static class RemoteAnalyticsNames
{
    public const string LevelStart = "level_start";
    public const string LevelEnd = "level_end";
    public const string LevelName = "level_name";
    public const string Success = "success";
}
