/*
 * Serves scenes from JSON files in the scenes folder and reads the ordered build list kept beside
 * them. Install registers a source with the engine and then hands over the list, logging any
 * problem with it. FileOf maps names to paths for both HasScene and BuildScene, so the two agree
 * on which file a scene has.
 */
using System.Text.Json;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Assets;

/// <summary>Scenes from assets/scenes/&lt;Name&gt;.json; the build list from assets/scenes/build.json.</summary>
public sealed class FileSceneSource : ISceneSource
{
    public const string BuildListFile = "build.json";

    /// <summary>Adds the file scenes to <paramref name="engine"/> and sets its build list from build.json.</summary>
    public static void Install(GameEngine engine)
    {
        engine.AddSceneSource(new FileSceneSource());
        var names = ReadBuildList(out var problem);
        if (problem != null) Log.Error(problem);
        // An empty list, from a broken file or an empty array, leaves the engine's build list as
        // it was.
        if (names.Count > 0) engine.SetBuildScenes(names);
    }

    public bool HasScene(string name) => FileOf(name) is { } file && File.Exists(file);

    /// <summary>
    /// Call only for a name that HasScene accepts; FileOf gives null for a name it refuses.
    /// </summary>
    public void BuildScene(string name, Scene scene) =>
        ObjectFile.BuildScene(FileOf(name)!, scene, GameEngine.Current.GetSystem<TemplateCache>().TryGet);

    /// <summary>
    /// "build" is refused because its file would be the build list; a name that would lead out of
    /// the folder also gives null.
    /// </summary>
    public static string? FileOf(string sceneName) =>
        sceneName == Path.GetFileNameWithoutExtension(BuildListFile) ? null : AssetPaths.Resolve(AssetPaths.ScenesFolder, sceneName, ".json");

    /// <summary>The scene names of build.json in order; empty with a problem when it is missing or broken.</summary>
    public static List<string> ReadBuildList(out string? problem)
    {
        problem = null;
        var file = Path.Combine(AssetPaths.ScenesFolder, BuildListFile);
        if (!File.Exists(file)) { problem = $"{AssetPaths.Display(file)} not found; the build has no scene list."; return new(); }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            // The order matters: TryGetProperty throws unless the root is an object, and
            // EnumerateArray unless the value is an array.
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Array
                || scenes.EnumerateArray().Any(s => s.ValueKind != JsonValueKind.String))
            {
                problem = $"{AssetPaths.Display(file)}: expected {{\"scenes\": [\"Boot\", ...]}}";
                return new();
            }
            // An empty array is reported but still returned as an empty list.
            if (scenes.GetArrayLength() == 0) problem = $"{AssetPaths.Display(file)}: the scene list is empty; the first scene is the boot scene.";
            // ToList copies the names out before the document is disposed.
            return scenes.EnumerateArray().Select(s => s.GetString()!).ToList();
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            problem = $"{AssetPaths.Display(file)} cannot be read: {e.Message}";
            return new();
        }
    }
}
