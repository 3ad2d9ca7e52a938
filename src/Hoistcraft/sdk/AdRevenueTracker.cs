/*
 * Subscribes one handler to the paid-revenue event of each ad format on the current ad network and
 * turns each payment into an analytics event. Initialize must run before any impression is
 * forwarded; it also fixes the debug flag that the handler reads later. Registration state is held
 * per engine, together with the network it was made on.
 */
using Hoistcraft.Engine;
using System.Globalization;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Services;
using Hoistcraft.Services.Ads;

namespace Quillmoth;

/// <summary>Forwards every paid ad impression to the remote service's analytics as "ad_impression".</summary>
public static class AdRevenueTracker
{
    private static readonly EngineLocal<bool> registered = new();
    private static readonly EngineLocal<bool> debugBuild = new();
    // Each engine has its own ad network; registering follows the network, so a new run registers again.
    private static readonly EngineLocal<IAdNetwork?> network = new();

    public static bool revenueEventRegistered { get => registered.Value; set => registered.Value = value; }
    public static bool isDebugBuild { get => debugBuild.Value; set => debugBuild.Value = value; }

    private static IAdNetwork? registeredNetwork { get => network.Value; set => network.Value = value; }

    public static void Initialize()
    {
        var network = OutsideServices.Current.Ads;
        // Both tests are needed: the flag alone would skip a replaced network, while without this
        // return a second call on the same network would add the handler again and report each
        // payment twice.
        if (revenueEventRegistered && ReferenceEquals(registeredNetwork, network)) return;
        foreach (AdFormat format in Enum.GetValues<AdFormat>()) network.Events(format).RevenuePaid += OnAdRevenuePaidEvent;
        registeredNetwork = network;
        revenueEventRegistered = true;
        isDebugBuild = Application.IsDevelopmentBuild;
    }

    public static void OnAdRevenuePaidEvent(string adUnitId, AdInfo impression)
    {
        (string, object)[] parameters =
        {
            ("ad_platform", "AppLovin"),
            ("ad_source", impression.NetworkName),
            ("ad_unit_name", adUnitId),
            ("ad_format", impression.FormatLabel),
            ("value", impression.Revenue),
            ("currency", "USD"),
            ("ad_creative_id", impression.CreativeIdentifier),
        };
        // Development builds only write the impression to the log, so test revenue does not reach
        // the remote analytics.
        if (isDebugBuild)
        {
            Log.Info($"Ad revenue paid: network {impression.NetworkName}, ad unit {adUnitId}, format {impression.FormatLabel}, "
                + $"revenue {impression.Revenue.ToString(CultureInfo.InvariantCulture)}, creative {impression.CreativeIdentifier}");
            return;
        }
        OutsideServices.Current.RemoteAnalytics.LogEvent("ad_impression", parameters);
    }
}
