using System.Numerics;

namespace Hoistcraft.Engine.Animation;

/// <summary>One key of a curve: a time in seconds and the value's components (1 for a float, 3 for a vector, 4 for a colour).</summary>
[Serializable]
public sealed class Keyframe
{
    public float Time;
    public float[] Value = Array.Empty<float>();

    public Keyframe() { }
    public Keyframe(float time, params float[] value) { Time = time; Value = value; }
}

/// <summary>
/// Values over time for one property of the object at <see cref="Path"/> (relative to the
/// animator's object, "" = itself). Properties: "LocalPosition", "LocalEulerAngles", "LocalScale"
/// (or one axis, "LocalScale.y"), "Color" and "Alpha" (mesh renderer material, sprite or text),
/// "BlendShape.N" (weight 0..100 of blend shape N or named N), "Active" (above 0.5 is active), or
/// "Type.Member" for a float, vector, colour or bool member of a component on that object.
/// </summary>
[Serializable]
public sealed class AnimationCurve
{
    public string Path = "";
    public string Property = "";
    public List<Keyframe> Keys = new();
    /// <summary>Ease in and out between keys instead of straight lines.</summary>
    public bool Smooth = true;

    public AnimationCurve() { }
    public AnimationCurve(string property, params Keyframe[] keys) { Property = property; Keys = keys.ToList(); }

    /// <summary>The value at <paramref name="time"/> into <paramref name="into"/>; before the first key the first, after the last the last.</summary>
    public void Evaluate(float time, float[] into)
    {
        if (Keys.Count == 0) return;
        int n = into.Length;
        if (time <= Keys[0].Time || Keys.Count == 1) { Copy(Keys[0].Value, into, n); return; }
        var last = Keys[^1];
        if (time >= last.Time) { Copy(last.Value, into, n); return; }
        for (int i = 0; i + 1 < Keys.Count; i++)
        {
            var a = Keys[i]; var b = Keys[i + 1];
            if (time > b.Time) continue;
            float span = b.Time - a.Time;
            float t = span > 0 ? (time - a.Time) / span : 1f;
            if (Smooth) t = t * t * (3 - 2 * t);
            for (int k = 0; k < n; k++)
            {
                float va = k < a.Value.Length ? a.Value[k] : 0, vb = k < b.Value.Length ? b.Value[k] : 0;
                into[k] = va + (vb - va) * t;
            }
            return;
        }
    }

    /// <summary>Values per key (the widest key's); read by every frame's pose, so a loop and not LINQ's boxed enumerator.</summary>
    public int Components
    {
        get
        {
            int n = 0;
            foreach (var k in Keys) n = Math.Max(n, k.Value.Length);
            return n;
        }
    }

    private static void Copy(float[] from, float[] to, int n)
    {
        for (int k = 0; k < n; k++) to[k] = k < from.Length ? from[k] : 0;
    }
}

/// <summary>A named set of curves lasting <see cref="Length"/> seconds; a looping clip repeats.</summary>
[Serializable]
public sealed class AnimationClip
{
    public string Name = "Clip";
    /// <summary>Seconds; 0 means the time of the last key.</summary>
    public float Length;
    public bool Loop;
    public List<AnimationCurve> Curves = new();

    public AnimationClip() { }
    public AnimationClip(string name, float length, bool loop = false) { Name = name; Length = length; Loop = loop; }

    public float Duration => Length > 0 ? Length : Curves.Count == 0 ? 0f : Curves.Max(c => c.Keys.Count == 0 ? 0f : c.Keys[^1].Time);

    public AnimationClip Add(string property, params Keyframe[] keys) => Add("", property, keys);

    public AnimationClip Add(string path, string property, params Keyframe[] keys)
    {
        Curves.Add(new AnimationCurve(property, keys) { Path = path });
        return this;
    }

    public static Keyframe Key(float time, float value) => new(time, value);
    public static Keyframe Key(float time, Vector3 value) => new(time, value.X, value.Y, value.Z);
    public static Keyframe Key(float time, Rendering.Color value) => new(time, value.R, value.G, value.B, value.A);
}
