using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hoistcraft.Engine.Physics;

/// <summary>
/// One solver body: a rigid body component with its colliders, or a single static collider.
/// The solver body sits at the centre of mass; the owner transform is offset from it by <see cref="Com"/>.
/// </summary>
internal sealed class BodyRecord
{
    public BodyRecord(PhysicsWorld world, JBody body, Transform owner, RigidBody? component, int id)
    {
        World = world;
        Body = body;
        OwnerTransform = owner;
        Owner = component;
        Id = id;
        // The solver's own lists of awake bodies lead back here.
        body.Tag = this;
    }

    public readonly PhysicsWorld World;
    public readonly JBody Body;
    public readonly Transform OwnerTransform;
    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public readonly RigidBody? Owner;
    public readonly int Id;
    public readonly List<Collider> Colliders = new();

    /// <summary>Centre of mass in the owner's local frame (world units, unscaled).</summary>
    public Vector3 Com;
    public bool ShapesDirty = true;
    /// <summary>Smallest half-size of the solid colliders; motion beyond it in one step switches on sweeping.</summary>
    public float MinExtent = float.MaxValue;
    public bool CcdOn;
    public bool Built;
    /// <summary>Waiting in the world's rebuild list.</summary>
    public bool Queued;
    public bool Removed;
    public bool SleepRequested;
    /// <summary>In the world's list of pending sleep requests.</summary>
    public bool SleepListed;
    public int Depth;
    /// <summary>Index in the world's body list (parents first) when it was last sorted.</summary>
    public int Order;
    /// <summary>Waiting in the world's list of records to compare with their transforms before the next step.</summary>
    public bool SyncQueued;
    /// <summary>The world's step counter when this record last joined the step's list of bodies to write.</summary>
    public int StepMark;
    /// <summary>The contact pass in which this body's pose or shapes last changed other than by the solver.</summary>
    public int MovedStep;

    /// <summary>Watches this record holds on its owner transform and its colliders' transforms.</summary>
    public int WatchPoints => (Owner != null ? 1 : 0) + Colliders.Count;

    // Transform tracking: what we last wrote and the hierarchy stamp after writing.
    public long Stamp = long.MinValue;
    public Vector3 WrittenPosition;
    public Quaternion WrittenRotation = Quaternion.Identity;

    // Poses of the last two steps (owner transform pose) for the drawn blend.
    public Vector3 PrevPosition, CurrPosition;
    public Quaternion PrevRotation = Quaternion.Identity, CurrRotation = Quaternion.Identity;
    public bool HasPrev;

    public JVector GivenVelocity, GivenAngularVelocity;
    public JVector DriveSavedVelocity, DriveSavedAngular;
    public Vector3 DriveTargetCom;
    public Quaternion DriveTargetRotation = Quaternion.Identity;

    public Vector3? MoveTarget;
    public Quaternion? MoveRotationTarget;
    public bool Driven;
    /// <summary>Moved by MovePosition/MoveRotation this step (its simulated pose is written back).</summary>
    public bool MoveDriven;
    /// <summary>The transform shows a blended pose written by the frame pass.</summary>
    public bool ShowsBlend;

    public bool IsDynamic => Owner != null && !Owner.IsKinematic;
    public bool IsStatic => Owner == null;

    public bool HasSolidShapes;

    /// <summary>A new mass keeps the shapes (and so the contacts): only the mass and inertia are scaled.</summary>
    public void UpdateMass()
    {
        if (Removed) return;
        if (ShapesDirty || !Built) { MarkMassDirty(); return; }
        ApplyMass();
        if (Body.MotionType == Jitter2.Dynamics.MotionType.Dynamic) Body.SetActivationState(true);
    }

    private void ApplyMass()
    {
        if (Owner == null) return;
        if (HasSolidShapes) { Body.SetMassInertia(Owner.Mass); return; }
        // No solid shape: a small solid sphere's inertia keeps the body well behaved.
        var inertia = JSymmetricMatrix.Identity;
        var k = 0.4f * Owner.Mass * 0.25f * 0.25f;
        inertia = JSymmetricMatrix.Multiply(in inertia, k);
        Body.SetMassInertia(in inertia, Owner.Mass);
    }

    public void MarkMassDirty()
    {
        if (Removed) return;
        ShapesDirty = true;
        World.NoteDirty(this);
    }

    public Vector3? ComputedCenterOfMass(Vector3? custom)
    {
        World.Flush();
        if (custom.HasValue) return custom;
        // Com is in the owner's unscaled frame; the caller wants object-local units.
        var s = OwnerTransform.LossyScale;
        return new Vector3(s.X != 0 ? Com.X / s.X : 0, s.Y != 0 ? Com.Y / s.Y : 0, s.Z != 0 ? Com.Z / s.Z : 0);
    }

    /// <summary>World pose of the owner transform from the solver body.</summary>
    public Vector3 PhysicsPosition()
    {
        World.Flush();
        var rot = Body.Orientation.ToQ();
        return Body.Position.ToV() - Vector3.Transform(Com, rot);
    }

    /// <summary>Owner pose from the solver body (no flush).</summary>
    public (Vector3 pos, Quaternion rot) PhysicsPose()
    {
        var rot = Body.Orientation.ToQ();
        return (Body.Position.ToV() - Vector3.Transform(Com, rot), rot);
    }

    public static long StampOf(Transform t)
    {
        long s = 0;
        for (var p = t; p != null; p = p.Parent) s = s * 1_000_003 + p.Version + 1;
        return s;
    }

