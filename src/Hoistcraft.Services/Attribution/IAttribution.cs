namespace Hoistcraft.Services.Attribution;

public enum AttributionEnvironment { Sandbox = 0, Production = 1 }

public enum AttributionLogLevel { Verbose, Debug, Info, Warn, Error, Suppress }

/// <summary>How the attribution service is started. The app token is a secret: never log it in the clear.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public bool AllowSuppressLogLevel { get; }
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; set; }
}

/// <summary>The attribution service: measures installs and sessions by itself once started.</summary>
public interface IAttribution
{
    bool IsStarted { get; }
    void Start(AttributionConfig config);
    /// <summary>The device's push token; kept until the service starts when given earlier.</summary>
    void SetDeviceToken(string token);
}
