/*
 * Checks the timing of the win popup: when closing is unlocked, when its panel appears and how an
 * interstitial shifts both. Each test wins a level in an EndLevelBed, notes the time the popup
 * opened and steps frames until a state changes, comparing the elapsed time through AssertAt.
 * Without an ad, closing unlocks at 1.5 s and the panel follows after a further delay, 1 s by
 * default.
 */
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Meta;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Tests.meta;

public sealed class WinPopupTests
{
    /// <summary>
    /// One step at 60 frames per second. AssertAt allows three of them, 0.05 s, so an expected 1.5
    /// s accepts 1.499 to 1.55 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A delay measured in whole frames: at the moment or within the few frames chained calls round up to.</summary>
    private static void AssertAt(float measured, float expected) => Assert.InRange(measured, expected - 0.001f, expected + 3 * Frame);

    [Fact]
    public void WithoutAnInterstitialThePanelShowsAt2_5sAndClosingWorksFrom1_5sThenTheNextLevelLoads()
    {
        using var bed = new EndLevelBed();
        bed.WaitForAds();
        var popup = bed.Win();
        float opened = bed.Now;
        // The win has already advanced the stored level, so progress does not depend on the popup
        // being closed.
        Assert.Equal(2, bed.StoredLevel);
        Assert.False(popup.Dooberometer!.ActiveSelf);

        bed.Seconds(1f);
        Assert.False(popup.Btn!.Interactable);  // locked, and looks it
        bed.Press(popup.Btn!);          // locked: ignored
        Assert.False(popup.IsClosing);
        Assert.Null(bed.Network.Card);  // fewer than two levels played and under 10 s of play: no interstitial

        Assert.True(bed.Until(() => popup.isTouchEnabled, 1f));
        AssertAt(bed.Now - opened, 1.5f);
        Assert.True(popup.Btn.Interactable);
        // Closing is possible a full second before the panel appears, so the two moments are
        // measured separately.
        Assert.True(bed.Until(() => popup.Dooberometer.ActiveSelf, 2f));
        AssertAt(bed.Now - opened, 2.5f);

        bed.Press(popup.Btn!);
        Assert.True(popup.IsClosing);
        bed.StepUntilLevelShown();
        Assert.Equal("Level_1_2", bed.ActiveScene);
        bed.Seconds(0.2f);
        Assert.False(popup.IsAlive());      // destroyed by its closing transition
    }

    [Fact]
    public void AnInterstitialShownAtTheCheckDelaysThePanelTillHalfASecondAfterItCloses()
    {
        // An ad length of 1 s lets the test close the card itself after 1.5 s. The 11 s of play
        // below are enough for the rule that allows the first interstitial.
        using var bed = new EndLevelBed(settings: ("ads.interstitial.length", "1"));
        bed.WaitForAds();
        bed.Play(11f);
        var popup = bed.Win();
        float opened = bed.Now;

        Assert.True(bed.Until(() => bed.Network.Card != null, 2f));
        AssertAt(bed.Now - opened, 1.5f);
        bed.Seconds(1.5f);
        // While the ad is open, closing stays locked even though the usual 1.5 s have passed.
        Assert.False(popup.isTouchEnabled);
        Assert.True(bed.Network.Card!.Close());
        float dismissed = bed.Now;

        Assert.True(bed.Until(() => popup.Dooberometer!.ActiveSelf, 2f));
        // The delay counts from the closing of the ad, not from the opening of the popup, and the
        // usual 1 s wait is not added.
        AssertAt(bed.Now - dismissed, 0.5f);
        Assert.True(popup.isTouchEnabled);
    }

    [Fact]
    public void AnAdThatNeverReportsLeavesClosingLockedUntilTheFiveSecondFallback()
    {
        // With a length of 60 s the ad is still up when the fallback comes, so no dismissal can be
        // what unlocks the popup.
        using var bed = new EndLevelBed(settings: ("ads.interstitial.length", "60"));
        bed.WaitForAds();
        bed.Play(11f);
        var popup = bed.Win();
        float opened = bed.Now;

        bed.Seconds(4.9f);
        Assert.NotNull(bed.Network.Card);
        // Just before the fallback, at 4.9 s, even a direct Close call is ignored, so the lock
        // sits in the popup and not only in its button.
        popup.Close();
        Assert.False(popup.IsClosing);

        Assert.True(bed.Until(() => popup.isTouchEnabled, 1f));
        AssertAt(bed.Now - opened, 5f);
        popup.Close();
        Assert.True(popup.IsClosing);
        // The fallback unlocks closing only; the panel has not been shown.
        Assert.False(popup.Dooberometer!.ActiveSelf);
    }

    [Fact]
    public void StoredPanelDelayIsUsedAndABadOneFallsBackToTheDefault()
    {
        // The stored delay is added to the 1.5 s of the ad check: 0.25 gives 1.75. NaN and -3 are
        // rejected in favour of the default 1 s, giving 2.5.
        foreach (var (stored, expected) in new[] { (0.25f, 1.75f), (float.NaN, 2.5f), (-3f, 2.5f) })
        {
            // Stored before boot so that it is there when the popup reads it. The bed is disposed
            // at the end of each pass, so the three values do not share a game.
            using var bed = new EndLevelBed(beforeBoot: () => StoredSettings.SetFloat(WinPopup.PanelDelayKey, stored));
            bed.WaitForAds();
            var popup = bed.Win();
            float opened = bed.Now;
            Assert.True(bed.Until(() => popup.Dooberometer!.ActiveSelf, 4f));
            AssertAt(bed.Now - opened, expected);
        }
    }
}