    /// <summary>Versions of the transforms between a collider and its body's transform (0 for a collider on the body's own object).</summary>
    public long LocalStampOf(Collider c)
    {
        long local = 0;
        for (var ct = c.Transform; ct != null && ct != OwnerTransform; ct = ct.Parent) local = local * 1_000_003 + ct.Version + 1;
        return local;
    }

    public static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Rebuilds the solver shapes of every solid collider and the mass properties.</summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        var world = World;
        foreach (var c in Colliders)
        {
            foreach (var s in c.Shapes) { Body.RemoveShape(s, MassInertiaUpdateMode.Preserve); world.ForgetShape(s); }
            c.Shapes.Clear();
            c.TriggerShape = null;
        }

        var ownerPos = OwnerTransform.Position;
        var ownerRot = OwnerTransform.Rotation;
        var invOwner = Quaternion.Inverse(ownerRot);

        // First pass: shapes in the owner's frame, and their mass for the centre.
        var built = new List<(Collider c, RigidBodyShape shape, Vector3 t, Quaternion r)>();
        float totalMass = 0f;
        Vector3 weighted = Vector3.Zero;
        float frictionSum = 0f, bounce = 0f;
        int solidCount = 0;
        float minExtent = float.MaxValue;
        foreach (var c in Colliders)
        {
            if (!c.Registered) continue;
            var ct = c.Transform;
            var scale = ct.LossyScale;
            c.BuiltScale = scale;
            // What the shape was built from: a later change of the collider's place in the body or of its layer is seen.
            c.LocalStamp = LocalStampOf(c);
            c.LayerSeen = c.SceneObject.Layer;
            var relPos = Vector3.Transform(ct.Position - ownerPos, invOwner);
            var relRot = Quaternion.Normalize(invOwner * ct.Rotation);

            if (c.IsTrigger)
            {
                var shape = c.CreateShape(scale, out var off, out var rot);
                c.TriggerShape = shape;
                c.TriggerOffset = off;
                c.TriggerRotation = rot;
                continue;
            }

            var triangles = c.CreateTriangles(scale);
            if (triangles != null)
            {
                if (triangles.Count == 0) continue;
                // Static ground mesh: triangles in the owner's frame.
                var moved = triangles.Select(tr => new JTriangle(
                    (relPos + Vector3.Transform(tr.V0.ToV(), relRot)).ToJ(),
                    (relPos + Vector3.Transform(tr.V1.ToV(), relRot)).ToJ(),
                    (relPos + Vector3.Transform(tr.V2.ToV(), relRot)).ToJ())).ToArray();
                var mesh = new TriangleMesh(moved, ignoreDegenerated: true);
                for (int i = 0; i < moved.Length; i++)
                {
                    var ts = new ColliderTriangleShape(c, mesh, i);
                    c.Shapes.Add(ts);
                }
                frictionSum += c.Friction; bounce = Math.Max(bounce, c.Bounciness); solidCount++;
                continue;
            }

            var inner = c.CreateShape(scale, out var offset, out var innerRot);
            var ext = c.ComputeBounds(Vector3.Zero, relRot, scale).Extents;
            minExtent = MathF.Min(minExtent, MathF.Min(ext.X, MathF.Min(ext.Y, ext.Z)));
            var t = relPos + Vector3.Transform(offset, relRot);
            var r = Quaternion.Normalize(relRot * innerRot);
            built.Add((c, inner, t, r));
            inner.CalculateMassInertia(out _, out var com, out var m);
            var comWorld = t + Vector3.Transform(com.ToV(), r);
            totalMass += m;
            weighted += comWorld * m;
            frictionSum += c.Friction; bounce = Math.Max(bounce, c.Bounciness); solidCount++;
        }

        MinExtent = minExtent;
        var oldCom = Com;
        var custom = Owner?.CustomCenterOfMass;
        if (Owner == null) Com = Vector3.Zero;
        else if (custom.HasValue) Com = custom.Value * OwnerTransform.LossyScale;
        else Com = totalMass > 0 ? weighted / totalMass : Vector3.Zero;

        foreach (var (c, inner, t, r) in built)
        {
            var shape = new ColliderShape(c, inner, (t - Com).ToJ(), PhysicsMath.ToJMatrix(r));
            c.Shapes.Add(shape);
        }

        foreach (var c in Colliders)
            foreach (var s in c.Shapes)
            {
                Body.AddShape(s, MassInertiaUpdateMode.Preserve);
                world.RememberShape(s, c);
            }

        if (solidCount > 0)
        {
            Body.Friction = frictionSum / solidCount;
            Body.Restitution = bounce;
        }

        HasSolidShapes = built.Count > 0;
        ApplyMass();

        // Place the solver body at the centre of mass: from the transform the first time, else keep the
        // simulated pose (the transform may show a blended one).
        if (Built)
        {
            ownerRot = Body.Orientation.ToQ();
            ownerPos = Body.Position.ToV() - Vector3.Transform(oldCom, ownerRot);
        }
        bool comMoved = Built && oldCom != Com;
        Built = true;
        Body.Position = (ownerPos + Vector3.Transform(Com, ownerRot)).ToJ();
        Body.Orientation = ownerRot.ToJ();
        // Constraints hold their points relative to the solver body, which sits at the centre of mass.
        if (comMoved) World.CentreMoved(this);
    }
}
