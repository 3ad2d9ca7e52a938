using Hoistcraft.Engine;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.App;

/// <summary>--validate: loads every scene, template, config file, font and model; non-zero exit listing each problem.</summary>
public static class AssetCheck
{
    public static int Run(GameEngine engine)
    {
        var problems = Problems(engine);
        foreach (var p in problems) Console.Error.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? "All scenes, templates, config files, fonts and models are valid." : $"{problems.Count} problem(s).");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Every problem in the current engine's assets folder, one line each, checked on <paramref name="engine"/>
    /// (a new engine over the same folder when null).
    /// </summary>
    public static List<string> Problems(GameEngine? engine = null)
    {
        var caller = GameEngine.Current;
        string assets = Application.AssetsPath;
        bool own = engine == null;
        engine ??= new GameEngine();
        engine.MakeCurrent();
        Application.AssetsPath = assets;
        FileSceneSource.Install(engine);
        var problems = AssetValidator.ValidateAll();
        problems.AddRange(GameConfigFiles.Validate(FileSceneSource.ReadBuildList(out _)));
        problems.AddRange(UIService.ValidatePopupTemplates());
        engine.Shutdown();
        // The caller's engine is current again, as before the check.
        if (own) caller.MakeCurrent();
        return problems.Distinct().ToList();
    }
}
