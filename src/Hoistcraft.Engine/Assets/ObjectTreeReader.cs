/*
 * Creates scene objects from JSON nodes in two passes. ReadRoot walks a tree through ReadObject,
 * which makes or clones each object, writes its header values and adds its components, while
 * queuing component fields and template overrides. BindFields then works through those queues with
 * a ValueReader that resolves paths against the finished roots. Call ReadRoot for all roots first,
 * then BindFields once, while the JsonDocument is still open. Bad input is recorded in the
 * LoadContext and reading goes on, so one run can report many problems.
 */
using System.Numerics;
using System.Text.Json;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Assets;

/// <summary>Finds a template by resource path, or says why it cannot.</summary>
internal delegate SceneObject? TemplateLookup(string path, out string? problem);

/// <summary>
/// Builds scene objects from the JSON object trees of scene and template files. Objects and components are
/// created first, then fields are written, so references may point anywhere in the file. Nothing is activated here.
/// </summary>
internal sealed class ObjectTreeReader
{
    private static readonly HashSet<string> objectKeys =
        ["name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "template", "overrides"];

    // Transform values hold no references, so one reader serves every object.
    private static readonly ValueReader plainValues = new(_ => null, NoTemplates);

    private readonly LoadContext ctx;
    private readonly Scene? scene;
    private readonly TemplateLookup loadTemplate;
    private readonly List<SceneObject> roots = new();
    /// <summary>
    /// Filled by ReadComponent in reading order, parent before children; the elements belong to the
    /// caller's JsonDocument.
    /// </summary>
    private readonly List<(Component component, JsonElement node, string path)> pendingFields = new();
    /// <summary>
    /// An instance is queued after its children, so its overrides are written after those of
    /// instances nested in its children, and win where both set the same field.
    /// </summary>
    private readonly List<(SceneObject instance, JsonElement overrides, string path)> pendingOverrides = new();

    /// <param name="ctx">Collects the problems of the file being read.</param>
    /// <param name="scene">The scene roots go into; null builds a detached template.</param>
    /// <param name="loadTemplate">Finds the templates the file references by resource path.</param>
    public ObjectTreeReader(LoadContext ctx, Scene? scene, TemplateLookup loadTemplate)
    {
        this.ctx = ctx;
        this.scene = scene;
        this.loadTemplate = loadTemplate;
    }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>True for template files: paths are relative to the one root.</summary>
    public bool PathsFromRoot { get; init; }

    /// <summary>
    /// The root joins roots only after its whole tree is read, so ResolvePath cannot find it during
    /// the first pass. Null means the entry was rejected and a problem recorded.
    /// </summary>
    public SceneObject? ReadRoot(JsonElement node)
    {
        var obj = ReadObject(node, null, "");
        if (obj != null) roots.Add(obj);
        return obj;
    }

    /// <summary>Second pass: component fields and template overrides, now that every object exists.</summary>
    public void BindFields()
    {
        var reader = new ValueReader(ResolvePath, loadTemplate);
        foreach (var (component, node, path) in pendingFields)
            WriteComponentFields(reader, component, node, path);
        // Overrides run after all component fields, so an override also wins over a field written
        // in the same file.
        foreach (var (instance, overrides, path) in pendingOverrides)
            ApplyOverrides(reader, instance, overrides, path);
    }

    /// <summary>
    /// In a template, paths start below the one root, and a path of zero length is the root itself.
    /// In a scene, the first segment names a root: 'Crane/Arm/Hook' looks for a root 'Crane', then
    /// for 'Arm/Hook' under it. Returns null when nothing matches.
    /// </summary>
    private SceneObject? ResolvePath(string path)
    {
        if (PathsFromRoot)
        {
            if (roots.Count == 0) return null;
            return path.Length == 0 ? roots[0] : roots[0].Transform.Find(path)?.SceneObject;
        }
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var root in roots)
        {
            // Root names may repeat. A bare name takes the first match, while a longer path tries
            // later roots of the same name when this one lacks the rest.
            if (root.Name != rootName) continue;
            if (slash < 0) return root;
            var found = root.Transform.Find(path[(slash + 1)..]);
            if (found != null) return found.SceneObject;
        }
        return null;
    }

    /// <summary>
    /// Builds one object and recurses into its children. A rejected entry returns null and drops
    /// its subtree, while its siblings are still read. A bad part, such as 'components' that is not
    /// a list, is reported but the object stays, so later problems are found too.
    /// </summary>
    private SceneObject? ReadObject(JsonElement node, SceneObject? parent, string parentPath)
    {
        if (node.ValueKind != JsonValueKind.Object)
        {
            ctx.Problem(parentPath.Length == 0 ? "(root)" : parentPath, null, null, "an object entry must be a JSON object");
            return null;
        }
        string? name = node.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null;
        var isInstance = node.TryGetProperty("template", out var templateNode);
        // Only used in messages. An instance without a name is shown by its template path, since
        // its real name comes from the template.
        var path = Join(parentPath, name ?? (isInstance ? templateNode.ToString() : "Object"));

        foreach (var p in node.EnumerateObject())
            if (!objectKeys.Contains(p.Name)) ctx.Problem(path, null, p.Name, "unknown key (expected one of: " + string.Join(", ", objectKeys) + ")");

        SceneObject obj;
        if (isInstance)
        {
            if (templateNode.ValueKind != JsonValueKind.String) { ctx.Problem(path, null, "template", "expected a template path"); return null; }
            var template = loadTemplate(templateNode.GetString()!, out var why);
            if (template == null) { ctx.Problem(path, null, "template", why ?? $"template '{templateNode.GetString()}' cannot be loaded"); return null; }
            // Only a root is given the scene; a child is given its parent's transform instead. The
            // clone is not activated, because its overrides are still to be written.
            obj = ObjectCloner.CloneInto(template, parent == null ? scene : null, parent?.Transform, false, activate: false);
            if (name != null) obj.Name = name;
        }
        else
        {
            obj = new SceneObject(name ?? "Object", parent == null ? scene : null);
            if (parent != null) obj.AttachUnder(parent);
        }

        // Runs after cloning, so header keys present in the file replace the template's values and
        // absent ones leave them as they are.
        ReadHeader(node, obj, path);

        if (node.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) ctx.Problem(path, null, "components", "expected a list");
            else foreach (var c in comps.EnumerateArray()) ReadComponent(c, obj, path);
        }
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) ctx.Problem(path, null, "children", "expected a list");
            else foreach (var c in children.EnumerateArray()) ReadObject(c, obj, path);
        }
        if (node.TryGetProperty("overrides", out var overrides))
        {
            if (!isInstance) ctx.Problem(path, null, "overrides", "only a template instance takes overrides");
            else if (overrides.ValueKind != JsonValueKind.Object) ctx.Problem(path, null, "overrides", "expected an object of object path → component → fields");
            else pendingOverrides.Add((obj, overrides, path));
        }
        return obj;
    }

    private void ReadHeader(JsonElement node, SceneObject obj, string path)
    {
        if (node.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind == JsonValueKind.String) obj.Tag = tag.GetString()!;
            else ctx.Problem(path, null, "tag", "expected a string");
        }
        if (node.TryGetProperty("layer", out var layer))
        {
            if (layer.ValueKind == JsonValueKind.String)
            {
                // A negative index marks an unknown name. Layers given as numbers must be whole
                // and from 0 to Layers.Count - 1, so 2.5 and -1 are reported.
                var index = Layers.NameToLayer(layer.GetString()!);
                if (index < 0) ctx.Problem(path, null, "layer", $"unknown layer '{layer.GetString()}'");
                else obj.Layer = index;
            }
            else if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var li) && li is >= 0 and < Layers.Count) obj.Layer = li;
            else ctx.Problem(path, null, "layer", "expected a layer name or a number 0-31");
        }
        if (node.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActiveRaw(active.GetBoolean());
            else ctx.Problem(path, null, "active", "expected true or false");
        }
        var reader = plainValues;
        // The unboxing casts do not meet a JSON null: Read throws FormatException for null on a
        // value type, and Try turns that into a problem.
        if (node.TryGetProperty("position", out var pos)) Try(path, "position", () => obj.Transform.LocalPosition = (Vector3)reader.Read(pos, typeof(Vector3))!);
        if (node.TryGetProperty("rotation", out var rot)) Try(path, "rotation", () => obj.Transform.LocalRotation = (Quaternion)reader.Read(rot, typeof(Quaternion))!);
        if (node.TryGetProperty("scale", out var scale))
        {
            // One number scales all axes alike: 2 becomes (2, 2, 2).
            if (scale.ValueKind == JsonValueKind.Number) Try(path, "scale", () => obj.Transform.LocalScale = new Vector3((float)reader.Read(scale, typeof(float))!));
            else Try(path, "scale", () => obj.Transform.LocalScale = (Vector3)reader.Read(scale, typeof(Vector3))!);
        }
    }

    /// <summary>
    /// Adds the component without activating it and leaves its fields for BindFields, since they
    /// may refer to objects not read yet.
    /// </summary>
    private void ReadComponent(JsonElement node, SceneObject obj, string path)
    {
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("type", out var typeNode) || typeNode.ValueKind != JsonValueKind.String)
        {
            ctx.Problem(path, null, null, "a component entry needs \"type\": \"ComponentName\"");
            return;
        }
        var typeName = typeNode.GetString()!;
        var type = ComponentTypes.Resolve(typeName, out var error);
        if (type == null) { ctx.Problem(path, typeName, null, error!); return; }
        Component component;
        // nonPublic also allows a non-public parameterless constructor. Reflection wraps an
        // exception thrown by the constructor, so the inner message is the useful one.
        try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception e) { ctx.Problem(path, typeName, null, $"cannot be created: {e.InnerException?.Message ?? e.Message}"); return; }
        obj.AddComponent(component, activate: false);
        pendingFields.Add((component, node, path));
    }

    /// <summary>
    /// Shared by component entries and overrides. Each field fails on its own: the problem is
    /// recorded and the rest are still written. A key given twice is written twice, so the later
    /// value stays.
    /// </summary>
    private void WriteComponentFields(ValueReader reader, Component component, JsonElement node, string path)
    {
        var typeName = component.GetType().Name;
        foreach (var p in node.EnumerateObject())
        {
            if (p.Name == "type") continue;
            if (p.Name == "enabled")
            {
                if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) component.SetEnabledRaw(p.Value.GetBoolean());
                else ctx.Problem(path, typeName, "enabled", "expected true or false");
                continue;
            }
            var slot = MemberSlot.Find(component.GetType(), p.Name);
            if (slot == null) { ctx.Problem(path, typeName, p.Name, "no such field"); continue; }
            try { slot.Set(component, reader.Read(p.Value, slot.Type)); }
            catch (FormatException e) { ctx.Problem(path, typeName, p.Name, e.Message); }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.Reflection.TargetInvocationException)
            {
                // A throwing property setter arrives wrapped in TargetInvocationException; its
                // inner message says what went wrong.
                ctx.Problem(path, typeName, p.Name, e.InnerException?.Message ?? e.Message);
            }
        }
    }

    /// <summary>
    /// Reads object path, then component, then fields: {"Arm/Hook": {"active": false}} finds
    /// Arm/Hook below the instance and switches it off. A key of zero length means the instance
    /// itself. Overrides only change objects and components that exist; they add none.
    /// </summary>
    private void ApplyOverrides(ValueReader reader, SceneObject instance, JsonElement overrides, string instancePath)
    {
        foreach (var target in overrides.EnumerateObject())
        {
            var objPath = Join(instancePath, target.Name);
            var obj = target.Name.Length == 0 ? instance : instance.Transform.Find(target.Name)?.SceneObject;
            if (obj == null) { ctx.Problem(objPath, null, "overrides", $"the template has no object '{target.Name}'"); continue; }
            if (target.Value.ValueKind != JsonValueKind.Object) { ctx.Problem(objPath, null, "overrides", "expected an object of component → fields"); continue; }
            foreach (var entry in target.Value.EnumerateObject())
            {
                if (entry.Name == "active")
                {
                    if (entry.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) obj.SetActiveRaw(entry.Value.GetBoolean());
                    else ctx.Problem(objPath, null, "active", "expected true or false");
                    continue;
                }
                var type = ComponentTypes.Resolve(entry.Name, out var error);
                if (type == null) { ctx.Problem(objPath, entry.Name, null, error!); continue; }
                var component = obj.GetComponent(type);
                if (component == null) { ctx.Problem(objPath, entry.Name, null, "the template object has no such component"); continue; }
                if (entry.Value.ValueKind != JsonValueKind.Object) { ctx.Problem(objPath, entry.Name, null, "expected an object of fields"); continue; }
                WriteComponentFields(reader, component, entry.Value, objPath);
            }
        }
    }

    private static SceneObject? NoTemplates(string path, out string? problem)
    {
        problem = null;
        return null;
    }

    /// <summary>
    /// Catches only FormatException, which is how ValueReader reports bad input; other exceptions
    /// pass through to the caller.
    /// </summary>
    private void Try(string path, string field, Action write)
    {
        try { write(); }
        catch (FormatException e) { ctx.Problem(path, null, field, e.Message); }
    }

    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;
}
