/*
 * Drives the ad card and banner through real screen taps on a headless host and checks what the
 * player sees and what gets logged. Each test builds an AdsTestBed with a set ad length, waits
 * until the local network has an ad ready, shows it through the ad manager, then steps the clock.
 * The waits are chosen around the configured length, so changing one means changing the other.
 */
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Tests.sdk;

/// <summary>The card and banner as the player meets them: drawn over the game and answered with taps.</summary>
public sealed class AdOverlayTests
{
    private static System.Numerics.Vector2 CentreOf(Hoistcraft.Engine.Scenes.SceneObject o) => RectTransform.Of(o).ScreenRect.Center;

    [Fact]
    public void TheCloseButtonAppearsWhenTheCountdownEndsAndATapOnItDismissesTheAd()
    {
        // The length of 2 seconds sets the timeline: at about 0.5 s the close button must still be
        // hidden, and the later 2 s step carries the clock past the end.
        using var bed = new AdsTestBed(settings: ("ads.interstitial.length", "2"));
        Assert.True(bed.Until(() => bed.Network.IsInterstitialReady(AdsTestBed.InterstitialId)));
        bed.Seconds(0.1f);
        var overlay = bed.Network.Overlay!;
        Assert.True(overlay.BannerRoot.ActiveInHierarchy);
        Assert.False(overlay.CardRoot.ActiveInHierarchy);

        bed.Sdk.OnLevelCompletedEvent(1);
        bed.Sdk.OnLevelCompletedEvent(2);
        int dismissed = 0;
        bed.Manager.ShowInterstitial().OnInterstitialDismissed(_ => dismissed++);
        bed.Seconds(0.5f);
        Assert.True(overlay.CardRoot.ActiveInHierarchy);
        Assert.False(overlay.CloseButton.SceneObject.ActiveInHierarchy);
        // The position is read while the button is still inactive, so the same point can be tapped
        // before and after the countdown.
        var closeAt = CentreOf(overlay.CloseButton.SceneObject);
        bed.Host.Tap(closeAt.X, closeAt.Y); // the countdown sits there; nothing closes
        Assert.NotNull(bed.Network.Card);

        var panel = overlay.CardRoot.Transform.Find("Panel")!.SceneObject;
        var panelAt = CentreOf(panel);
        // This tap on the card's body produces the "clicked interstitial" event checked at the
        // end.
        bed.Host.Tap(panelAt.X, panelAt.Y);
        bed.Seconds(2f);
        Assert.True(overlay.CloseButton.SceneObject.ActiveInHierarchy);
        bed.Host.Tap(closeAt.X, closeAt.Y);
        bed.Seconds(0.1f);

        Assert.Null(bed.Network.Card);
        Assert.False(overlay.CardRoot.ActiveInHierarchy);
        Assert.Equal(1, dismissed);
        Assert.Contains("clicked interstitial", bed.AdEvents());
    }

    [Fact]
    public void ARewardedAdCanBeLeftAtOnceWithoutItsReward()
    {
        using var bed = new AdsTestBed(settings: ("ads.rewarded.length", "6"));
        Assert.True(bed.Until(() => bed.Network.IsRewardedReady(AdsTestBed.RewardedId)));
        int rewards = 0;
        bed.Manager.ShowRewarded().OnRewardedAdReceivedReward((_, _) => rewards++);
        bed.Seconds(1f);
        var close = bed.Network.Overlay!.CloseButton.SceneObject;
        Assert.True(close.ActiveInHierarchy);
        var at = CentreOf(close);
        bed.Host.Tap(at.X, at.Y);
        // One second plus seven passes the 6-second length, so a reward still running after the
        // early close would be counted here.
        bed.Seconds(7f);
        Assert.Null(bed.Network.Card);
        Assert.Equal(0, rewards);
    }
}
