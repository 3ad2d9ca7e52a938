/*
 * Box geometry for the physics code: the solver shape, nearest point and bounds derive from one
 * centre and size, scaled per call. Setters report changes through GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hoistcraft.Engine.Physics;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/> (both in the object's local units).</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; GeometryChanged(); } }
    public Vector3 Size { get => size; set { size = Vector3.Abs(value); GeometryChanged(); } }

    /// <summary>
    /// The floor keeps a flat box from having zero thickness: size (2, 0, 1) at scale (1, 1, -3)
    /// gives (1, 0.0001, 1.5).
    /// </summary>
    internal Vector3 HalfExtents(Vector3 scale) => Vector3.Max(PhysicsMath.Abs(size * scale) * 0.5f, new Vector3(1e-4f));

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
        return new BoxShape((HalfExtents(scale) * 2f).ToJ());
    }

    /// <summary>
    /// The point is in the object's frame with scale already applied; one inside the box comes back
    /// unchanged.
    /// </summary>
    internal override Vector3 ClosestLocal(Vector3 local, Vector3 scale)
    {
        var c = center * scale;
        var h = HalfExtents(scale);
        return Vector3.Clamp(local, c - h, c + h);
    }

    internal override Bounds ComputeBounds(Vector3 pos, Quaternion rot, Vector3 scale) =>
        BoxBounds(pos + Vector3.Transform(center * scale, rot), HalfExtents(scale), rot);
}
