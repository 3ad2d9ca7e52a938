/*
 * Turns an animation curve into a delegate that writes the curve's values to a scene object. Bind
 * finds the target by path; BindProperty then asks the registered binders, tries the built-in
 * transform, active, colour and blend shape names, and ends with a reflected "Type.Member".
 * Searching happens once, at bind time: the returned setter keeps the components it found and can
 * be called each frame with the evaluated floats. A null from any step means the property cannot
 * be animated, which Bind logs. The binder list is the shared state, guarded by locking the list
 * itself.
 */
using System.Numerics;
using System.Reflection;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Animation;

/// <summary>
/// Turns a curve's object path and property name into a setter. Other modules (the UI) add
/// binders for their own property names with <see cref="AddBinder"/>.
/// </summary>
public static class AnimationBinding
{
    /// <summary>Returns a setter for (object, property), or null when the binder does not know the property.</summary>
    public delegate Action<float[]>? Binder(SceneObject target, string property);

    private static readonly List<Binder> binders = new();

    /// <summary>
    /// Registration order matters, since BindProperty takes the first binder that returns a setter.
    /// </summary>
    public static void AddBinder(Binder binder)
    {
        // Delegates compare by target and method, so registering the same static method twice
        // keeps one entry.
        lock (binders) if (!binders.Contains(binder)) binders.Add(binder);
    }

    /// <summary>The setter for a curve, or null (with a log line) when its object or property is missing.</summary>
    public static Action<float[]>? Bind(SceneObject root, AnimationCurve curve)
    {
        // An empty path means the animator's own object; anything else is looked up from it.
        var target = string.IsNullOrEmpty(curve.Path) ? root.Transform : root.Transform.Find(curve.Path);
        if (target == null)
        {
            Log.Warning($"Animation on '{root.Transform.Path}': no child '{curve.Path}' for '{curve.Property}'.");
            return null;
        }
        var setter = BindProperty(target.SceneObject, curve.Property);
        if (setter == null) Log.Warning($"Animation on '{target.Path}': property '{curve.Property}' cannot be animated.");
        return setter;
    }

    private static Action<float[]>? BindProperty(SceneObject obj, string property)
    {
        Binder[] extra;
        // Works on a copy so binders run outside the lock, and one that registers another binder
        // does not change the list being walked.
        lock (binders) extra = binders.ToArray();
        foreach (var b in extra)
        {
            // Binders see the full name with its axis suffix and come before the built-in names,
            // so they can override those.
            var s = b(obj, property);
            if (s != null) return s;
        }
        var t = obj.Transform;
        string name = property, axis = "";
        int dot = property.LastIndexOf('.');
        // Splits off a trailing axis only when it is a known letter: "LocalScale.y" becomes
        // "LocalScale" with axis 1, while "BlendShape.2" stays whole with axis -1.
        if (dot > 0 && AxisIndex(property[(dot + 1)..]) >= 0) { name = property[..dot]; axis = property[(dot + 1)..]; }
        int ax = axis.Length > 0 ? AxisIndex(axis) : -1;

        switch (name)
        {
            case "LocalPosition": return Vector(() => t.LocalPosition, v => t.LocalPosition = v, ax);
            case "LocalScale": return Vector(() => t.LocalScale, v => t.LocalScale = v, ax);
            case "LocalEulerAngles":
            {
                // Keep the animated angles themselves: reading them back from the rotation would wrap them.
                var euler = t.LocalEulerAngles;
                return Vector(() => euler, v => { euler = v; t.LocalEulerAngles = v; }, ax);
            }
            // Comparing with ActiveSelf first keeps a steady curve from calling SetActive every
            // frame.
            case "Active": return v => { bool on = v[0] > 0.5f; if (obj.ActiveSelf != on) obj.SetActive(on); };
            case "Color": return ColorSetter(obj, ax);
            case "Alpha": return ColorSetter(obj, 3);
        }
        if (name.StartsWith("BlendShape.", StringComparison.Ordinal))
        {
            var r = obj.GetComponent<MeshRenderer>();
            if (r?.Mesh == null) return null;
            string key = name["BlendShape.".Length..];
            // A number is taken as the index itself, any other text as a shape name. The index is
            // fixed and range-checked here against the mesh present at bind time.
            int index = int.TryParse(key, out var i) ? i : r.Mesh.GetBlendShapeIndex(key);
            if (index < 0 || index >= r.Mesh.BlendShapeCount) return null;
            return v => r.SetBlendShapeWeight(index, v[0]);
        }
        return MemberSetter(obj, name, ax);
    }

