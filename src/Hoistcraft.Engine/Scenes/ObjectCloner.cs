/*
 * Copies a tree in two passes that share one map from source to copy, keyed by reference. CopyTree
 * first builds the objects and components and records each pair; CopyFields then fills the
 * component fields, and CopyValue looks references up in the map. The second pass needs the
 * finished map, since a field may point to any object of the tree. Activation is suspended during
 * both passes, so hooks run only once the fields and the parent are set.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Hoistcraft.Engine.Scenes;

/// <summary>
/// Deep copies of scene object trees (template instances). Component fields are copied;
/// references to objects, transforms and components inside the copied tree are redirected to
/// the copies; lists and arrays are copied; [Serializable] plain classes are copied deeply;
/// anything else (materials, meshes, shared data) is shared.
/// </summary>
public static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    /// <summary>
    /// Without a parent the copy goes to the active scene. A caller that passes activate as false
    /// must call ActivateTree itself, as Instantiate does after placing the copy, so that create
    /// hooks see the final pose.
    /// </summary>
    public static SceneObject Clone(SceneObject original, Transform? parent, bool worldPositionStays, bool activate = true) =>
        CloneInto(original, parent?.SceneObject.Scene ?? GameEngine.Current.ActiveScene, parent, worldPositionStays, activate);

    /// <summary>Clones into <paramref name="scene"/> (null: detached, for templates built from templates).</summary>
    internal static SceneObject CloneInto(SceneObject original, Scene? scene, Transform? parent, bool worldPositionStays, bool activate)
    {
        var engine = GameEngine.Current;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        engine.SuspendActivation();
        SceneObject copy;
        try
        {
            // With a parent the copy starts outside any scene, so it is not listed among the
            // scene's roots.
            copy = CopyTree(original, parent == null ? scene : null, map);
            // Iterates over a snapshot because CopyFields adds serializable instances to the map,
            // which would break a live enumeration.
            foreach (var pair in map.ToArray())
                if (pair.Key is Component src) CopyFields(src, (Component)pair.Value, map);
            if (parent != null)
            {
                // The original's world pose is applied after parenting, when worldPositionStays
                // asks for it; otherwise the copied local pose counts relative to the new parent.
                var pose = (original.Transform.Position, original.Transform.Rotation);
                copy.Transform.SetParent(parent, false);
                if (worldPositionStays) copy.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
            }
        }
        finally { engine.ResumeActivation(); }
        if (activate) engine.ActivateTree(copy);
        return copy;
    }

    /// <summary>
    /// Walks from the component up to the root, noting sibling indices, then follows them down the
    /// copy: path [2, 0] means third child, then its first child. The original must lie under
    /// originalRoot, and both trees must match in child and component order.
    /// </summary>
    public static Component FindCounterpart(Component original, SceneObject originalRoot, SceneObject copyRoot)
    {
        var path = new List<int>();
        for (var t = original.Transform; t != originalRoot.Transform; t = t.Parent!) path.Insert(0, t.GetSiblingIndex());
        var target = copyRoot.Transform;
        foreach (var i in path) target = target.GetChild(i);
        int index = original.SceneObject.Components.ToList().IndexOf(original);
        return target.SceneObject.Components[index];
    }

    private static SceneObject CopyTree(SceneObject src, Scene? scene, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, scene) { Tag = src.Tag, Layer = src.Layer };
        // Sets the flag directly, so no hooks or activity checks run on the half-built copy.
        if (!src.ActiveSelf) dst.SetActiveRaw(false);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.Components)
        {
            if (c.IsDestroyed) continue;
            // The constructor runs, non-public ones included, so fields that FieldsOf leaves out
            // keep their initial values.
            var cc = (Component)Activator.CreateInstance(c.GetType(), true)!;
            cc.SetEnabledRaw(c.Enabled);
            dst.AddComponent(cc, activate: false);
            map[c] = cc;
        }
        foreach (var child in src.Transform.Children)
        {
            // Built without a scene so it does not become a root; AttachUnder then moves the child
            // and its descendants to the parent's scene.
            var childCopy = CopyTree(child.SceneObject, null, map);
            childCopy.AttachUnder(dst);
        }
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, type =>
    {
        var list = new List<FieldInfo>();
        // Stops below Component, so the owner, lifecycle flags and routine lists are not copied.
        // Each level is read separately because reflection does not return a base class's private
        // fields from a derived type.
        for (var k = type; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) { list.Add(f); continue; }
                if (f.GetCustomAttribute<NonClonedAttribute>() != null) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue; // events belong to the live instance
                list.Add(f);
            }
        return list.ToArray();
    });

    private static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            // A reference inside the tree becomes its copy; one that points outside is kept as it
            // is.
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Transform t: return map.TryGetValue(t, out var mt) ? mt : t;
        }
        var type = value.GetType();
        // Values without references, such as a Vector3, need no redirecting; GetValue already
        // returned a separate box.
        if (type.IsPrimitive || type.IsEnum || (type.IsValueType && !ContainsReferences(type))) return value;
        // Elements are copied one by one, so references into the tree are redirected here too.
        // Arrays and lists are not put in the map: two fields sharing one list end up with two.
        if (value is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), type.GetElementType()!, map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            var elem = type.GetGenericArguments()[0];
            foreach (var item in (IList)value) list.Add(CopyValue(item, elem, map));
            return list;
        }
        if (type.IsValueType || type.GetCustomAttribute<SerializableAttribute>() != null && !typeof(Delegate).IsAssignableFrom(type))
        {
            if (map.TryGetValue(value, out var done)) return done;
            // A class instance is created without running a constructor, so it needs no
            // parameterless one.
            var copy = type.IsValueType ? Activator.CreateInstance(type)! : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            // Recorded before its fields are copied, so a cycle ends: if A holds B and B holds A,
            // B's copy receives the copy of A already in the map. Shared instances also stay
            // shared within the clone.
            if (!type.IsValueType) map[value] = copy;
            // Delegate fields are passed over and stay null in the copy.
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                if (!typeof(Delegate).IsAssignableFrom(f.FieldType))
                    f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map));
            return copy;
        }
        return value;
    }

    /// <summary>
    /// Looks through nested structs: one of three floats gives false, one holding a string gives
    /// true. Primitives must end the recursion, as their own field can be of the same type.
    /// </summary>
    private static bool ContainsReferences(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f => !f.FieldType.IsValueType || (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && ContainsReferences(f.FieldType)));
}

/// <summary>Marks a component field that a copy must not take over (caches, run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute { }
