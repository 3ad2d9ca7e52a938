using System.Text.Json;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Assets;

/// <summary>Loads every scene, template and config file under assets/ and lists every problem.</summary>
public static class AssetValidator
{
    public static List<string> ValidateAll()
    {
        var problems = new List<string>();
        var engine = GameEngine.Current;
        var templates = new TemplateCache();

        if (Directory.Exists(AssetPaths.ResourcesFolder))
            foreach (var file in Directory.EnumerateFiles(AssetPaths.ResourcesFolder, "*.json", SearchOption.AllDirectories).Order())
            {
                var path = Path.GetRelativePath(AssetPaths.ResourcesFolder, file).Replace(Path.DirectorySeparatorChar, '/')[..^5];
                if (templates.TryGet(path, out var problem) == null && problem != null) problems.Add(problem);
            }

        var buildList = FileSceneSource.ReadBuildList(out var buildProblem);
        if (buildProblem != null) problems.Add(buildProblem);
        if (Directory.Exists(AssetPaths.ScenesFolder))
            foreach (var file in Directory.EnumerateFiles(AssetPaths.ScenesFolder, "*.json").Order())
            {
                var name = Path.GetFileNameWithoutExtension(file);
                if (name + ".json" == FileSceneSource.BuildListFile) continue;
                var scene = new Scene("(validating) " + name, -1);
                engine.SuspendActivation();
                try { ObjectFile.BuildScene(file, scene, templates.TryGet); }
                catch (AssetFileException e) { problems.AddRange(e.Problems); }
                finally { engine.ResumeActivation(); }
            }
        var files = new FileSceneSource();
        foreach (var name in buildList)
            if (!files.HasScene(name) && !engine.HasScene(name))
                problems.Add($"assets/scenes/{FileSceneSource.BuildListFile}: scene '{name}' has no file assets/scenes/{name}.json");

        var config = Path.Combine(Platform.Application.AssetsPath, "config");
        if (Directory.Exists(config))
            foreach (var file in Directory.EnumerateFiles(config, "*.json", SearchOption.AllDirectories).Order())
            {
                try { using var _ = JsonDocument.Parse(File.ReadAllText(file)); }
                catch (JsonException e) { problems.Add($"{AssetPaths.Display(file)}: is not valid JSON (line {e.LineNumber + 1}): {e.Message}"); }
            }
        return problems.Distinct().ToList();
    }
}
