/*
 * Builds a template on first request and hands out that same object afterwards. TryGet answers
 * from loaded or failures first; otherwise ObjectFile builds the file, with TryGet passed in as
 * the lookup so that nested templates go through the same cache. The loading stack holds the paths
 * being built, which is how a template that contains itself is noticed.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Assets;

/// <summary>Loaded templates of one engine, by resource path; a broken template is reported once.</summary>
internal sealed class TemplateCache
{
    private readonly Dictionary<string, SceneObject?> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> failures = new(StringComparer.Ordinal);
    private readonly Stack<string> loading = new();

    public SceneObject? Get(string path) => TryGet(path, out _);

    /// <summary>The template, or null with the reason (also logged the first time).</summary>
    public SceneObject? TryGet(string path, out string? problem)
    {
        problem = null;
        if (loaded.TryGetValue(path, out var cached)) return cached;
        if (failures.TryGetValue(path, out problem)) return null;
        // If A includes B and B includes A, the second request for A reports 'A → B → A'; Reverse
        // is needed because a Stack lists its newest entry first. The builds in progress then fail
        // and are recorded.
        if (loading.Contains(path))
        {
            problem = $"template '{path}' includes itself ({string.Join(" → ", loading.Reverse().Append(path))})";
            return null;
        }
        var file = AssetPaths.Resolve(AssetPaths.ResourcesFolder, path, ".json");
        if (file == null || !File.Exists(file))
            return Fail(path, file == null ? $"'{path}' is not a valid resource path" : $"template '{path}' not found ({AssetPaths.Display(file)})", out problem);
        loading.Push(path);
        try
        {
            var template = ObjectFile.BuildTemplate(file, TryGet);
            loaded[path] = template;
            return template;
        }
        catch (AssetFileException e) { return Fail(path, e.Message, out problem); }
        finally { loading.Pop(); }
    }

    private SceneObject? Fail(string path, string reason, out string problem)
    {
        problem = reason;
        failures[path] = reason;
        Log.Error(reason);
        return null;
    }
}
