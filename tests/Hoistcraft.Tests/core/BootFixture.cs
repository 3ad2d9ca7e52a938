using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Tests.core;

/// <summary>
/// The real boot scene in a headless host, with level scenes built in code: each holds one object
/// named after the scene, so a test can see which level is loaded.
/// </summary>
public sealed class BootFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly List<string> Loaded = new();

    public BootFixture(string? dataFolder = null, IEnumerable<string>? levelScenes = null, int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height, dataFolder);
        foreach (var name in levelScenes ?? DefaultLevels.Take(5))
            Host.Engine.RegisterScene(name, scene => _ = new SceneObject("Marker " + name));
        Host.Engine.SceneLoaded += s => Loaded.Add(s.Name);
    }

    public static IEnumerable<string> DefaultLevels =>
        Enumerable.Range(1, 8).SelectMany(w => Enumerable.Range(1, 5).Select(l => $"Level_{w}_{l}"));

    /// <summary>A variant built in code over the given scene names.</summary>
    public static GameConfig Variant(string name, params string[] levels) =>
        new() { variation = name, levels = new LevelScenesSO(levels) };

    /// <summary>Loads the boot scene; <paramref name="variants"/> replaces the shipped variant list.</summary>
    public void Boot(List<GameConfig>? variants = null)
    {
        Assert.True(GameEntry.Boot(Host.Engine));
        if (variants == null) return;
        var init = Host.FindComponent<ManagerInitializer>()!;
        init.gameConfigs = variants;
        init.variantList = "";
    }

    /// <summary>Steps until the named scene is active and its fade-in has finished.</summary>
    public void StepUntilShown(string scene, float maxSeconds = 3f)
    {
        Assert.True(Host.StepUntil(() => Host.Engine.ActiveScene.Name == scene && !UI.IsFading && UI.FadeAlpha == 0f, maxSeconds),
            $"'{scene}' not shown; active '{Host.Engine.ActiveScene.Name}'. Log:\n{string.Join("\n", Host.LogLines)}");
    }

    public UIService UI => UIService.Instance ?? throw new InvalidOperationException("no UI service");
    public string ActiveScene => Host.Engine.ActiveScene.Name;

    public void Dispose() => Host.Dispose();
}
