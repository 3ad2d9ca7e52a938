using Hoistcraft.Engine;

namespace Hoistcraft.Services.RemoteConfig;

/// <summary>
/// The local push messaging: a messaging token made once per run (or the "messaging.token" setting),
/// announced on the next frame after a subscriber arrives.
/// </summary>
public sealed class LocalPushMessaging : IPushMessaging, IFrameSystem
{
    public const string TokenSetting = "messaging.token";

    private Action<string>? tokenReceived;
    private bool announce;

    public LocalPushMessaging(ServiceSettings settings)
    {
        var configured = settings.GetString(TokenSetting);
        Token = string.IsNullOrWhiteSpace(configured) ? Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32)).ToLowerInvariant() : configured.Trim();
    }

    /// <summary>The device's token. A secret of the device: mask it wherever it is shown.</summary>
    public string Token { get; }

    public event Action<string>? TokenReceived
    {
        add { tokenReceived += value; announce = true; }
        remove => tokenReceived -= value;
    }

    void IFrameSystem.Frame()
    {
        if (!announce) return;
        announce = false;
        tokenReceived?.Invoke(Token);
    }
}
