using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Services.Ads;
using Hoistcraft.Services.Analytics;
using Hoistcraft.Services.Attribution;
using Hoistcraft.Services.Haptics;
using Hoistcraft.Services.RemoteConfig;

namespace Hoistcraft.Services;

/// <summary>The stand-ins that play the outside services on this machine, writing what they would send under the data folder.</summary>
public sealed class LocalServiceFactory : IOutsideServiceFactory
{
    /// <summary>Makes every engine of this process run with the local stand-ins.</summary>
    public static void Install() => OutsideServices.Factory = new LocalServiceFactory();

    public IAdNetwork CreateAds(ServiceSettings settings, GameEngine engine)
    {
        var local = new LocalAdNetwork(settings);
        engine.AddSystem(local);
        return local;
    }

    public IProductAnalytics CreateProductAnalytics(GameEngine engine)
    {
        var local = new LocalProductAnalytics(Application.DataPath);
        // A session that is still open ends with the application.
        engine.Quitting += local.EndSession;
        return local;
    }

    public IRemoteAnalytics CreateRemoteAnalytics(GameEngine engine) => new LocalRemoteAnalytics(Application.DataPath);

    public IRemoteConfig CreateRemoteConfig(ServiceSettings settings, GameEngine engine)
    {
        var local = new LocalRemoteConfig(settings, Application.DataPath);
        engine.AddSystem(local);
        return local;
    }

    public IPushMessaging CreateMessaging(ServiceSettings settings, GameEngine engine)
    {
        var local = new LocalPushMessaging(settings);
        engine.AddSystem(local);
        return local;
    }

    public IAttribution CreateAttribution(GameEngine engine) => new LocalAttribution(Application.DataPath);

    /// <summary>A short generated click and a counter for tests.</summary>
    public IHaptics CreateHaptics(GameEngine engine) => new LocalHaptics();
}
