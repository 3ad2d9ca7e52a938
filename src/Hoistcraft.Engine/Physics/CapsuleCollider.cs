/*
 * Capsule geometry for the physics code, treated as a segment along one local axis with a radius
 * around it. Scaled turns the stored values into that form for a given scale, and the solver
 * shape, nearest point and bounds all start from it, so they agree.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Hoistcraft.Engine.Physics;

/// <summary>
/// A capsule along local axis <see cref="Direction"/> (0 = x, 1 = y, 2 = z); <see cref="Height"/> is the full
/// length including both caps and is never shorter than the diameter.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

    public Vector3 Center { get => center; set { center = value; GeometryChanged(); } }
    public float Radius { get => radius; set { radius = Math.Max(0f, value); GeometryChanged(); } }
    public float Height { get => height; set { height = Math.Max(0f, value); GeometryChanged(); } }
    public int Direction { get => direction; set { direction = Math.Clamp(value, 0, 2); GeometryChanged(); } }

    /// <summary>
    /// The radius follows the larger scale across the axis. With the default values and scale (1,
    /// 2, 3), r is 1.5 and half is 2 - 1.5 = 0.5. A height below the diameter gives half 0, a
    /// sphere.
    /// </summary>
    internal (float radius, float halfSegment) Scaled(Vector3 scale)
    {
        var s = PhysicsMath.Abs(scale);
        float along = direction switch { 0 => s.X, 2 => s.Z, _ => s.Y };
        float across = direction switch { 0 => MathF.Max(s.Y, s.Z), 2 => MathF.Max(s.X, s.Y), _ => MathF.Max(s.X, s.Z) };
        float r = Math.Max(radius * across, 1e-4f);
        float half = Math.Max(height * along * 0.5f - r, 0f);
        return (r, half);
    }

    private Vector3 Axis => direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        var (r, half) = Scaled(scale);
        offset = center * scale;
        // The solver's capsule runs along its own y axis.
        rotation = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        // The solver takes the length between the cap centres, without the caps, and the floor
        // keeps it above zero.
        return new CapsuleShape(r, Math.Max(half * 2f, 1e-4f));
    }

    internal override Vector3 ClosestLocal(Vector3 local, Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        var c = center * scale;
        float t = Math.Clamp(Vector3.Dot(local - c, Axis), -half, half);
        var onSegment = c + Axis * t;
        var d = local - onSegment;
        // A point on the segment returns here unchanged, so Normalize never gets a zero vector.
        return d.LengthSquared() <= r * r ? local : onSegment + Vector3.Normalize(d) * r;
    }

    internal override Bounds ComputeBounds(Vector3 pos, Quaternion rot, Vector3 scale)
    {
        var (r, half) = Scaled(scale);
        var c = pos + Vector3.Transform(center * scale, rot);
        // From the centre to one cap's centre; the boxes around both end spheres together bound
        // the capsule.
        var a = Vector3.Transform(Axis, rot) * half;
        var b = new Bounds(c + a, new Vector3(2 * r));
        b.Encapsulate(new Bounds(c - a, new Vector3(2 * r)));
        return b;
    }
}
