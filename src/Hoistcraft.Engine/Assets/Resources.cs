using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Assets;

/// <summary>Templates and text assets by resource path (relative to assets/resources, no extension).</summary>
public static class Resources
{
    /// <summary>The template object for "Popups/WinPopup"; null (and a log line) when missing or broken.</summary>
    public static SceneObject? LoadTemplate(string path) => Cache.Get(path);

    /// <summary>A template's root object, a component on it, or a text asset, by the requested type.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(string)) return LoadText(path) as T;
        var template = LoadTemplate(path);
        if (template == null) return null;
        if (template is T t) return t;
        if (typeof(T) == typeof(Transform)) return template.Transform as T;
        var component = template.GetComponent<T>();
        if (component == null) Log.Error($"Template '{path}' has no {typeof(T).Name}.");
        return component;
    }

    public static bool TemplateExists(string path) =>
        AssetPaths.Resolve(AssetPaths.ResourcesFolder, path, ".json") is { } file && File.Exists(file);

    /// <summary>Text of assets/resources/&lt;path&gt;.txt (or .json, or the exact file); null and a log line when missing.</summary>
    public static string? LoadText(string path)
    {
        foreach (var extension in new[] { ".txt", ".json", "" })
        {
            var file = AssetPaths.Resolve(AssetPaths.ResourcesFolder, path, extension);
            if (file == null) break;
            if (!File.Exists(file)) continue;
            try { return File.ReadAllText(file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Text asset '{path}' cannot be read: {e.Message}");
                return null;
            }
        }
        Log.Error($"Text asset '{path}' not found in assets/resources.");
        return null;
    }

    private static TemplateCache Cache => GameEngine.Current.GetSystem<TemplateCache>();
}
