/*
 * Covers the two ways out of a lost level: retry, which appears after a delay and replays the
 * level, and skip, which needs a rewarded ad watched to its end. Each test opens the popup through
 * EndLevelBed.Lose, then taps its buttons and steps the clock. Cue counts, reported level ends and
 * the stored level show that a press took effect exactly once.
 */
using Hoistcraft.Engine.Storage;
using Hoistcraft.Meta;

namespace Hoistcraft.Tests.meta;

public sealed class LostPopupTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A delay measured in whole frames: at the moment or within the few frames chained calls round up to.</summary>
    private static void AssertAt(float measured, float expected) => Assert.InRange(measured, expected - 0.001f, expected + 3 * Frame);

    [Fact]
    public void RetryShowsAfterTheStoredDelayAndRestartsTheSameLevelWithOneCue()
    {
        // The delay is stored through beforeBoot, which runs once the host exists and before the
        // game starts.
        using var bed = new EndLevelBed(storedLevel: 2, beforeBoot: () => StoredSettings.SetFloat(LostPopup.RetryDelayKey, 2f));
        Assert.Equal("Level_1_2", bed.ActiveScene);
        var popup = bed.Lose();
        float opened = bed.Now;
        Assert.False(popup.Btn!.SceneObject.ActiveSelf);

        Assert.True(bed.Until(() => popup.Btn.SceneObject.ActiveSelf, 3f));
        // With an expected 2 s the accepted range is 1.999 to 2.05 s, three frames of slack at the
        // top.
        AssertAt(bed.Now - opened, 2f);

        int cues = bed.LightCues;
        bed.Press(popup.Btn);
        Assert.Equal(cues + 1, bed.LightCues);
        Assert.Equal(new[] { (2, false) }, bed.LevelEnds);
        bed.StepUntilLevelShown();
        Assert.Equal("Level_1_2", bed.ActiveScene);
        Assert.Equal(2, bed.StoredLevel);
        // Checked again after the scene change, so a late second cue would be caught.
        Assert.Equal(cues + 1, bed.LightCues);
    }

    [Fact]
    public void SkipAfterARewardedAdAdvancesTheLevelAndPlaysOneCue()
    {
        using var bed = new EndLevelBed(storedLevel: 7, settings: ("ads.rewarded.length", "1"));
        bed.WaitForAds();
        var popup = bed.Lose();
        int cues = bed.LightCues;
        bed.Seconds(0.8f);                                    // the panel has popped in

        bed.Press(bed.Host.Find("SkipButton")!);
        Assert.Equal(cues + 1, bed.LightCues);
        Assert.NotNull(bed.Network.Card);
        bed.Seconds(1.1f);
        // The one-second ad has run its length, but the popup waits for the card to close.
        Assert.False(popup.IsClosing);
        bed.Network.Card!.Close();                            // watched to its end: the reward comes as the ad closes
        Assert.True(bed.Until(() => popup.IsClosing, 0.5f));
        Assert.Equal(8, bed.StoredLevel);
        // The level is raised before the end is reported, so the event carries 8, not the lost
        // level 7.
        Assert.Equal(new[] { (8, false) }, bed.LevelEnds);
        bed.StepUntilLevelShown();
        Assert.Equal("Level_1_3", bed.ActiveScene);           // level 8 of five scenes
        Assert.Equal(cues + 1, bed.LightCues);
    }

    [Fact]
    public void SkipWithoutAnAdOnlyCuesAndAnAdClosedEarlyBringsRetryBack()
    {
        // With fill off no rewarded ad loads, and the 30 s length leaves plenty of time to close
        // one early later on.
        using var bed = new EndLevelBed(storedLevel: 3, settings: new[] { ("ads.rewarded.length", "30"), ("ads.rewarded.fill", "false") });
        var popup = bed.Lose();
        bed.Seconds(0.5f);
        bed.Press(bed.Host.Find("SkipButton")!);               // no rewarded ad to show
        Assert.Equal(1, bed.LightCues);
        Assert.Null(bed.Network.Card);
        Assert.False(popup.IsClosing);

        bed.Network.Settings.Set("ads.rewarded.fill", "true");
        Assert.True(bed.Until(() => bed.Network.IsRewardedReady(bed.Ads.rewardedAdUnitId), 70f));
        // Retry must be visible first, or its disappearance on the skip press would prove nothing.
        Assert.True(bed.Until(() => popup.Btn!.SceneObject.ActiveSelf, 4f));
        bed.Press(bed.Host.Find("SkipButton")!);
        Assert.False(popup.Btn!.SceneObject.ActiveSelf);
        bed.Seconds(1f);
        bed.Network.Card!.Close();                              // closed long before the reward
        bed.Seconds(0.2f);
        // Closing after 1 s of 30 earns no reward, so retry returns and the level stays at 3.
        Assert.True(popup.Btn.SceneObject.ActiveSelf);
        Assert.Equal(3, bed.StoredLevel);
        Assert.False(popup.IsClosing);
    }
}
