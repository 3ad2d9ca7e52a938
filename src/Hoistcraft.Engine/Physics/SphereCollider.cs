/*
 * Describes a sphere by a local centre and radius, and derives its physics shape, closest point
 * and bounds from one scaled radius, so the three agree; both setters call GeometryChanged after
 * storing.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hoistcraft.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the radius scales with the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; GeometryChanged(); } }
    public float Radius { get => radius; set { radius = Math.Max(0f, value); GeometryChanged(); } }

    /// <summary>
    /// Mirrored axes count by size: radius 0.5 at scale (1, -3, 2) gives 1.5. The floor keeps the
    /// result positive when radius or scale is zero.
    /// </summary>
    internal float ScaledRadius(Vector3 scale) => Math.Max(radius * PhysicsMath.MaxComponent(PhysicsMath.Abs(scale)), 1e-4f);

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = center * scale;
        rotation = Quaternion.Identity;
        return new SphereShape(ScaledRadius(scale));
    }

    internal override Vector3 ClosestLocal(Vector3 local, Vector3 scale)
    {
        var c = center * scale;
        var d = local - c;
        float r = ScaledRadius(scale);
        // Points inside come back unchanged, so Normalize only sees a non-zero offset.
        return d.LengthSquared() <= r * r ? local : c + Vector3.Normalize(d) * r;
    }

    internal override Bounds ComputeBounds(Vector3 pos, Quaternion rot, Vector3 scale) =>
        new(pos + Vector3.Transform(center * scale, rot), new Vector3(ScaledRadius(scale) * 2f));
}
