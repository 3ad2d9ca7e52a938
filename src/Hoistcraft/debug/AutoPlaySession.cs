using System.Numerics;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Debug;

/// <summary>How one level of <see cref="AutoPlaySession.PlayLevels"/> ended.</summary>
public sealed record PlayedLevel(AutoPlayOutcome Outcome, string Report, float PlayedSeconds);

/// <summary>Plays one level with the <see cref="AutoPlayer"/> on a host without a window, at a fixed 1/60 s frame.</summary>
public static class AutoPlaySession
{
    /// <summary>
    /// Boots the game into <paramref name="level"/> (the stored current level when null), lets the autoplayer
    /// play it and returns its outcome. <paramref name="variant"/> is the development configuration variant
    /// (as <see cref="GameEntry.Boot"/> takes it). Stops after <paramref name="timeLimit"/> game seconds of play,
    /// when the level never starts, or when <paramref name="stopRequested"/> names a reason (a signal). With
    /// <paramref name="useHose"/> it takes the vacuum hose and plays with that.
    /// </summary>
    public static AutoPlayer Play(GameEngine engine, int? level, string? variant = null, float timeLimit = 120f, Func<string?>? stopRequested = null, bool useHose = false)
    {
        if (level is int n)
        {
            if (n < 1) Log.Warning($"Autoplay: level {n} does not exist (levels start at 1); playing the current level.");
            else LevelManager.StoreLevel(n);
        }
        var bot = AutoPlayer.Attach();
        bot.timeLimit = timeLimit;
        if (useHose) bot.UseHose();
        if (!GameEntry.Boot(engine, null, variant))
        {
            bot.Abandon("the game did not boot");
            return bot;
        }
        // Boot and the level's fade-in take a few seconds; the play clock starts with the first tap.
        int maxFrames = (int)((timeLimit + 30f) * 60f);
        for (int i = 0; i < maxFrames && bot.Outcome == AutoPlayOutcome.Playing; i++)
        {
            engine.Frame(1f / 60f);
            if (engine.Errors.Count > 0) { bot.Abandon($"unhandled failure: {engine.Errors[0].Message}"); break; }
            if (stopRequested?.Invoke() is { } why) { bot.Abandon($"stopped by {why}"); break; }
        }
        if (bot.Outcome == AutoPlayOutcome.Playing) bot.Abandon("the level never started");
        return bot;
    }

    /// <summary>
    /// Boots once and plays <paramref name="count"/> levels one after another in this engine, going on from
    /// each win the way a player does: closing an ad that covers the screen, then tapping the win popup's
    /// button. Stops at the first level not won; <paramref name="afterLevel"/> sees each finished one.
    /// </summary>
    public static List<PlayedLevel> PlayLevels(GameEngine engine, int count, string? variant = null, Action<AutoPlayer>? afterLevel = null)
    {
        // Results only: a finished player still points at its level, and keeping it would keep every level alive.
        var played = new List<PlayedLevel>();
        if (!GameEntry.Boot(engine, null, variant)) return played;
        for (int n = 0; n < count; n++)
        {
            var bot = AutoPlayer.Attach();
            var level = StepUntil(engine, () => bot.Outcome != AutoPlayOutcome.Playing && GameplayManager.Instance != null, 150f) ? GameplayManager.Instance : null;
            if (bot.Outcome == AutoPlayOutcome.Playing) bot.Abandon("the level never started");
            played.Add(new PlayedLevel(bot.Outcome, bot.Report, bot.PlayedSeconds));
            afterLevel?.Invoke(bot);
            Engine.Scenes.EngineObject.Destroy(bot.SceneObject);
            if (bot.Outcome != AutoPlayOutcome.Won || n == count - 1) break;
            if (!GoOnFromWin(engine) || !StepUntil(engine, () => GameplayManager.Instance is { } next && next != level, 30f))
            {
                Log.Warning("Autoplay: the game did not go on to the next level after a win.");
                break;
            }
        }
        return played;
    }

    private static bool GoOnFromWin(GameEngine engine)
    {
        for (int tries = 0; tries < 60; tries++)
        {
            if (!StepUntil(engine, () => Pressable() != null, 20f)) return false;
            var (button, isWinButton) = Pressable()!.Value;
            Tap(engine, RectTransform.Of(button.SceneObject).ScreenRect.Center);
            if (isWinButton && UIService.Instance?.CurrentActivePopup is not Meta.WinPopup { IsClosing: false }) return true;
        }
        return false;
    }

    /// <summary>What a player would press now to go on: an ad's close button over everything, else the win popup's button.</summary>
    private static (Button button, bool isWinButton)? Pressable()
    {
        if (Services.OutsideServices.Current.AdsIfMade is Services.Ads.IAdOnScreen { FullScreenAdRoot.ActiveInHierarchy: true } ad)
            return ad.FullScreenAdCloseButton is { } close && close.SceneObject.ActiveInHierarchy && close.IsInteractable() ? (close, false) : null;
        if (UIService.Instance?.CurrentActivePopup is Meta.WinPopup { isTouchEnabled: true, IsClosing: false, Btn: { } btn } && btn.IsInteractable())
            return (btn, true);
        return null;
    }

    private static void Tap(GameEngine engine, Vector2 at)
    {
        Input.QueuePointer(new PointerEvent(PointerPhase.Down, at));
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);
        Input.QueuePointer(new PointerEvent(PointerPhase.Up, at));
        engine.Frame(1f / 60f);
    }

    private static bool StepUntil(GameEngine engine, Func<bool> done, float seconds)
    {
        for (int i = 0; i < seconds * 60f; i++)
        {
            if (done()) return true;
            engine.Frame(1f / 60f);
        }
        return done();
    }

    /// <summary>The process exit code for an outcome: 0 only for a win.</summary>
    public static int ExitCode(AutoPlayOutcome outcome) => outcome switch
    {
        AutoPlayOutcome.Won => 0,
        AutoPlayOutcome.Lost => 4,
        AutoPlayOutcome.TimedOut => 5,
        _ => 6,
    };
}
