/*
 * Carries the boot from a list of variants to the first level load. Initialize picks the first
 * variant, publishes the instance and registers WaitForConfiguration as an update handler.
 * GameInit must follow: it makes GameConfigManager raise RemoteDataLoaded, whose handler stores
 * the variant and sets dataLoaded. The next WaitForConfiguration call then runs StartGame. The
 * chosen variant is also written to ABTest.currentConfig, where LevelManager reads its level list,
 * so the two must change together.
 */
using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft;

/// <summary>Holds the run's variant and starts the first level once configuration is present.</summary>
public sealed class GameManager : IManager
{
    public const string FirstVariantKey = "currProvidedTestVersionA";

    private static readonly EngineLocal<GameManager?> current = new(EngineLifetime.Run);
    private static GameManager? instance { get => current.Value; set => current.Value = value; }

    /// <summary>The run's game manager; the boot sequence creates it.</summary>
    public static GameManager Instance => instance ?? throw new InvalidOperationException("GameManager does not exist yet; the boot scene creates it.");
    public static bool HasInstance => instance != null;

    public CameraSystem CameraSystem = new();
    public ABTestAsset ABTest;
    public List<GameConfig> configVariations;
    public GameConfigManager? gameConfigManager;
    public bool dataLoaded;

    /// <summary>False when the boot scene was loaded beside another scene (a preview): the level is not loaded.</summary>
    public bool loadFirstLevel = true;
    private GameConfig? gameConfig;

    public GameManager(ABTestAsset abTest, List<GameConfig> variations)
    {
        ABTest = abTest;
        configVariations = variations;
    }

    /// <summary>The chosen variant.</summary>
    public GameConfig GameConfig => gameConfig ?? throw new InvalidOperationException("No configuration variant has been chosen.");

    /// <summary>Why boot stopped, or null while it goes on.</summary>
    public string? BootError { get; private set; }

    public void Initialize()
    {
        Application.TargetFrameRate = 60;
        // Both failure exits come before the instance and gameConfigManager are set, so
        // HasInstance is not turned on and a later GameInit does nothing.
        if (configVariations.Count == 0)
        {
            Fail("the configuration variant list is empty (ManagerInitializer.gameConfigs); no level can be chosen.");
            return;
        }
        gameConfig = configVariations[0];
        ABTest.currentConfig = gameConfig;
        if (!gameConfig.HasLevels)
        {
            Fail($"the default variant '{gameConfig.variation}' has no level scenes.");
            return;
        }
        instance = this;
        gameConfigManager = new GameConfigManager(configVariations);
        gameConfigManager.RemoteDataLoaded += OnRemoteConfigLoaded;
        RunServices.Updates.AddOnUpdateHandler(WaitForConfiguration, false);
    }

    private void Fail(string why)
    {
        BootError = why;
        Log.Error("Boot stopped: " + why);
    }

    public void GameInit() => gameConfigManager?.LoadABGroupData();

    public GameConfig GetGameConfigAsset(GrappleStrategyType type) =>
        (gameConfigManager ?? throw new InvalidOperationException("GameManager is not initialised.")).GetGameConfigVariation(type);

    /// <summary>
    /// Call it after GameInit if the override is to last, since GameInit delivers the first variant
    /// again.
    /// </summary>
    public void OverrideConfig(GameConfig config)
    {
        gameConfig = config;
        ABTest.currentConfig = config;
    }

    /// <summary>
    /// Matters only before Initialize, because gameConfigManager holds on to the list it was given
    /// there.
    /// </summary>
    public void SetConfigVariations(List<GameConfig> list) => configVariations = list;

    private void OnRemoteConfigLoaded(GameConfig config)
    {
        gameConfig = config;
        ABTest.currentConfig = config;
        // With the handler gone, a repeated GameInit finds no subscriber and cannot reset an
        // overridden variant.
        if (gameConfigManager != null) gameConfigManager.RemoteDataLoaded -= OnRemoteConfigLoaded;
        dataLoaded = true;
    }

    private void WaitForConfiguration()
    {
        if (dataLoaded) StartGame();
    }

    private void StartGame()
    {
        // Removed first so the game starts once, not on every update. LevelManager must be
        // initialised by now, as its Instance throws before that.
        RunServices.Updates.RemoveOnUpdateHandler(WaitForConfiguration, false);
        var save = SaveManager.Instance;
        // A name already stored is kept, even when this run uses another variant.
        if (string.IsNullOrEmpty(save.LoadString(FirstVariantKey, ""))) save.Save(FirstVariantKey, GameConfig.variation);
        if (loadFirstLevel) LevelManager.Instance.LoadLevel();
        else Log.Info($"Boot scene loaded beside '{GameEngine.Current.ActiveScene.Name}': staying there, no level loaded.");
    }
}
