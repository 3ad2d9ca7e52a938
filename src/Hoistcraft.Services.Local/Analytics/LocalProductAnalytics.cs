/*
 * Turns product events into JSON lines while a session is open. Initialize opens the session and
 * EndSession closes it; between them the event methods each hand a callback to Write, which adds
 * the common fields and appends the line through JsonLinesFile. Ad revenue arrives by another
 * path: EnableAdImpressionRevenue subscribes to a network's events, and their handler ends in the
 * same Write. Events sent outside a session are dropped with a debug log line, not queued.
 */
using System.Text.Json;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Services.Ads;

namespace Hoistcraft.Services.Analytics;

/// <summary>The local product-analytics client: each event is one JSON line in "product-analytics.jsonl" of the data folder.</summary>
public sealed class LocalProductAnalytics : IProductAnalytics
{
    public const string FileName = "product-analytics.jsonl";

    private IAdNetwork? revenueSource;
    /// <summary>
    /// Held in memory only, so numbering starts at 1 for each instance and rises when a session is
    /// opened again after EndSession.
    /// </summary>
    private int sessionNumber;

    public LocalProductAnalytics(string dataFolder)
    {
        File = new JsonLinesFile(Path.Combine(dataFolder, FileName));
    }

    public JsonLinesFile File { get; }
    public bool IsInitialized { get; private set; }

    public void Initialize()
    {
        if (IsInitialized) return;
        // Must be set before the Write below, which would otherwise drop session_start.
        IsInitialized = true;
        sessionNumber++;
        Write("session_start", w => w.WriteNumber("session", sessionNumber));
    }

    public void EndSession()
    {
        if (!IsInitialized) return;
        // Written while the flag is still true, because Write drops everything once it is cleared.
        Write("session_end", w => w.WriteNumber("session", sessionNumber));
        IsInitialized = false;
    }

    public void ProgressionEvent(ProgressionStatus status, string progression1, string? progression2 = null, string? progression3 = null, int? score = null)
    {
        if (string.IsNullOrEmpty(progression1)) throw new ArgumentException("A progression event needs its first progression string.", nameof(progression1));
        Write("progression", w =>
        {
            w.WriteString("status", status switch { ProgressionStatus.Start => "start", ProgressionStatus.Complete => "complete", _ => "fail" });
            w.WriteStartArray("progression");
            w.WriteStringValue(progression1);
            if (progression2 != null) w.WriteStringValue(progression2);
            // The third level counts only under a second one: "a", null, "c" writes just ["a"], so
            // a position in the array keeps its meaning.
            if (progression2 != null && progression3 != null) w.WriteStringValue(progression3);
            w.WriteEndArray();
            if (score is int s) w.WriteNumber("score", s);
        });
    }

    public void DesignEvent(string eventId) => Write("design", w => w.WriteString("id", eventId));

    public void AdEvent(AdAction action, AdType adType, string networkName, string placement, AdErrorKind? errorKind = null)
    {
        Write("ad", w =>
        {
            w.WriteString("action", Name(action));
            w.WriteString("adType", Name(adType));
            w.WriteString("network", networkName);
            w.WriteString("placement", placement);
            if (errorKind is AdErrorKind k) w.WriteString("error", Name(k));
        });
    }

    public void EnableAdImpressionRevenue(IAdNetwork network)
    {
        // Subscribing the same network twice would write each impression twice, so a repeat call
        // does nothing.
        if (revenueSource == network) return;
        // A new network replaces the old one; without this detaching, payments from both would be
        // recorded.
        if (revenueSource != null)
            foreach (AdFormat f in Enum.GetValues<AdFormat>()) revenueSource.Events(f).RevenuePaid -= OnRevenuePaid;
        revenueSource = network;
        foreach (AdFormat f in Enum.GetValues<AdFormat>()) network.Events(f).RevenuePaid += OnRevenuePaid;
    }

    /// <summary>
    /// Goes through Write, so revenue paid while no session is open is dropped, although the
    /// subscription stays.
    /// </summary>
    private void OnRevenuePaid(string adUnitId, AdInfo info)
    {
        Write("impression", w =>
        {
            w.WriteString("network", info.NetworkName);
            w.WriteString("adUnit", adUnitId);
            w.WriteString("format", info.FormatLabel);
            w.WriteNumber("revenue", info.Revenue);
        });
    }

    private void Write(string kind, Action<Utf8JsonWriter> members)
    {
        if (!IsInitialized)
        {
            Log.Debug($"Product analytics is not started; '{kind}' event dropped.");
            return;
        }
        // The callback runs inside Append, between the object's opening and closing braces, so
        // members may only add named properties.
        File.Append(w =>
        {
            w.WriteString("event", kind);
            w.WriteString("utc", DateTime.UtcNow.ToString("O"));
            // Seconds to three decimals, for example 12.34567 becomes 12.346.
            w.WriteNumber("time", Math.Round(Time.UnscaledTime, 3));
            members(w);
        });
    }

    public static string Name(AdAction a) => a switch
    {
        AdAction.Request => "request",
        AdAction.Loaded => "loaded",
        AdAction.Show => "show",
        AdAction.Clicked => "clicked",
        AdAction.RewardReceived => "reward_received",
        _ => "failed_show",
    };

    public static string Name(AdType t) => t switch { AdType.Banner => "banner", AdType.Interstitial => "interstitial", _ => "rewarded_video" };

    public static string Name(AdErrorKind k) => k switch
    {
        AdErrorKind.UnableToPrecache => "unable_to_precache",
        AdErrorKind.Offline => "offline",
        AdErrorKind.Undefined => "undefined",
        AdErrorKind.NoFill => "no_fill",
        _ => "unknown",
    };
}
