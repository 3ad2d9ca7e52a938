/*
 * Tests the reward panel of the win popup, where a swinging needle picks a multiplier for the
 * coins, next to a plain claim that appears after a delay. OpenPanel and OpenPanelWithStored boot
 * an EndLevelBed, wait for its ads, win the level and step until the panel is active. The caller
 * owns the bed and disposes it through the "owned" alias, since a deconstructed variable cannot
 * itself be declared with using. While loop is on the panel moves the needle; tests turn it off
 * before setting an angle with SetNeedle.
 */
using System.Globalization;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Meta;

namespace Hoistcraft.Tests.meta;

public sealed class DooberometerTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The name and value pairs go to the bed as its settings, which is how one test sets the
    /// length of the rewarded ad.
    /// </summary>
    private static (EndLevelBed Bed, WinPopup Popup, DooberometerHandler Panel) OpenPanel(params (string, string)[] settings)
    {
        var bed = new EndLevelBed(settings: settings);
        bed.WaitForAds();
        var popup = bed.Win();
        Assert.True(bed.Until(() => popup.Dooberometer!.ActiveSelf, 4f));
        return (bed, popup, popup.Dooberometer!.GetComponent<DooberometerHandler>()!);
    }

    [Fact]
    public void TheLabelAndAmountFollowTheZoneOfTheNeedleAtItsBoundaries()
    {
        var (bed, _, panel) = OpenPanel();
        using var owned = bed;
        bed.Seconds(0.2f);
        Assert.Equal(50, panel.coinValue);
        // A panel still swinging would move the needle away from the angles set below.
        panel.loop = false;
        // Amounts are the base 50 times the multiplier. Zones depend on the size of the angle, not
        // its sign, and each upper edge belongs to the inner zone: 2.5 still gives 5X and 2.51
        // gives 4X, 13.3 gives 3X and 13.31 gives 2X.
        var cases = new (float Angle, string Label, string Amount)[]
        {
            (2f, "获得 5X", "250"), (-2f, "获得 5X", "250"), (2.5f, "获得 5X", "250"),
            (2.51f, "获得 4X", "200"), (7.85f, "获得 4X", "200"), (-7.86f, "获得 3X", "150"),
            (10f, "获得 3X", "150"), (13.3f, "获得 3X", "150"), (13.31f, "获得 2X", "100"),
            (-15f, "获得 2X", "100"), (17f, "获得 2X", "100"),
        };
        foreach (var (angle, label, amount) in cases)
        {
            panel.SetNeedle(angle);
            Assert.Equal((angle, label, amount), (angle, panel.claimText!.text, panel.claimCoinText!.text));
            // Euler angles read back from 0 to 360, so -2 returns as 358 and has 360 taken off
            // before it is compared.
            Assert.Equal(angle, panel.indicator!.LocalEulerAngles.Z > 180 ? panel.indicator.LocalEulerAngles.Z - 360 : panel.indicator.LocalEulerAngles.Z, 3);
        }
        panel.SetNeedle(0f);                       // exactly 0 leaves the label and amount as they were
        // 2X and 100 are left from the last case, 17 degrees; MultiplierAt itself gives 1 at zero.
        Assert.Equal(("获得 2X", "100"), (panel.claimText!.text, panel.claimCoinText!.text));
        Assert.Equal(1, DooberometerHandler.MultiplierAt(0f));
    }

    [Fact]
    public void ACueTicksOnlyWhenTheNeedleCrossesIntoAnotherZone()
    {
        var (bed, _, panel) = OpenPanel();
        using var owned = bed;
        panel.loop = false;
        // Starts inside the 3X zone, so 12 and 13.3 cross nothing, while 13.4 passes into 2X and
        // must add exactly one cue.
        panel.SetNeedle(10f);
        int cues = bed.LightCues;
        panel.SetNeedle(12f);
        panel.SetNeedle(13.3f);
        Assert.Equal(cues, bed.LightCues);
        panel.SetNeedle(13.4f);
        Assert.Equal(cues + 1, bed.LightCues);

        // Swinging on its own: one cue per zone change over a whole period.
        panel.loop = true;
        int before = bed.LightCues, changes = 0;
        string last = panel.claimText!.text;
        // 151 frames are about 2.5 s. The edges at 2.5, 7.85 and 13.3 on both sides make six, each
        // crossed twice in a swing, so 12 changes are expected, with two either way for where the
        // count begins.
        for (int i = 0; i < 151; i++)
        {
            bed.Host.Step();
            if (panel.claimText.text != last) { changes++; last = panel.claimText.text; }
        }
        Assert.InRange(changes, 10, 14);            // a period crosses the six boundaries twice
        Assert.Equal(changes, bed.LightCues - before);
        Assert.InRange(Math.Abs(panel.rotZ), 0f, 17f);
    }

    [Fact]
    public void GetButtonWaitsItsDelayThenPaysTheBaseRewardOnceAndTheNextLevelLoads()
    {
        var (bed, popup, panel) = OpenPanel();
        using var owned = bed;
        float shown = bed.Now;
        Assert.False(panel.regularClaimButton!.ActiveSelf);
        Assert.True(bed.Until(() => panel.regularClaimButton.ActiveSelf, 2f));
        // The plain claim button appears 1.5 s after the panel when no delay is stored. Three
        // frames of slack cover the stepping.
        Assert.InRange(bed.Now - shown, 1.5f - 0.001f, 1.5f + 3 * Frame);

        int start = bed.Balance;
        bed.Press(panel.regularClaimButton);
        float pressed = bed.Now;
        // The first press locks the panel, so the two handlers called directly after it must do
        // nothing: the balance rises by 50 once, with no multiplied claim on top.
        Assert.True(panel.disableTouch);
        panel.OnGetButtonPressed();                // a second press takes nothing
        panel.OnClaimButtonPressed();
        Assert.True(bed.Until(() => popup.IsClosing, 2f));
        Assert.InRange(bed.Now - pressed, 1.2f - 0.001f, 1.2f + 3 * Frame);
        Assert.Equal(start + 50, bed.Balance);
        bed.StepUntilLevelShown();
        Assert.Equal("Level_1_2", bed.ActiveScene);
        Assert.Equal((start + 50).ToString(CultureInfo.InvariantCulture), CoinManager.instance!.txtCoinsValue!.text);
    }

    [Fact]
    public void ClaimFreezesTheNeedleAndPaysItsZoneAfterTheAdOrNothingIfClosedEarly()
    {
        // A rewarded ad of 2 s lets the test close it at 0.5 s, before the reward, and later at
        // 2.1 s, after it.
        var (bed, popup, panel) = OpenPanel(("ads.rewarded.length", "2"));
        using var owned = bed;
        // Goes past the 1.5 s delay so that the plain button is up, and its absence after the
        // press below is the work of the claim.
        bed.Seconds(1.6f);
        var claim = bed.Host.Find("ClaimButton")!;

        // Closed before the reward: no coins, needle stays frozen, the claim can be tried again.
        bed.Press(claim);
        float frozen = panel.rotZ;
        Assert.False(panel.loop);
        Assert.False(panel.regularClaimButton!.ActiveSelf);
        bed.Seconds(0.5f);
        bed.Network.Card!.Close();
        bed.Seconds(0.5f);
        Assert.Equal(frozen, panel.rotZ);
        Assert.False(panel.disableTouch);
        Assert.Equal(0, bed.Balance);

        // The first ad was used up, so the second try has to wait until another is ready.
        Assert.True(bed.Until(() => bed.Network.IsRewardedReady(bed.Ads.rewardedAdUnitId), 5f));
        // 16 degrees lies in the 2X zone, so this claim is worth 100. The needle holds there
        // because the first press already stopped the loop.
        panel.SetNeedle(16f);
        bed.Press(claim);
        bed.Seconds(2.1f);
        Assert.False(panel.disableTouch);                    // the ad is still on screen
        // The ad has run its full length, but payment starts only when it is closed; that is when
        // the panel locks.
        bed.Network.Card!.Close();
        Assert.True(bed.Until(() => panel.disableTouch, 0.5f));
        Assert.True(bed.Until(() => popup.IsClosing, 2f));
        Assert.Equal(100, bed.Balance);
        bed.Seconds(2f);
        // Two more seconds show that the reward is not paid again.
        Assert.Equal(100, bed.Balance);
    }

    [Fact]
    public void DecliningClosesWithoutCoinsAndTheClosingPanelTakesNoMorePresses()
    {
        var (bed, popup, panel) = OpenPanel();
        using var owned = bed;
        Assert.True(bed.Until(() => panel.regularClaimButton!.ActiveSelf, 2f));
        bed.Press(popup.Btn!);
        Assert.True(popup.IsClosing);
        bed.Press(panel.regularClaimButton!);
        // Longer than the 1.2 s a plain claim takes to close the popup, so a payment started by
        // the late press would have time to show.
        bed.Seconds(1.5f);
        Assert.Equal(0, bed.Balance);
        bed.StepUntilLevelShown();
        Assert.Equal("Level_1_2", bed.ActiveScene);
        Assert.Equal(0, bed.Balance);
    }

    [Fact]
    public void StoredGetButtonDelayIsRead()
    {
        var (bed, _, panel) = OpenPanelWithStored(0.5f);
        using var owned = bed;
        float shown = bed.Now;
        Assert.True(bed.Until(() => panel.regularClaimButton!.ActiveSelf, 2f));
        Assert.InRange(bed.Now - shown, 0.5f - 0.001f, 0.5f + 3 * Frame);
    }

    private static (EndLevelBed, WinPopup, DooberometerHandler) OpenPanelWithStored(float delay)
    {
        // Stored by the beforeBoot callback so that the value is there before the game starts.
        // With 0.5 stored, the button must come after half a second instead of 1.5.
        var bed = new EndLevelBed(beforeBoot: () => StoredSettings.SetFloat(DooberometerHandler.GetButtonDelayKey, delay));
        bed.WaitForAds();
        var popup = bed.Win();
        Assert.True(bed.Until(() => popup.Dooberometer!.ActiveSelf, 4f));
        return (bed, popup, popup.Dooberometer!.GetComponent<DooberometerHandler>()!);
    }
}
