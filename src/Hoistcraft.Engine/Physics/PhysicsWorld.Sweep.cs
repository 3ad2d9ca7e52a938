using System.Numerics;
using Jitter2.Collision;

namespace Hoistcraft.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<(BodyRecord rec, Vector3 start)> sweeping = new();
    private DynamicTree.SweepCastFilterPre? staticPre;
    private DynamicTree.SweepCastFilterPost? staticPost;
    private BodyRecord? sweptRecord;

    /// <summary>Bodies thinner than this (flat meshes) have no core to sweep and rely on the solver alone.</summary>
    private const float SmallestSweptExtent = 0.005f;

    /// <summary>Notes where each fast body starts the step, for the check after it.</summary>
    private void BeginSweeps()
    {
        sweeping.Clear();
        foreach (var body in world.RigidBodies.Active)
            if (body.Tag is BodyRecord { IsDynamic: true, Removed: false, HasSolidShapes: true } rec && rec.MinExtent >= SmallestSweptExtent && rec.MinExtent < float.MaxValue)
                sweeping.Add((rec, rec.Body.Position.ToV()));
    }

    /// <summary>
    /// The solver's own sweep can miss a fast body (a step that ends just touching the ground lets the next one pass
    /// through it). A core sphere of half the body's smallest half-size is swept from the old centre to the new one against
    /// static colliders; if it hits, the body crossed a surface it can never legally reach, so it is put back where it
    /// meets that surface and loses the speed that took it inside.
    /// </summary>
    private void EndSweeps()
    {
        if (sweeping.Count == 0) return;
        staticPre ??= p => p is IColliderShape cs && cs.Collider.Record is { IsStatic: true, Removed: false } && !cs.Collider.IsTrigger && SweptCollides(cs.Collider);
        staticPost ??= r => r.Lambda > 0f && TakeNearest(r.Entity, r.Lambda, r.Normal);
        foreach (var (rec, start) in sweeping)
        {
            if (rec.Removed) continue;
            var end = rec.Body.Position.ToV();
            var move = end - start;
            float travel = move.Length();
            float core = rec.MinExtent * 0.5f;
            if (!(travel > core * 0.5f) || !float.IsFinite(travel)) continue;
            var dir = move / travel;
            sweptRecord = rec;
            ResetNearest(travel);
            var o = start.ToJ(); var d = dir.ToJ();
            bool hit = world.DynamicTree.SweepCastSphere(core, in o, in d, travel, staticPre, staticPost, out _, out _, out _, out var jn, out var lambda);
            sweptRecord = null;
            if (!hit || lambda > travel) continue;
            var n = -jn.ToV();
            if (n.LengthSquared() < 1e-12f) n = -dir; else n = Vector3.Normalize(n);
            float at = ShapeImpact(rec, o, d, travel);
            rec.Body.Position = (start + dir * at).ToJ();
            var v = rec.Body.Velocity.ToV();
            float into = Vector3.Dot(v, n);
            if (into < 0f) rec.Body.Velocity = (v - n * into).ToJ();
        }
        sweeping.Clear();
    }

    /// <summary>
    /// How far the body's own shapes get along the move before meeting a static collider, a hair short of touching.
    /// </summary>
    private float ShapeImpact(BodyRecord rec, in Jitter2.LinearMath.JVector start, in Jitter2.LinearMath.JVector dir, float travel)
    {
        var orientation = rec.Body.Orientation;
        float best = float.MaxValue;
        sweptRecord = rec;
        foreach (var c in rec.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var shape in c.Shapes)
                if (ResetsNearest(travel) && world.DynamicTree.SweepCast(in shape, in orientation, in start, in dir, travel, staticPre, staticPost, out _, out _, out _, out _, out var l) && l < best)
                    best = l;
        }
        sweptRecord = null;
        // Touching already at the start (the sweep ignores that): the start pose is the last good one.
        return best <= travel ? MathF.Max(0f, best - 1e-3f) : 0f;
    }

    private bool ResetsNearest(float limit)
    {
        ResetNearest(limit);
        return true;
    }

    private bool SweptCollides(Collider other)
    {
        var rec = sweptRecord;
        if (rec == null) return false;
        foreach (var c in rec.Colliders)
            if (!c.IsTrigger && c.Registered && Collides(c, other)) return true;
        return false;
    }
}
