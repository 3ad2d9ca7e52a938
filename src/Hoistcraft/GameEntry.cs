using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft;

/// <summary>How a host starts the game: after the scene sources and build list are installed.</summary>
public static class GameEntry
{
    /// <summary>
    /// Loads the boot scene (build index 0). In a development build <paramref name="startLevel"/>
    /// is stored as the current level first, so any level can be opened directly, and
    /// <paramref name="variant"/> names the configuration variant to play instead of the default.
    /// </summary>
    public static bool Boot(GameEngine engine, int? startLevel = null, string? variant = null)
    {
        ManagerInitializer.DevelopmentVariant = null;
        if (variant != null)
        {
            if (!Application.IsDevelopmentBuild) Log.Warning("--variant is a development option; ignored (add --dev).");
            else ManagerInitializer.DevelopmentVariant = variant;
        }
        if (startLevel is int level)
        {
            if (!Application.IsDevelopmentBuild) Log.Warning("--level is a development option; ignored (add --dev).");
            else if (level < 1) Log.Warning($"--level {level}: levels start at 1; ignored.");
            else
            {
                LevelManager.StoreLevel(level);
                Log.Info($"Development start: current level set to {level}.");
            }
        }
        if (engine.BuildScenes.Count == 0)
        {
            Log.Error("Boot: the build has no scene list (assets/scenes/build.json); nothing to start.");
            return false;
        }
        engine.LoadSceneNow(engine.BuildScenes[0]);
        return engine.ActiveScene.Name == engine.BuildScenes[0];
    }
}
