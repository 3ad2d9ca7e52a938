/*
 * Draws the world's colliders, contact normals, joints and ropes as coloured lines at the end of a
 * frame, in development builds while DebugDraw.Enabled is set. LateFrame reads the toggle key,
 * then walks the world's statics, bodies, contact pairs and links. DrawRecord picks a colour and
 * an outline for each collider, and DrawBox and DrawSphere break that outline into line segments.
 * Colliders are placed from their transforms rather than from the solver, so an interpolated body
 * is outlined at the blended pose it shows.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Ropes;

namespace Hoistcraft.Engine.Physics;

public sealed partial class PhysicsWorld : ILateFrameSystem
{
    /// <summary>Key that shows and hides the collider, contact and joint lines in a development build.</summary>
    public const Key DebugDrawKey = Key.F3;

    private static readonly Vector4 SolidColor = new(0.2f, 0.9f, 0.3f, 1f);
    private static readonly Vector4 SleepingColor = new(0.4f, 0.5f, 0.9f, 1f);
    private static readonly Vector4 StaticColor = new(0.6f, 0.6f, 0.6f, 1f);
    private static readonly Vector4 TriggerColor = new(1f, 0.8f, 0.1f, 1f);
    private static readonly Vector4 ContactColor = new(1f, 0.2f, 0.2f, 1f);
    private static readonly Vector4 JointColor = new(0.9f, 0.3f, 0.9f, 1f);

    /// <summary>
    /// The key is read before the Enabled check, otherwise it could switch the lines off but not on
    /// again.
    /// </summary>
    public void LateFrame()
    {
        if (disposed || !Application.IsDevelopmentBuild) return;
        if (Input.GetKeyDown(DebugDrawKey)) DebugDraw.Enabled = !DebugDraw.Enabled;
        if (!DebugDraw.Enabled) return;
        foreach (var rec in statics) DrawRecord(rec);
        foreach (var rec in bodies) DrawRecord(rec);
        foreach (var p in pairs.Values)
            foreach (var cp in p.PointsForA)
                DebugDraw.AddLine(cp.Point, cp.Point + cp.Normal * 0.15f, ContactColor);
        // A joint that is not built, or has no RigidBody beside it, falls through to the rope test
        // and draws nothing. A rope of n points gives n - 1 segments, so one with fewer than two
        // points draws none.
        foreach (var link in links)
            if (link is Joint { IsBuilt: true } j && j.SceneObject.GetComponent<RigidBody>() is { } a)
            {
                var from = a.Transform.TransformPoint(j.Anchor);
                // ConnectedAnchor is local to the connected body; with no such body it is already
                // a world point.
                var to = j.ConnectedBody != null ? j.ConnectedBody.Transform.TransformPoint(j.ConnectedAnchor) : j.ConnectedAnchor;
                DebugDraw.AddLine(from, to, JointColor);
                DebugDraw.AddLine(from, a.Transform.Position, JointColor);
            }
            else if (link is Rope r)
                for (int i = 1; i < r.Points.Count; i++) DebugDraw.AddLine(r.Points[i - 1], r.Points[i], JointColor);
    }

    private static void DrawRecord(BodyRecord rec)
    {
        foreach (var c in rec.Colliders)
        {
            // The order of the tests matters: a trigger keeps its own colour on any body, and only
            // non-static records are split into awake and asleep.
            var color = c.IsTrigger ? TriggerColor : rec.IsStatic ? StaticColor : rec.Body.IsActive ? SolidColor : SleepingColor;
            var t = c.Transform;
            var pos = t.Position; var rot = t.Rotation; var scale = t.LossyScale;
            switch (c)
            {
                case BoxCollider box:
                    // The centre is scaled along the collider's own axes before it is turned:
                    // centre (1, 0, 0) at scale 2 becomes (2, 0, 0), then rotates, then moves by
                    // the position.
                    DrawBox(pos + Vector3.Transform(box.Center * scale, rot), box.HalfExtents(scale), rot, color);
                    break;
                case SphereCollider s:
                    DrawSphere(pos + Vector3.Transform(s.Center * scale, rot), s.ScaledRadius(scale), rot, color);
                    break;
                case CapsuleCollider cap:
                    {
                        var (r, half) = cap.Scaled(scale);
                        var axis = Vector3.Transform(cap.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY }, rot);
                        var center = pos + Vector3.Transform(cap.Center * scale, rot);
                        // A capsule is shown as a full sphere at each end of its core segment, so
                        // its drawn length is 2 * (half + r).
                        DrawSphere(center + axis * half, r, rot, color);
                        DrawSphere(center - axis * half, r, rot, color);
                        DebugDraw.AddLine(center + axis * half, center - axis * half, color);
                        break;
                    }
                default:
                    {
                        // Other colliders show their bounds, which are used as world-space values
                        // and so take no rotation.
                        var b = c.Bounds;
                        DrawBox(b.Center, b.Extents, Quaternion.Identity, color);
                        break;
                    }
            }
        }
    }

    private static void DrawBox(Vector3 c, Vector3 h, Quaternion rot, Vector4 color)
    {
        // Bits 0, 1 and 2 of a corner's index choose the positive side on X, Y and Z: corner 5
        // (binary 101) is +X, -Y, +Z.
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = c + Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), rot);
        // Two corners share an edge when their indices differ in one bit. Drawing only from the
        // end where that bit is clear gives each of the 12 edges once: corner 0 joins 1, 2 and 4,
        // corner 7 starts none.
        for (int i = 0; i < 8; i++)
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0) DebugDraw.AddLine(p[i], p[i | bit], color);
    }

    /// <summary>
    /// Three rings, one around each local axis, turn with the rotation so that a rolling sphere can
    /// be seen to roll.
    /// </summary>
    private static void DrawSphere(Vector3 c, float r, Quaternion rot, Vector4 color)
    {
        const int n = 16;
        for (int axis = 0; axis < 3; axis++)
            for (int i = 0; i < n; i++)
            {
                // Each segment spans 22.5 degrees; the last one ends at a full turn, which closes
                // the ring.
                float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                Vector3 P(float a) => axis switch
                {
                    0 => new Vector3(0, MathF.Cos(a), MathF.Sin(a)),
                    1 => new Vector3(MathF.Cos(a), 0, MathF.Sin(a)),
                    _ => new Vector3(MathF.Cos(a), MathF.Sin(a), 0),
                };
                DebugDraw.AddLine(c + Vector3.Transform(P(a0) * r, rot), c + Vector3.Transform(P(a1) * r, rot), color);
            }
    }
}
