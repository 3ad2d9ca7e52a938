using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Services.Ads;
using Hoistcraft.Services.Analytics;
using Hoistcraft.Services.Attribution;
using Hoistcraft.Services.Haptics;
using Hoistcraft.Services.RemoteConfig;

namespace Hoistcraft.Services;

/// <summary>
/// The outside services of one engine, behind their interfaces. Each is created on first use as the
/// local stand-in over <see cref="Settings"/> and the data folder; a test or host may install others first.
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

    /// <summary>The data folder's "services.json" with <see cref="LaunchSettings"/> on top, read on first use.</summary>
    public ServiceSettings Settings
    {
        get
        {
            if (settings == null)
            {
                settings = ServiceSettings.Load(Application.DataPath, LaunchSettings);
                (engine ?? GameEngine.Current).Quitting += () => settings?.ReportUnreadFileKeys();
            }
            return settings;
        }
        set => settings = value;
    }

    public IAdNetwork Ads
    {
        get
        {
            if (ads == null)
            {
                var local = new LocalAdNetwork(Settings);
                (engine ?? GameEngine.Current).AddSystem(local);
                ads = local;
            }
            return ads;
        }
        set => ads = value;
    }

    /// <summary>The local ad network when it serves, for the window's drawing and for tests.</summary>
    public LocalAdNetwork? LocalAds => Ads as LocalAdNetwork;

    public IProductAnalytics ProductAnalytics
    {
        get
        {
            if (productAnalytics == null)
            {
                var local = new LocalProductAnalytics(Application.DataPath);
                // A session that is still open ends with the application.
                (engine ?? GameEngine.Current).Quitting += local.EndSession;
                productAnalytics = local;
            }
            return productAnalytics;
        }
        set => productAnalytics = value;
    }

    /// <summary>The device's haptics: a short generated click and a counter for tests.</summary>
    public IHaptics Haptics
    {
        get => haptics ??= new LocalHaptics();
        set => haptics = value;
    }

    public IRemoteAnalytics RemoteAnalytics
    {
        get => remoteAnalytics ??= new LocalRemoteAnalytics(Application.DataPath);
        set => remoteAnalytics = value;
    }

    public IRemoteConfig RemoteConfig
    {
        get
        {
            if (remoteConfig == null)
            {
                var local = new LocalRemoteConfig(Settings, Application.DataPath);
                (engine ?? GameEngine.Current).AddSystem(local);
                remoteConfig = local;
            }
            return remoteConfig;
        }
        set => remoteConfig = value;
    }

    public IPushMessaging Messaging
    {
        get
        {
            if (messaging == null)
            {
                var local = new LocalPushMessaging(Settings);
                (engine ?? GameEngine.Current).AddSystem(local);
                messaging = local;
            }
            return messaging;
        }
        set => messaging = value;
    }

    public IAttribution Attribution
    {
        get => attribution ??= new LocalAttribution(Application.DataPath);
        set => attribution = value;
    }
}
