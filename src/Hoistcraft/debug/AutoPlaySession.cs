using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Debug;

/// <summary>Plays one level with the <see cref="AutoPlayer"/> on a host without a window, at a fixed 1/60 s frame.</summary>
public static class AutoPlaySession
{
    /// <summary>
    /// Boots the game into <paramref name="level"/> (the stored current level when null), lets the autoplayer
    /// play it and returns its outcome. Stops after <paramref name="timeLimit"/> game seconds of play, or
    /// when the level never starts.
    /// </summary>
    public static AutoPlayer Play(GameEngine engine, int? level, float timeLimit = 120f)
    {
        if (level is int n)
        {
            if (n < 1) Log.Warning($"Autoplay: level {n} does not exist (levels start at 1); playing the current level.");
            else StoredSettings.SetInt(LevelManager.CurrentLevelKey, n);
        }
        var bot = AutoPlayer.Attach();
        bot.timeLimit = timeLimit;
        if (!GameEntry.Boot(engine))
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
        }
        if (bot.Outcome == AutoPlayOutcome.Playing) bot.Abandon("the level never started");
        return bot;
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
