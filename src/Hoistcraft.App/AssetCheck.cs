using Hoistcraft.Engine;
using Hoistcraft.Engine.Assets;

namespace Hoistcraft.App;

/// <summary>--validate: loads every scene, template and config file; non-zero exit listing each problem.</summary>
public static class AssetCheck
{
    public static int Run()
    {
        var engine = new GameEngine();
        var problems = AssetValidator.ValidateAll();
        problems.AddRange(GameConfigFiles.Validate(FileSceneSource.ReadBuildList(out _)));
        engine.Shutdown();
        foreach (var p in problems) Console.Error.WriteLine(p);
        Console.WriteLine(problems.Count == 0 ? "All scenes, templates and config files are valid." : $"{problems.Count} problem(s).");
        return problems.Count == 0 ? 0 : 1;
    }
}
