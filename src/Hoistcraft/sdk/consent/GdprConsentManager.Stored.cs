using Hoistcraft.Engine;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;

namespace Quillmoth;

/// <summary>The stored consent and its announcement: the statics the SDK layer reads and subscribes to.</summary>
public partial class GdprConsentManager : Component
{
    public const string ConsentVerifiedKey = "consentVerified";
    public const string ConsentStateKey = "consentState";
    public const string AnalyticsConsentKey = "hasAnalyticsConsent";
    public const string AdvertisementConsentKey = "hasAdvertisementConsent";

    private static readonly EngineLocal<GdprConsentManager?> instance = new(EngineLifetime.Run);
    private static readonly EngineLocal<Action<ConsentInfo>?> consentVerified = new();
    // Each run reads consent from its own stored settings, not from another run's answer.
    private static readonly EngineLocal<ConsentInfo> consentInfo = new(EngineLifetime.Run, () => new ConsentInfo());

    public static GdprConsentManager? Instance { get => instance.Value; protected set => instance.Value = value; }

    /// <summary>Raised with the current <see cref="GdprConsentInfo"/> when the consent question is settled.</summary>
    public static event Action<ConsentInfo>? OnGdprConsentVerified
    {
        add => consentVerified.Value += value;
        remove => consentVerified.Value -= value;
    }

    public static ConsentInfo GdprConsentInfo { get => consentInfo.Value; set => consentInfo.Value = value; }

    /// <summary>The consent flow is switched on.</summary>
    public static bool enableGDPRConsent => true;

    public static bool showFixConsentBanner => false;

    /// <summary>A manager component lives in the scenes.</summary>
    public static bool Exists => Instance.IsAlive();

    public static bool HasAnalyticsConsent() => StoredSettings.GetInt(AnalyticsConsentKey, 0) != 0 || !enableGDPRConsent;

    public static bool HasAdvertisementConsent() => StoredSettings.GetInt(AdvertisementConsentKey, 0) != 0 || !enableGDPRConsent;

    public static bool IsConsentVerifiedStored => StoredSettings.HasKey(ConsentVerifiedKey);

    /// <summary>A fresh snapshot from stored settings.</summary>
    public static ConsentInfo GetConsentInfo()
    {
        var state = (ConsentState)StoredSettings.GetInt(ConsentStateKey, 0);
        if (!enableGDPRConsent) return new ConsentInfo(state, true, true, true);
        if (IsConsentVerifiedStored) return new ConsentInfo(state, true, HasAnalyticsConsent(), HasAdvertisementConsent());
        return new ConsentInfo(state, false, false, false);
    }

    /// <summary>Stores <see cref="GdprConsentInfo"/>; "consentVerified" only for a known state.</summary>
    protected static void SaveConsent()
    {
        var info = GdprConsentInfo;
        if (info.ConsentState != ConsentState.Unknown) StoredSettings.SetInt(ConsentVerifiedKey, 1);
        StoredSettings.SetInt(ConsentStateKey, (int)info.ConsentState);
        StoredSettings.SetInt(AnalyticsConsentKey, info.AnalyticsConsentGiven ? 1 : 0);
        StoredSettings.SetInt(AdvertisementConsentKey, info.AdvertiseConsentGiven ? 1 : 0);
    }

    protected static void RaiseConsentVerified() => consentVerified.Value?.Invoke(GdprConsentInfo);
}
