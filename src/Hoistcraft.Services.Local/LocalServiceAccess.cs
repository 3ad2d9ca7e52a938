using Hoistcraft.Services.Ads;

namespace Hoistcraft.Services;

/// <summary>The stand-ins seen through the services of an engine, for the window's drawing and for tests.</summary>
public static class LocalServiceAccess
{
    extension(OutsideServices services)
    {
        /// <summary>The local ad network when it serves.</summary>
        public LocalAdNetwork? LocalAds => services.Ads as LocalAdNetwork;
    }
}
