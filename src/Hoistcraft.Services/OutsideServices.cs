using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Services.Ads;
using Hoistcraft.Services.Analytics;
using Hoistcraft.Services.Attribution;
using Hoistcraft.Services.Haptics;
using Hoistcraft.Services.RemoteConfig;

namespace Hoistcraft.Services;

/// <summary>
/// The outside services of one engine, behind their interfaces. Each is made on first use by the
/// host's <see cref="Factory"/> over <see cref="Settings"/>; a test or host may install others first.
/// </summary>
public sealed class OutsideServices
{
    private GameEngine? engine;
    private ServiceSettings? settings;
    private IAdNetwork? ads;
    private IProductAnalytics? productAnalytics;
    private IRemoteAnalytics? remoteAnalytics;
    private IRemoteConfig? remoteConfig;
    private IPushMessaging? messaging;
    private IAttribution? attribution;
    private IHaptics? haptics;

    /// <summary>
    /// Makes the services the host runs with (the App installs the local stand-ins). It is wiring,
    /// the same for every engine of the process, so it is set once at start-up.
    /// </summary>
    public static IOutsideServiceFactory? Factory { get; set; }

    /// <summary>Settings given on the command line (<c>--set key=value</c>); they win over the settings file.</summary>
    public static IReadOnlyDictionary<string, string> LaunchSettings { get => launchSettings.Value; set => launchSettings.Value = value; }

    private static readonly EngineLocal<IReadOnlyDictionary<string, string>> launchSettings =
        new(EngineLifetime.Run, () => new Dictionary<string, string>());

    /// <summary>The services of the running engine.</summary>
    public static OutsideServices Current
    {
        get
        {
            var e = GameEngine.Current;
            var s = e.GetSystem<OutsideServices>();
            s.engine ??= e;
            return s;
        }
    }

    private GameEngine Engine => engine ??= GameEngine.Current;

    private static IOutsideServiceFactory Make =>
        Factory ?? throw new InvalidOperationException("No outside services are installed: the host sets OutsideServices.Factory at start-up.");

    /// <summary>The data folder's "services.json" with <see cref="LaunchSettings"/> on top, read on first use.</summary>
    public ServiceSettings Settings
    {
        get
        {
            if (settings == null)
            {
                settings = ServiceSettings.Load(Application.DataPath, LaunchSettings);
                Engine.Quitting += () => settings?.ReportUnreadFileKeys();
            }
            return settings;
        }
        set => settings = value;
    }

    public IAdNetwork Ads
    {
        get => ads ??= Make.CreateAds(Settings, Engine);
        set => ads = value;
    }

    /// <summary>The ad network if something has asked for it already; looking does not start one.</summary>
    public IAdNetwork? AdsIfMade => ads;

    public IProductAnalytics ProductAnalytics
    {
        get => productAnalytics ??= Make.CreateProductAnalytics(Engine);
        set => productAnalytics = value;
    }

    /// <summary>The device's haptics.</summary>
    public IHaptics Haptics
    {
        get => haptics ??= Make.CreateHaptics(Engine);
        set => haptics = value;
    }

    public IRemoteAnalytics RemoteAnalytics
    {
        get => remoteAnalytics ??= Make.CreateRemoteAnalytics(Engine);
        set => remoteAnalytics = value;
    }

    public IRemoteConfig RemoteConfig
    {
        get => remoteConfig ??= Make.CreateRemoteConfig(Settings, Engine);
        set => remoteConfig = value;
    }

    public IPushMessaging Messaging
    {
        get => messaging ??= Make.CreateMessaging(Settings, Engine);
        set => messaging = value;
    }

    public IAttribution Attribution
    {
        get => attribution ??= Make.CreateAttribution(Engine);
        set => attribution = value;
    }
}