    /// <summary>
    /// Position and colour letters share indices, so "y" and "g" both give 1; -1 means the text is
    /// no axis.
    /// </summary>
    private static int AxisIndex(string a) => a switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => -1 };

    private static Action<float[]> Vector(Func<Vector3> get, Action<Vector3> set, int axis)
    {
        // Without an axis the whole vector is replaced, and components the key lacks become 0: {2}
        // gives (2, 0, 0).
        if (axis < 0) return v => set(new Vector3(v[0], v.Length > 1 ? v[1] : 0, v.Length > 2 ? v[2] : 0));
        return v =>
        {
            // With an axis the current vector is read first so the other two components survive:
            // axis 1 with {5} turns (1, 2, 3) into (1, 5, 3).
            var cur = get();
            if (axis == 0) cur.X = v[0]; else if (axis == 1) cur.Y = v[0]; else cur.Z = v[0];
            set(cur);
        };
    }

    /// <summary>
    /// Channel -1 writes the whole colour, 0 to 3 one of R, G, B, A. The first of mesh renderer,
    /// sprite renderer and text mesh found on the object is used, and other components are tried
    /// only when it has none of them.
    /// </summary>
    private static Action<float[]>? ColorSetter(SceneObject obj, int channel)
    {
        Func<Color>? get = null; Action<Color>? set = null;
        // The material is read inside the lambdas, so a material assigned after binding is the one
        // that gets coloured.
        if (obj.GetComponent<MeshRenderer>() is { } mr) { get = () => mr.Material.Color; set = c => mr.Material.Color = c; }
        else if (obj.GetComponent<SpriteRenderer>() is { } sr) { get = () => sr.Color; set = c => sr.Color = c; }
        else if (obj.GetComponent<TextMesh>() is { } tm) { get = () => tm.Color; set = c => tm.Color = c; }
        if (get == null || set == null)
        {
            // Any other component with a Color member (UI graphics); for alpha, a float Alpha member (canvas groups) too.
            foreach (var c in obj.Components)
            {
                if (c.IsDestroyed) continue;
                // Reuses the reflected path by building a "Type.Color" name from each component in
                // turn. For alpha, the Color members of all components are tried before any Alpha
                // member.
                var s = MemberSetter(obj, c.GetType().Name + ".Color", channel);
                if (s != null) return s;
            }
            if (channel == 3)
                foreach (var c in obj.Components)
                {
                    if (c.IsDestroyed) continue;
                    var s = MemberSetter(obj, c.GetType().Name + ".Alpha", -1);
                    if (s != null) return s;
                }
            return null;
        }
        return v => set(Apply(get(), v, channel));
    }

    private static Color Apply(Color c, float[] v, int channel)
    {
        // Channels missing from the key keep their current value, unlike Vector, which fills with
        // 0: {1, 0} changes R and G and leaves B and A.
        if (channel < 0) return new Color(v[0], v.Length > 1 ? v[1] : c.G, v.Length > 2 ? v[2] : c.B, v.Length > 3 ? v[3] : c.A);
        return channel switch { 0 => c with { R = v[0] }, 1 => c with { G = v[0] }, 2 => c with { B = v[0] }, _ => c with { A = v[0] } };
    }

    /// <summary>"Type.Member": a float, int, bool, vector or colour field or property of a component on the object.</summary>
    private static Action<float[]>? MemberSetter(SceneObject obj, string name, int axis)
    {
        int dot = name.IndexOf('.');
        // Rejects names without a type part, which is where unknown plain property names end up.
        if (dot <= 0) return null;
        string typeName = name[..dot], memberName = name[(dot + 1)..];
        var comp = obj.Components.FirstOrDefault(c => !c.IsDestroyed && (c.GetType().Name == typeName || c.GetType().FullName == typeName));
        if (comp == null) return null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = comp.GetType();
        var field = type.GetField(memberName, flags);
        // A field wins over a property of the same name. A property needs both accessors, because
        // single axes and channels are set by reading the value, changing it and writing it back.
        var prop = field == null ? type.GetProperty(memberName, flags) : null;
        if (field == null && (prop == null || !prop.CanWrite || !prop.CanRead)) return null;
        var valueType = field?.FieldType ?? prop!.PropertyType;
        // Both paths support the same value types, so the reflected, boxing accessors below in
        // effect serve fields only.
        if (prop != null && TypedPropertySetter(comp, prop, axis) is { } typed) return typed;
        Func<object?> get = field != null ? () => field.GetValue(comp) : () => prop!.GetValue(comp);
        Action<object?> set = field != null ? v => field.SetValue(comp, v) : v => prop!.SetValue(comp, v);
        if (valueType == typeof(float)) return v => set(v[0]);
        // MathF.Round sends halves to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
        if (valueType == typeof(int)) return v => set((int)MathF.Round(v[0]));
        if (valueType == typeof(bool)) return v => set(v[0] > 0.5f);
        if (valueType == typeof(Vector3)) return Vector(() => (Vector3)get()!, x => set(x), axis);
        // Travels through a Vector3 with Z at 0 to share the axis handling; Z is dropped on the
        // way back.
        if (valueType == typeof(Vector2))
            return Vector(() => { var q = (Vector2)get()!; return new Vector3(q, 0); }, x => set(new Vector2(x.X, x.Y)), axis);
        if (valueType == typeof(Color)) return v => set(Apply((Color)get()!, v, axis));
        return null;
    }

    /// <summary>A property set through delegates bound to its accessors: no boxing, so a playing clip allocates nothing.</summary>
    private static Action<float[]>? TypedPropertySetter(Component comp, PropertyInfo prop, int axis)
    {
        var type = prop.PropertyType;
        if (type == typeof(float)) { var set = Setter<float>(comp, prop); return v => set(v[0]); }
        if (type == typeof(int)) { var set = Setter<int>(comp, prop); return v => set((int)MathF.Round(v[0])); }
        if (type == typeof(bool)) { var set = Setter<bool>(comp, prop); return v => set(v[0] > 0.5f); }
        if (type == typeof(Vector3)) return Vector(Getter<Vector3>(comp, prop), Setter<Vector3>(comp, prop), axis);
        if (type == typeof(Vector2))
        {
            var get = Getter<Vector2>(comp, prop);
            var set = Setter<Vector2>(comp, prop);
            return Vector(() => new Vector3(get(), 0), x => set(new Vector2(x.X, x.Y)), axis);
        }
        if (type == typeof(Color))
        {
            var get = Getter<Color>(comp, prop);
            var set = Setter<Color>(comp, prop);
            return v => set(Apply(get(), v, axis));
        }
        return null;
    }

    /// <summary>
    /// The component is bound into the delegate as its target, and non-public accessors are
    /// accepted. T must be the property's exact type or CreateDelegate throws, so callers test the
    /// type first.
    /// </summary>
    private static Action<T> Setter<T>(Component comp, PropertyInfo prop) =>
        (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), comp, prop.GetSetMethod(true)!);

    private static Func<T> Getter<T>(Component comp, PropertyInfo prop) =>
        (Func<T>)Delegate.CreateDelegate(typeof(Func<T>), comp, prop.GetGetMethod(true)!);
}
