/*
 * Checks the asset folders in turn (templates, scenes with their build list, config, fonts,
 * models) and gathers the problems as text in one list passed from check to check. Templates and
 * scenes are really built, using one template cache, and their object trees are then walked for
 * stored UI calls that reach no method. Config files are only parsed as JSON. A current GameEngine
 * is needed, because scene building suspends its activation and the build list is compared with
 * its scenes. A missing folder is skipped, though a missing build list is reported.
 */
using System.Reflection;
using System.Text.Json;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Engine.Assets;

/// <summary>Loads every scene, template and config file under assets/ and lists every problem.</summary>
public static class AssetValidator
{
    public static List<string> ValidateAll()
    {
        var problems = new List<string>();
        var engine = GameEngine.Current;
        // A cache of its own, apart from the engine's; the scenes below resolve their templates
        // through it too.
        var templates = new TemplateCache();

        // Files are sorted here and below because enumeration order is not guaranteed; the report
        // then keeps a steady order.
        if (Directory.Exists(AssetPaths.ResourcesFolder))
            foreach (var file in Directory.EnumerateFiles(AssetPaths.ResourcesFolder, "*.json", SearchOption.AllDirectories).Order())
            {
                // Turns the file into the name the cache expects: "Popups/WinPopup.json" becomes
                // "Popups/WinPopup", the last five characters being the extension.
                var path = Path.GetRelativePath(AssetPaths.ResourcesFolder, file).Replace(Path.DirectorySeparatorChar, '/')[..^5];
                var template = templates.TryGet(path, out var problem);
                if (template == null && problem != null) problems.Add(problem);
                if (template != null) CheckUiEvents(AssetPaths.Display(file), template, problems);
            }

        var buildList = FileSceneSource.ReadBuildList(out var buildProblem);
        if (buildProblem != null) problems.Add(buildProblem);
        if (Directory.Exists(AssetPaths.ScenesFolder))
            foreach (var file in Directory.EnumerateFiles(AssetPaths.ScenesFolder, "*.json").Order())
            {
                var name = Path.GetFileNameWithoutExtension(file);
                // The build list lies in the same folder but is not a scene.
                if (name + ".json" == FileSceneSource.BuildListFile) continue;
                var scene = new Scene("(validating) " + name, -1);
                // Each suspend needs its resume, hence the finally: a scene that fails to build
                // must not leave activation suspended for the next one.
                engine.SuspendActivation();
                try
                {
                    // A failed build adds its problems and skips the event check for that scene,
                    // then the loop goes on.
                    ObjectFile.BuildScene(file, scene, templates.TryGet);
                    foreach (var root in scene.RootObjects) CheckUiEvents(AssetPaths.Display(file), root, problems);
                }
                catch (AssetFileException e) { problems.AddRange(e.Problems); }
                finally { engine.ResumeActivation(); }
            }
        var files = new FileSceneSource();
        // A listed scene may come from a file or be known to the engine in another way; only a
        // name found in neither is a problem. If the list could not be read it is empty, and the
        // problem is already noted.
        foreach (var name in buildList)
            if (!files.HasScene(name) && !engine.HasScene(name))
                problems.Add($"assets/scenes/{FileSceneSource.BuildListFile}: scene '{name}' has no file assets/scenes/{name}.json");

        var config = Path.Combine(Platform.Application.AssetsPath, "config");
        if (Directory.Exists(config))
            foreach (var file in Directory.EnumerateFiles(config, "*.json", SearchOption.AllDirectories).Order())
            {
                // Only the syntax is checked. JsonException counts lines from 0, so 1 is added for
                // the message.
                try { using var _ = JsonDocument.Parse(File.ReadAllText(file)); }
                catch (JsonException e) { problems.Add($"{AssetPaths.Display(file)}: is not valid JSON (line {e.LineNumber + 1}): {e.Message}"); }
            }
        CheckFonts(problems);
        CheckModels(problems);
        // The same text can arise twice, for instance when a broken template is also used by a
        // scene.
        return problems.Distinct().ToList();
    }

    /// <summary>Every stored UI event call must reach a method, or pressing the control does nothing.</summary>
    private static void CheckUiEvents(string file, SceneObject obj, List<string> problems)
    {
        // Problem() returns null for a call that can be made, so only failing ones are listed, and
        // then the children are checked the same way.
        foreach (var component in obj.Components)
            foreach (var (field, call) in StoredCallsOf(component))
                if (call.Problem() is { } problem)
                    problems.Add($"{file}: object '{PathOf(obj)}', component '{component.GetType().Name}', field '{field}': a stored call {problem}");
        foreach (var child in obj.Transform.Children) CheckUiEvents(file, child.SceneObject, problems);
    }

    /// <summary>
    /// Climbs to the root, giving a path such as "Canvas/Panel/Button".
    /// </summary>
    private static string PathOf(SceneObject obj) => obj.Transform.Parent is { } parent ? PathOf(parent.SceneObject) + "/" + obj.Name : obj.Name;

    private static IEnumerable<(string field, PersistentCall call)> StoredCallsOf(Component component)
    {
        foreach (var f in component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // The argument type of a UiEvent<> is not known here, so its list is read by
            // reflection. This relies on the generic class having a public field with the same
            // name as UiEvent.Calls; renaming only one of them makes GetField return null and the
            // read throw. Null and other fields are passed over.
            var calls = f.GetValue(component) switch
            {
                UiEvent e => e.Calls,
                { } v when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(UiEvent<>)
                    => v.GetType().GetField(nameof(UiEvent.Calls))!.GetValue(v) as List<PersistentCall>,
                _ => null,
            };
            if (calls != null) foreach (var call in calls) yield return (f.Name, call);
        }
    }

    private static void CheckFonts(List<string> problems)
    {
        var fonts = Path.Combine(Platform.Application.AssetsPath, "fonts");
        if (!Directory.Exists(fonts)) return;
        // Looks at the top folder only; the extension may be in either case.
        foreach (var file in Directory.EnumerateFiles(fonts).Where(f => f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)).Order())
            if (FontFileCheck.Problem(File.ReadAllBytes(file)) is { } problem) problems.Add($"{AssetPaths.Display(file)}: {problem}");
    }

    private static void CheckModels(List<string> problems)
    {
        var models = Path.Combine(Platform.Application.AssetsPath, "models");
        if (!Directory.Exists(models)) return;
        foreach (var file in Directory.EnumerateFiles(models, "*.obj", SearchOption.AllDirectories).Order())
        {
            try
            {
                var mesh = Mesh.ParseObj(File.ReadAllText(file), Path.GetFileNameWithoutExtension(file));
                // VertexCount counts face corners, so a vertex shared by several faces counts once
                // for each.
                if (mesh.VertexCount > Mesh.MaxDrawnVertices) problems.Add($"{AssetPaths.Display(file)}: {mesh.VertexCount} face corners, more than the {Mesh.MaxDrawnVertices} a mesh can draw");
                else if (mesh.VertexCount == 0) problems.Add($"{AssetPaths.Display(file)}: no faces");
            }
            catch (FormatException e) { problems.Add($"{AssetPaths.Display(file)}: cannot be read: {e.Message}"); }
        }
    }
}
