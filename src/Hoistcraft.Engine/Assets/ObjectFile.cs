/*
 * Turns a scene or template JSON file into object trees that are not yet activated. Both builders
 * take the same path: Parse the text, check the outer shape, let an ObjectTreeReader create
 * objects with ReadRoot, then call BindFields once they all exist. Problems gather in a shared
 * LoadContext instead of stopping the read and are thrown together at the end, so a caller gets a
 * complete result or an AssetFileException.
 */
using System.Text.Json;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Assets;

/// <summary>Reads scene files ({"objects": [...]}) and template files ({"root": {...}}).</summary>
internal static class ObjectFile
{
    private static readonly JsonDocumentOptions options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Returns null only after recording a file problem, so callers can skip the build and still
    /// end in ThrowIfAny. LineNumber and BytePositionInLine count from zero, hence the + 1.
    /// </summary>
    public static JsonDocument? Parse(string fullPath, LoadContext ctx)
    {
        string text;
        try { text = File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { ctx.FileProblem($"cannot be read: {e.Message}"); return null; }
        try { return JsonDocument.Parse(text, options); }
        catch (JsonException e) { ctx.FileProblem($"is not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}"); return null; }
    }

    /// <summary>Builds the roots of a scene file into <paramref name="scene"/>; throws with every problem.</summary>
    public static List<SceneObject> BuildScene(string fullPath, Scene scene, TemplateLookup loadTemplate)
    {
        var ctx = new LoadContext(AssetPaths.Display(fullPath));
        // The reader queues JsonElements that point into this document, so BindFields must run
        // before it is disposed.
        using var doc = Parse(fullPath, ctx);
        var reader = new ObjectTreeReader(ctx, scene, loadTemplate);
        if (doc != null)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("objects", out var objects) || objects.ValueKind != JsonValueKind.Array)
                ctx.FileProblem("a scene file is {\"objects\": [ ... ]}");
            else
            {
                foreach (var p in root.EnumerateObject())
                    if (p.Name != "objects") ctx.FileProblem($"unknown key '{p.Name}'");
                foreach (var o in objects.EnumerateArray()) reader.ReadRoot(o);
                reader.BindFields();
            }
        }
        if (ctx.Problems.Count > 0)
        {
            // Roots were created in the caller's scene as they were read, so a failed load
            // destroys them before throwing.
            foreach (var r in reader.Roots) EngineObject.DestroyImmediate(r);
            ctx.ThrowIfAny();
        }
        return reader.Roots.ToList();
    }

    /// <summary>Builds a detached template object; throws with every problem.</summary>
    public static SceneObject BuildTemplate(string fullPath, TemplateLookup loadTemplate)
    {
        var ctx = new LoadContext(AssetPaths.Display(fullPath));
        using var doc = Parse(fullPath, ctx);
        var reader = new ObjectTreeReader(ctx, null, loadTemplate) { PathsFromRoot = true };
        SceneObject? result = null;
        if (doc != null)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("root", out var node))
                ctx.FileProblem("a template file is {\"root\": { ... }}");
            else
            {
                foreach (var p in root.EnumerateObject())
                    if (p.Name != "root") ctx.FileProblem($"unknown key '{p.Name}'");
                result = reader.ReadRoot(node);
                reader.BindFields();
            }
        }
        ctx.ThrowIfAny();
        // Not null here: ReadRoot returns null only after recording a problem, and ThrowIfAny has
        // then thrown.
        return result!;
    }
}
