using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Services;
using Hoistcraft.Services.Attribution;

namespace Quillmoth;

/// <summary>
/// Starts the attribution service once consent allows it (at most once per run) and hands it the device's
/// push token. The app token is configuration: the "attribution.appToken" service setting overrides the
/// boot scene's value, and it is never logged in the clear.
/// </summary>
public class AttributionController : Component
{
    public const string AppTokenSetting = "attribution.appToken";

    /// <summary>The live controller (the name is the SDK layer's own).</summary>
    private static readonly EngineLocal<AttributionController?> instance = new(EngineLifetime.Run);
    private static readonly EngineLocal<bool> started = new();
    private static readonly EngineLocal<bool> debugBuild = new();

    public static AttributionController? Instace { get => instance.Value; private set => instance.Value = value; }

    public string appTokenAndroid = "";
    /// <summary>The other phone platform's token; not used here.</summary>
    public string appTokenIOS = "";
    public AttributionEnvironment attributionEnvironment = AttributionEnvironment.Production;

    /// <summary>The service has been started in this run.</summary>
    public static bool sdkInitialized { get => started.Value; set => started.Value = value; }
    public static bool isDebugBuild { get => debugBuild.Value; set => debugBuild.Value = value; }

    private bool subscribed;

    private static IAttribution Attribution => OutsideServices.Current.Attribution;

    protected override void OnCreate()
    {
        Hoistcraft.RunLongService.Claim(Instace, this, self => Instace = self);
        isDebugBuild = Application.IsDevelopmentBuild;
    }

    protected override void OnEnable()
    {
        if (!ReferenceEquals(Instace, this)) return;
        if (!subscribed) GdprConsentManager.OnGdprConsentVerified += OnConsentVerified;
        subscribed = true;
        if (StoredSettings.GetInt(GdprConsentManager.AnalyticsConsentKey, 1) == 1 && !sdkInitialized) InitAttribution();
    }

    protected override void OnDisable()
    {
        if (subscribed) GdprConsentManager.OnGdprConsentVerified -= OnConsentVerified;
        subscribed = false;
    }

    protected override void OnStart()
    {
        if (!ReferenceEquals(Instace, this)) return;
        if (GdprConsentManager.HasAnalyticsConsent() && GdprConsentManager.HasAdvertisementConsent() && !sdkInitialized) InitAttribution();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instace, this)) Instace = null;
    }

    private void OnConsentVerified(ConsentInfo info)
    {
        if (info.AnalyticsConsentGiven && !sdkInitialized) InitAttribution();
    }

    public void InitAttribution()
    {
        if (sdkInitialized) return;
        if (isDebugBuild) attributionEnvironment = AttributionEnvironment.Sandbox;
        var config = new AttributionConfig(AppToken(), attributionEnvironment, true)
        {
            LogLevel = AttributionLogLevel.Info,
            SendInBackground = true,
        };
        Attribution.Start(config);
        sdkInitialized = true;
        Log.Debug("Attribution SDK initialised.");
    }

    /// <summary>Passes the messaging service's token to attribution as the device's push token.</summary>
    public static void SetMessagingToken(string token) => Attribution.SetDeviceToken(token);

    private string AppToken()
    {
        var configured = OutsideServices.Current.Settings.GetString(AppTokenSetting);
        return string.IsNullOrWhiteSpace(configured) ? appTokenAndroid : configured.Trim();
    }
}
