using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// A picture drawn from meshes instead of read from a file: a frozen copy of a model's renderers, each
/// with its colour and its pose relative to the model's root. The window backend draws it once into a
/// texture, seen from the front and a little above; headless nothing is drawn.
/// </summary>
public sealed class ModelPicture
{
    /// <summary>One mesh of the model; <see cref="Pose"/> is relative to the model's root.</summary>
    public readonly record struct Part(Mesh Mesh, Color Color, Matrix4x4 Pose);

    private readonly List<Part> parts = new();

    public IReadOnlyList<Part> Parts => parts;
    /// <summary>Box around every part, in the root's space (both zero for an empty picture).</summary>
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    /// <summary>Degrees the model turns about its up axis in the picture, so its sides show.</summary>
    public float Yaw { get; init; } = 25f;

    public bool IsEmpty => parts.Count == 0;

    public void Add(Mesh mesh, Color color, Matrix4x4 pose)
    {
        parts.Add(new Part(mesh, color, pose));
        Vector3 mn = mesh.BoundsMin, mx = mesh.BoundsMax;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? mn.X : mx.X, (i & 2) == 0 ? mn.Y : mx.Y, (i & 4) == 0 ? mn.Z : mx.Z);
            var w = Vector3.Transform(c, pose);
            lo = Vector3.Min(lo, w);
            hi = Vector3.Max(hi, w);
        }
        Min = parts.Count == 1 ? lo : Vector3.Min(Min, lo);
        Max = parts.Count == 1 ? hi : Vector3.Max(Max, hi);
    }

    /// <summary>
    /// The renderers under <paramref name="root"/> whose objects are active below it (the root itself may be
    /// inactive, as a skin that is not worn is), frozen as they are now.
    /// </summary>
    public static ModelPicture Of(Transform root, float yaw = 25f)
    {
        var picture = new ModelPicture { Yaw = yaw };
        var toRoot = root.WorldToLocalMatrix;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null || !r.Enabled || !ActiveBelow(r.Transform, root)) continue;
            var color = (r.SharedMaterial ?? Material.Default).Color;
            picture.Add(r.Mesh, color, r.Transform.LocalToWorldMatrix * toRoot);
        }
        return picture;
    }

    private static bool ActiveBelow(Transform t, Transform root)
    {
        for (var x = t; x != null && x != root; x = x.Parent)
            if (!x.SceneObject.ActiveSelf) return false;
        return true;
    }
}
