using Hoistcraft.Meta;

namespace Hoistcraft.Tests.meta;

/// <summary>The whole road from the end of a level to the next level's scene, as the player takes it.</summary>
public sealed class LevelEndRoadTests
{
    private static string[] Progressions(EndLevelBed bed) => bed.ProductEvents()
        .Where(e => e.GetProperty("event").GetString() == "progression")
        .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("progression")[0].GetString())
        .ToArray();

    [Fact]
    public void WinClaimTheMultiplierLandTheCoinsAndPlayTheNextLevelThenLoseAndSkip()
    {
        using var bed = new EndLevelBed(settings: new[] { ("ads.rewarded.length", "1"), ("ads.interstitial.length", "1") });
        bed.WaitForAds();

        // Level 1 won: the panel shows, the claim's ad is watched, the multiplied coins land in the counter.
        bed.Play(4f);
        var win = bed.Win();
        Assert.True(bed.Until(() => win.Dooberometer!.ActiveSelf, 4f));
        var panel = win.Dooberometer!.GetComponent<DooberometerHandler>()!;
        bed.Press(bed.Host.Find("ClaimButton")!);
        int multiplier = DooberometerHandler.MultiplierAt(panel.rotZ);
        Assert.True(bed.Until(() => panel.disableTouch, 3f));
        bed.Network.Card!.Close();
        Assert.True(bed.Until(() => bed.Balance == 50 * multiplier, 2f));
        Assert.Equal((50 * multiplier).ToString(), CoinManager.instance!.txtCoinsValue!.text);
        Assert.True(bed.Until(() => win.IsClosing, 2f));
        bed.StepUntilLevelShown();
        Assert.Equal("Level_1_2", bed.ActiveScene);
        Assert.Equal(2, bed.StoredLevel);
        Assert.Equal((50 * multiplier).ToString(), CoinManager.instance!.txtCoinsValue!.text);

        // Level 2 lost: skipped with a rewarded ad, which plays level 3 next.
        bed.Play(3f);
        var lost = bed.Lose();
        bed.Seconds(0.5f);
        Assert.True(bed.Until(() => bed.Network.IsRewardedReady(bed.Ads.rewardedAdUnitId), 5f));
        bed.Press(bed.Host.Find("SkipButton")!);
        Assert.True(bed.Until(() => lost.IsClosing, 3f));
        bed.Network.Card!.Close();
        bed.StepUntilLevelShown();
        Assert.Equal("Level_1_3", bed.ActiveScene);
        Assert.Equal(3, bed.StoredLevel);
        Assert.Equal(50 * multiplier, bed.Balance);

        Assert.Equal(new[] { "complete Level-0001", "fail Level-0002" }, Progressions(bed));
        Assert.Equal(new[] { (1, true), (3, false) }, bed.LevelEnds);
        var ads = bed.ProductEvents().Where(e => e.GetProperty("event").GetString() == "ad")
            .Select(e => e.GetProperty("action").GetString() + " " + e.GetProperty("adType").GetString()).ToArray();
        Assert.Equal(2, ads.Count(a => a == "reward_received rewarded_video"));
    }
}
