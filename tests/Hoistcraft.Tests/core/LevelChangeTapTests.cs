using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;
using Hoistcraft.Gameplay;
using Hoistcraft.Meta;

namespace Hoistcraft.Tests.core;

/// <summary>Taps made while the win popup closes and the next level loads stay out of the next level.</summary>
public sealed class LevelChangeTapTests
{
    [Theory]
    [InlineData(4)]    // a quick player: a tap every seven frames
    [InlineData(15)]   // a tap every 0.3 s
    public void RapidTapsOnNoThanksDoNotStartTheNextLevel(int framesBetweenTaps)
    {
        using var host = new HeadlessHost();
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, 2);
        Assert.True(GameEntry.Boot(host.Engine));
        Assert.True(host.StepUntil(() => GameplayManager.Instance != null && !UIService.Instance!.IsFading, 5f));
        var first = GameplayManager.Instance!;
        var start = first.Transform.Position;
        host.Tap(270, 480);                          // starts the level
        Assert.True(first.started);
        while (!first.isWinCalled) first.Win();   // every stage done
        var popup = Assert.IsType<WinPopup>(UIService.Instance!.CurrentActivePopup);
        Assert.True(host.StepUntil(() => popup.isTouchEnabled && popup.Btn!.Interactable, 10f));

        var at = RectTransform.Of(popup.Btn!.SceneObject).ScreenRect.Center;
        // Keep tapping where "No thanks" was until the next level is on screen.
        bool Shown() => GameplayManager.Instance is { } g && g != first && !UIService.Instance!.IsFading;
        int taps = 0;
        for (; !Shown() && taps < 100; taps++)
        {
            host.Tap(at.X, at.Y);
            host.Step(framesBetweenTaps);
        }
        Assert.True(Shown());
        Assert.True(taps >= 60 / (framesBetweenTaps + 3), $"only {taps} taps made during the change");
        // The burst goes on a little after the level shows: those taps were aimed at the popup too.
        for (int i = 0; i < 4; i++)
        {
            host.Tap(at.X, at.Y);
            host.Step(framesBetweenTaps);
        }

        var next = GameplayManager.Instance!;
        Assert.NotSame(first, next);
        Assert.Equal(3, StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1));
        Assert.False(UIService.Instance!.IsFading);
        Assert.False(next.started, "a tap made during the level change started the next level");
        Assert.True(next.tapToStartTxt!.ActiveInHierarchy, "TAP TO START is not shown");

        host.StepSeconds(InputManager.BurstGapSeconds);
        host.Tap(270, 480);                          // a fresh tap on the shown level starts it
        Assert.True(next.started);
        Assert.Empty(host.Engine.Errors);
    }
}
