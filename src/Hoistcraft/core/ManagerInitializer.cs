using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft;

/// <summary>
/// The boot scene's bootstrap: creates the game, level and save managers, delivers the variant
/// and so starts the first level load.
/// </summary>
public sealed class ManagerInitializer : Component
{
    /// <summary>The variants, the first being the default; when empty, read from <see cref="variantList"/>.</summary>
    public List<GameConfig> gameConfigs = new();

    /// <summary>The variant list file under the assets folder.</summary>
    public string variantList = GameConfigFiles.DefaultVariantList;

    public ABTestAsset ABTest = ABTestAsset.Shared;

    /// <summary>A development start's variant name (command line); boot plays it instead of the first.</summary>
    private static readonly EngineLocal<string?> developmentVariant = new();
    public static string? DevelopmentVariant { get => developmentVariant.Value; set => developmentVariant.Value = value; }

    private void PutFirst(string name)
    {
        int i = gameConfigs.FindIndex(c => c.variation == name);
        if (i < 0)
        {
            Log.Warning($"--variant {name}: no such variant (known: {string.Join(", ", gameConfigs.Select(c => c.variation))}); playing the default.");
            return;
        }
        // A copy: the list set in the scene stays as it is.
        var chosen = gameConfigs[i];
        gameConfigs = gameConfigs.Where((_, k) => k != i).Prepend(chosen).ToList();
        Log.Info($"Development start: playing variant '{name}'.");
    }

    protected override void OnStart()
    {
        if (gameConfigs.Count == 0 && !string.IsNullOrEmpty(variantList))
            gameConfigs = GameConfigFiles.LoadVariantList(variantList);
        if (DevelopmentVariant != null) PutFirst(DevelopmentVariant);

        Log.Info("TEST 1");
        var game = new GameManager(ABTest, gameConfigs);
        // A preview scene loads the boot scene beside itself for the services; the level must not replace it.
        var active = GameEngine.Current.ActiveScene;
        if (SceneObject.Scene != null && SceneObject.Scene != active) game.loadFirstLevel = false;
        Log.Info("TEST 2");
        Log.Info("TEST 3 = " + ABTest);
        game.Initialize();
        if (game.BootError != null) return;

        new LevelManager(ABTest).Initialize();
        new SaveManager().Initialize();
        game.GameInit();
    }
}
