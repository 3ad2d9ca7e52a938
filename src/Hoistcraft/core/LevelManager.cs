using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft;

/// <summary>
/// Keeps the player's level number in stored settings ("clvl"), maps it onto the variant's level
/// list (used cyclically) and loads that scene behind the UI service's fade.
/// </summary>
public sealed class LevelManager : IManager
{
    public const string CurrentLevelKey = "clvl";

    private static readonly EngineLocal<LevelManager?> current = new(EngineLifetime.Run);
    private static LevelManager? instance { get => current.Value; set => current.Value = value; }

    /// <summary>The run's level manager; the boot sequence creates it.</summary>
    public static LevelManager Instance => instance ?? throw new InvalidOperationException("LevelManager does not exist yet; the boot scene creates it.");
    public static bool HasInstance => instance != null;

    public readonly ABTestAsset ABTest;
    private GameEngine? engine;
    private UIService? fadingService;

    public LevelManager(ABTestAsset abTest) => ABTest = abTest;

#pragma warning disable CS0067 // kept for subscribers; the level flow itself never raises it
    /// <summary>Subscribable; nothing in the level flow raises it.</summary>
    public event Action<int>? OnLevelStart;
#pragma warning restore CS0067
    /// <summary>Raised with the level number when a level is completed (true) or restarted (false).</summary>
    public event Action<int, bool>? OnLevelEnd;
    /// <summary>Raised each time a scene has finished loading.</summary>
    public event Action? OnLevelChanged;

    public void Initialize()
    {
        if (instance?.engine != null) instance.engine.SceneLoaded -= instance.OnLevelLoad;
        instance = this;
        engine = GameEngine.Current;
        engine.SceneLoaded += OnLevelLoad;
    }

    /// <summary>
    /// The player's 1-based level number: the run's level manager's when it exists, else the stored one
    /// (1 before any). The one reader of the stored key outside this manager's own accessors.
    /// </summary>
    public static int PlayerLevel => HasInstance ? Instance.CurrentLevel : StoredSettings.GetInt(CurrentLevelKey, 1);

    /// <summary>Stores the player's level number before a run boots (development starts, previews, autoplay).</summary>
    public static void StoreLevel(int level) => StoredSettings.SetInt(CurrentLevelKey, level);

    /// <summary>The 1-based level number, never wrapped.</summary>
    public int CurrentLevel
    {
        get => SaveManager.Instance.LoadInt(CurrentLevelKey, 1);
        set => SaveManager.Instance.Save(CurrentLevelKey, value);
    }

    /// <summary>Position of the current level in the level list, 1-based.</summary>
    public int CurrentLevelOneBaseClamped => LevelIndex(CurrentLevel, LevelNames.Count) + 1;

    /// <summary>True from <see cref="LoadLevel"/> until the fade-out has covered the screen.</summary>
    public bool IsLoadPending => fadingService != null;

    private IReadOnlyList<string> LevelNames => ABTest.currentConfig?.levels?.levelNames ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>
    /// Index in a list of <paramref name="count"/> scenes for a level number. A number of 0 or below
    /// (a hand-edited or damaged store) plays the first scene.
    /// </summary>
    public static int LevelIndex(int level, int count)
    {
        if (count <= 0 || level <= 0) return 0;
        return (level - 1) % count;
    }

    /// <summary>The scene the current level plays, or null when the list is empty.</summary>
    public string? CurrentSceneNameForLevel()
    {
        var names = LevelNames;
        return names.Count == 0 ? null : names[LevelIndex(CurrentLevel, names.Count)];
    }

    /// <summary>Fades out, then loads the current level's scene. A call while that fade runs is ignored, so the level loads once.</summary>
    public void LoadLevel()
    {
        if (fadingService != null && !fadingService.IsAlive()) fadingService = null;
        if (fadingService != null)
        {
            Log.Debug("LoadLevel: a level load is already fading out; ignored.");
            return;
        }
        var ui = UIService.Instance;
        if (ui == null)
        {
            LoadCurrentLevelScene();
            return;
        }
        fadingService = ui;
        ui.OnFadeComplete += OnFinishUIFadeOut;
        ui.StartFadeOut();
    }

    public void CompleteLevel()
    {
        int level = CurrentLevel;
        OnLevelEnd?.Invoke(level, true);
        CurrentLevel = NextLevel(level);
    }

    /// <summary>The level after <paramref name="level"/>; the last number there is stays (the list wraps anyway) instead of turning negative.</summary>
    public static int NextLevel(int level) => level == int.MaxValue ? level : level + 1;

    public void RestartLevel()
    {
        OnLevelEnd?.Invoke(CurrentLevel, false);
        LoadLevel();
    }

    /// <summary>The engine's active scene.</summary>
    public string GetCurrentSceneName() => GameEngine.Current.ActiveScene.Name;

    private void OnFinishUIFadeOut()
    {
        if (fadingService != null) fadingService.OnFadeComplete -= OnFinishUIFadeOut;
        fadingService = null;
        LoadCurrentLevelScene();
    }

    private void LoadCurrentLevelScene()
    {
        var e = GameEngine.Current;
        string? name = CurrentSceneNameForLevel();
        if (name == null)
        {
            Log.Error($"Level {CurrentLevel}: the variant '{ABTest.currentConfig?.variation}' has no level scenes; nothing to load.");
            UIService.Instance?.StartFadeIn();
            return;
        }
        if (!e.HasScene(name))
        {
            Log.Error($"Level {CurrentLevel}: scene '{name}' does not exist (no scene file or registered scene); staying on '{e.ActiveScene.Name}'.");
            UIService.Instance?.StartFadeIn();
            return;
        }
        RunServices.Updates.ClearAllEvents(false);
        e.LoadScene(name);
    }

    private void OnLevelLoad(Scene scene) => OnLevelChanged?.Invoke();
}
