using Hoistcraft.Engine;
using Hoistcraft.Services.Ads;
using Hoistcraft.Services.Analytics;
using Hoistcraft.Services.Attribution;
using Hoistcraft.Services.Haptics;
using Hoistcraft.Services.RemoteConfig;

namespace Hoistcraft.Services;

/// <summary>
/// Makes the outside services of one engine on first use. The host installs one
/// (<see cref="OutsideServices.Factory"/>); the game itself only sees the interfaces.
/// </summary>
public interface IOutsideServiceFactory
{
    IAdNetwork CreateAds(ServiceSettings settings, GameEngine engine);
    IProductAnalytics CreateProductAnalytics(GameEngine engine);
    IRemoteAnalytics CreateRemoteAnalytics(GameEngine engine);
    IRemoteConfig CreateRemoteConfig(ServiceSettings settings, GameEngine engine);
    IPushMessaging CreateMessaging(ServiceSettings settings, GameEngine engine);
    IAttribution CreateAttribution(GameEngine engine);
    IHaptics CreateHaptics(GameEngine engine);
}
