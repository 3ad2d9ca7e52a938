/*
 * Follows a level's end through popup, ad, reward and scene change, checking at each stage what
 * the player sees, what is stored and what is logged. The first test ends levels through
 * EndLevelBed and closes the ads by hand; the second boots a shipped variant, lets AutoPlayer win
 * a level and then taps the plain claim button. Events are read back from the local analytics
 * file.
 */
using System.Globalization;
using System.Numerics;
using Hoistcraft.Debug;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;
using Hoistcraft.Meta;
using Hoistcraft.Services;
using Hoistcraft.Services.Analytics;

namespace Hoistcraft.Tests.meta;

/// <summary>The whole road from the end of a level to the next level's scene, as the player takes it.</summary>
public sealed class LevelEndRoadTests
{
    /// <summary>
    /// Turns each progression event into its status and first progression entry, such as "complete
    /// Level-0001", in the order logged.
    /// </summary>
    private static string[] Progressions(EndLevelBed bed) => bed.ProductEvents()
        .Where(e => e.GetProperty("event").GetString() == "progression")
        .Select(e => e.GetProperty("status").GetString() + " " + e.GetProperty("progression")[0].GetString())
        .ToArray();

    [Fact]
    public void WinClaimTheMultiplierLandTheCoinsAndPlayTheNextLevelThenLoseAndSkip()
    {
        // Both ad kinds are cut to one second, so the 1.1 s steps below are enough to earn a
        // reward.
        using var bed = new EndLevelBed(settings: new[] { ("ads.rewarded.length", "1"), ("ads.interstitial.length", "1") });
        bed.WaitForAds();

        // Level 1 won: the panel shows, the claim's ad is watched, the multiplied coins land in the counter.
        bed.Play(4f);
        var win = bed.Win();
        Assert.True(bed.Until(() => win.Dooberometer!.ActiveSelf, 4f));
        var panel = win.Dooberometer!.GetComponent<DooberometerHandler>()!;
        bed.Press(bed.Host.Find("ClaimButton")!);
        // The multiplier is worked out from the panel's angle right after the press, before the
        // clock is stepped further, so it matches the angle that was claimed.
        int multiplier = DooberometerHandler.MultiplierAt(panel.rotZ);
        bed.Seconds(1.1f);
        bed.Network.Card!.Close();
        Assert.True(bed.Until(() => panel.disableTouch, 0.5f));
        // The base reward is 50, so a multiplier of 3 would give 150.
        Assert.Equal(50 * multiplier, bed.Balance);   // stored when granted; the counter catches up as the coins land
        Assert.True(bed.Until(() => CoinManager.instance!.txtCoinsValue!.text == (50 * multiplier).ToString(CultureInfo.InvariantCulture), 2f));
        Assert.True(bed.Until(() => win.IsClosing, 2f));
        bed.StepUntilLevelShown();
        Assert.Equal("Level_1_2", bed.ActiveScene);
        Assert.Equal(2, bed.StoredLevel);
        // The counter in the new scene has to show the stored balance, not start again from zero.
        Assert.Equal((50 * multiplier).ToString(CultureInfo.InvariantCulture), CoinManager.instance!.txtCoinsValue!.text);

        // Level 2 lost: skipped with a rewarded ad, which plays level 3 next.
        bed.Play(3f);
        var lost = bed.Lose();
        bed.Seconds(0.5f);
        Assert.True(bed.Until(() => bed.Network.IsRewardedReady(bed.Ads.rewardedAdUnitId), 5f));
        bed.Press(bed.Host.Find("SkipButton")!);
        bed.Seconds(1.1f);
        bed.Network.Card!.Close();
        Assert.True(bed.Until(() => lost.IsClosing, 0.5f));
        bed.StepUntilLevelShown();
        Assert.Equal("Level_1_3", bed.ActiveScene);
        Assert.Equal(3, bed.StoredLevel);
        // Skipping a lost level pays nothing, so the balance is still that of the first win.
        Assert.Equal(50 * multiplier, bed.Balance);

        Assert.Equal(new[] { "complete Level-0001", "fail Level-0002" }, Progressions(bed));
        // The skip moves the stored level on before the end is reported, so the second entry
        // carries 3, while the failure logged above carries 2.
        Assert.Equal(new[] { (1, true), (3, false) }, bed.LevelEnds);
        var ads = bed.ProductEvents().Where(e => e.GetProperty("event").GetString() == "ad")
            .Select(e => e.GetProperty("action").GetString() + " " + e.GetProperty("adType").GetString()).ToArray();
        // One reward comes from the multiplied claim and one from the skip.
        Assert.Equal(2, ads.Count(a => a == "reward_received rewarded_video"));
    }

    [Fact]
    public void AShippedLevelWonByPointerInputLeadsThroughTheRewardToTheNextLevel()
    {
        using var host = new HeadlessHost();
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, 2);
        Assert.True(GameEntry.Boot(host.Engine));
        // The variant is put in place after boot but before the first step, so the levels come
        // from this configuration.
        host.FindComponent<ManagerInitializer>()!.gameConfigs = [GameConfigFiles.LoadVariant("Test_A_false")!];
        var bot = AutoPlayer.Attach();
        // The bot plays in stepped game time; 150 seconds is a limit so that a stuck level fails
        // instead of running on.
        Assert.True(host.StepUntil(() => bot.Outcome != AutoPlayOutcome.Playing, 150f));
        Assert.Equal(AutoPlayOutcome.Won, bot.Outcome);
        var popup = Assert.IsType<WinPopup>(UIService.Instance!.CurrentActivePopup);
        var panel = popup.Dooberometer!.GetComponent<DooberometerHandler>()!;
        // Over ten seconds of play: the interstitial check shows an ad, which the player closes once it allows.
        Assert.True(host.StepUntil(() =>
        {
            var card = OutsideServices.Current.LocalAds!.Card;
            // The condition also acts: on each check it closes a card that allows it, and a null
            // card simply does not match. The wait ends when the plain claim button shows.
            if (card is { CanClose: true }) card.Close();
            return panel.regularClaimButton!.ActiveSelf;
        }, 15f));
        host.StepSeconds(0.5f);

        var r = RectTransform.Of(panel.regularClaimButton!).ScreenRect;
        host.Tap(r.X + r.Width / 2, r.Y + r.Height / 2);
        // Checked straight after the tap, so a missed button fails here with a clear message
        // rather than as a timeout below.
        Assert.True(panel.disableTouch, "the get press did not reach the panel");
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == "Level_1_3" && UIService.Instance!.FadeAlpha == 0f, 5f));
        // The plain claim pays the base 50 with no multiplier.
        Assert.Equal(50, CoinManager.Balance);
        Assert.Equal("50", CoinManager.instance!.txtCoinsValue!.text);
        Assert.Equal(3, StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1));
        var lines = ((LocalProductAnalytics)OutsideServices.Current.ProductAnalytics).File.ReadLines();
        Assert.Contains(lines, l => l.Contains("\"complete\"") && l.Contains("Level-0002"));
        Assert.Empty(host.Engine.Errors);
    }
}
