namespace Hoistcraft.Services.RemoteConfig;

/// <summary>The remote service's push messaging: the device's messaging token, announced on the main thread.</summary>
public interface IPushMessaging
{
    /// <summary>Raised with the token soon after the first subscriber arrives, and again whenever it changes.</summary>
    event Action<string>? TokenReceived;
}
