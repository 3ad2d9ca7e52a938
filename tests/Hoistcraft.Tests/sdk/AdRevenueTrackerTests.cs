/*
 * Checks where a paid ad impression is reported: to remote analytics in a release build, to the
 * log in a development build. Both tests set the interstitial's revenue to 0.25, switch remote
 * collection on and share one helper that brings an interstitial on screen. They then read the
 * events or log lines that the bed collected.
 */
using Quillmoth;

namespace Hoistcraft.Tests.sdk;

public sealed class AdRevenueTrackerTests
{
    /// <summary>
    /// Waits for a loaded ad, then completes two levels before asserting that the manager offers an
    /// interstitial. The closing 0.1 s lets frames run before the caller reads the results.
    /// </summary>
    private static void ShowOneInterstitial(AdsTestBed bed)
    {
        Assert.True(bed.Until(() => bed.Network.IsInterstitialReady(AdsTestBed.InterstitialId)));
        bed.Sdk.OnLevelCompletedEvent(1);
        bed.Sdk.OnLevelCompletedEvent(2);
        Assert.True(bed.Manager.IsInterstitialAvailable());
        bed.Manager.ShowInterstitial();
        bed.Seconds(0.1f);
    }

    [Fact]
    public void ReleaseBuildSendsEachPaidImpressionToTheRemoteService()
    {
        using var bed = new AdsTestBed(settings: ("ads.interstitial.revenue", "0.25"));
        bed.Services.RemoteAnalytics.SetAnalyticsCollectionEnabled(true);
        ShowOneInterstitial(bed);

        // Single on the INTER format keeps the banner's own impression out and fails if the
        // interstitial is reported twice.
        var impression = bed.RemoteEvents().Where(e => e.GetProperty("event").GetString() == "ad_impression")
            .Select(e => e.GetProperty("params")).Single(p => p.GetProperty("ad_format").GetString() == "INTER");
        Assert.Equal("AppLovin", impression.GetProperty("ad_platform").GetString());
        Assert.Equal("LocalAdNetwork", impression.GetProperty("ad_source").GetString());
        Assert.Equal(AdsTestBed.InterstitialId, impression.GetProperty("ad_unit_name").GetString());
        // Compared to six decimals because the value is a floating-point number read back from
        // JSON.
        Assert.Equal(0.25, impression.GetProperty("value").GetDouble(), 6);
        Assert.Equal("USD", impression.GetProperty("currency").GetString());
        Assert.StartsWith("interstitial-", impression.GetProperty("ad_creative_id").GetString());
        // The banner's impression was paid too.
        Assert.Contains(bed.RemoteEvents(), e => e.GetProperty("params").TryGetProperty("ad_format", out var f) && f.GetString() == "BANNER");
    }

    [Fact]
    public void DevelopmentBuildLogsTheImpressionInsteadOfSendingIt()
    {
        using var bed = new AdsTestBed(developmentBuild: true, settings: ("ads.interstitial.revenue", "0.25"));
        bed.Services.RemoteAnalytics.SetAnalyticsCollectionEnabled(true);
        ShowOneInterstitial(bed);
        // The level events reach the service; no impression does.
        Assert.DoesNotContain(bed.RemoteEvents(), e => e.GetProperty("event").GetString() == "ad_impression");
        // One line must hold all four fragments; spread over several lines they would not match.
        Assert.Contains(bed.Host.LogLines, l => l.Contains("Ad revenue paid") && l.Contains("format INTER") && l.Contains("revenue 0.25") && l.Contains(AdsTestBed.InterstitialId));
    }
}
