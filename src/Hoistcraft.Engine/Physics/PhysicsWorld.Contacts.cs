using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Hoistcraft.Engine.Scenes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Hoistcraft.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum EventKind { Enter, Stay, Exit }

    /// <summary>A touching or overlapping collider pair, A having the lower id.</summary>
    private sealed class PairState
    {
        public required Collider A, B;
        public SceneObject? BodyObjectA, BodyObjectB;
        public bool Trigger;
        public long Key;
        public int LastSeen;
        public bool Fresh = true;
        public readonly List<ContactPoint> PointsForA = new();
        // Reused every step (a callback that keeps a collision sees it refilled on the next one).
        public Collision? ForA, ForB;
        public Vector3 ImpulseOnA;
        public Vector3 VelocityA, VelocityB;
    }

    private readonly Dictionary<long, PairState> pairs = new();
    private readonly List<(EventKind kind, PairState pair)> events = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private int contactStep;

    private static readonly ConcurrentDictionary<Type, bool> hookTypes = new();
    private static readonly string[] collisionHooks = ["OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"];
    private static readonly string[] triggerHooks = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];

    private static bool HasHooks(Type t) => hookTypes.GetOrAdd(t, type =>
    {
        foreach (var name in collisionHooks)
            if (type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(Collision)])?.DeclaringType != typeof(Component)) return true;
        foreach (var name in triggerHooks)
            if (type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(Collider)])?.DeclaringType != typeof(Component)) return true;
        return false;
    });

    private static bool ObjectListens(SceneObject? o)
    {
        if (o == null) return false;
        foreach (var c in o.Components) if (HasHooks(c.GetType())) return true;
        return false;
    }

    private static bool Listens(Collider c) =>
        ObjectListens(c.SceneObject) || (c.Record?.Owner is { } rb && rb.SceneObject != c.SceneObject && ObjectListens(rb.SceneObject));

    private PairState Touch(Collider x, Collider y, bool trigger)
    {
        var (a, b) = x.Id < y.Id ? (x, y) : (y, x);
        var key = StateKey(a, b, trigger);
        if (!pairs.TryGetValue(key, out var p))
        {
            p = new PairState { A = a, B = b, Trigger = trigger, LastSeen = -1, Key = key };
            pairs[key] = p;
        }
        if (p.LastSeen != contactStep)
        {
            p.BodyObjectA = a.Record?.Owner?.SceneObject;
            p.BodyObjectB = b.Record?.Owner?.SceneObject;
            p.PointsForA.Clear();
            p.ImpulseOnA = Vector3.Zero;
            p.VelocityA = a.Record?.Body.Velocity.ToV() ?? Vector3.Zero;
            p.VelocityB = b.Record?.Body.Velocity.ToV() ?? Vector3.Zero;
            events.Add((p.Fresh ? EventKind.Enter : EventKind.Stay, p));
            p.Fresh = false;
            p.LastSeen = contactStep;
        }
        return p;
    }

    // Solid and trigger states of one pair are kept apart, so a switch raises the exit of one and the enter of the other.
    private static long StateKey(Collider x, Collider y, bool trigger) => PairKey(x.Id, y.Id) ^ (trigger ? long.MinValue : 0L);

    private void UpdateContacts()
    {
        contactStep++;
        events.Clear();
        int substeps = world.SubstepCount;

        foreach (ref var cd in world.RawData.Contacts)
        {
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            if (c1.Record == null || c2.Record == null) continue;
            if (!Listens(c1) && !Listens(c2)) continue;
            var p = Touch(c1, c2, trigger: false);

            // Body1 of the contact belongs to the first key's shape unless the solver swapped them.
            bool firstIsA = p.A == c1;
            bool body1IsC1 = cd.Body1.Equals(c1.Record.Body.Handle);
            bool body1IsA = body1IsC1 == firstIsA;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            AddPoint(p, ref cd.Contact0, ContactData.MaskContact0, cd.UsageMask, ref b1, ref b2, body1IsA, substeps);
            AddPoint(p, ref cd.Contact1, ContactData.MaskContact1, cd.UsageMask, ref b1, ref b2, body1IsA, substeps);
            AddPoint(p, ref cd.Contact2, ContactData.MaskContact2, cd.UsageMask, ref b1, ref b2, body1IsA, substeps);
            AddPoint(p, ref cd.Contact3, ContactData.MaskContact3, cd.UsageMask, ref b1, ref b2, body1IsA, substeps);
        }

        TriggerPass();

        foreach (var p in pairs.Values)
        {
            if (p.LastSeen == contactStep) continue;
            events.Add((EventKind.Exit, p));
        }
        foreach (var (kind, p) in events)
            if (kind == EventKind.Exit) pairs.Remove(p.Key);
    }

    private static void AddPoint(PairState p, ref ContactData.Contact c, uint mask, uint usage, ref RigidBodyData b1, ref RigidBodyData b2, bool body1IsA, int substeps)
    {
        if ((usage & mask) == 0) return;
        var p1 = b1.Position.ToV() + c.RelativePosition1.ToV();
        var p2 = b2.Position.ToV() + c.RelativePosition2.ToV();
        var n = c.Normal.ToV(); // from body 1 towards body 2
        float separation = Vector3.Dot(p2 - p1, n);
        // Seen from A: the normal points from the other body towards A, the point lies on the other body.
        var normalForA = body1IsA ? -n : n;
        var pointOnOther = body1IsA ? p2 : p1;
        p.PointsForA.Add(new ContactPoint { Point = pointOnOther, Normal = normalForA, Separation = separation, ThisCollider = p.A, OtherCollider = p.B });
        p.ImpulseOnA += normalForA * (c.Impulse * substeps);
    }

    /// <summary>Overlap pass for trigger colliders against solid shapes and other triggers.</summary>
    private void TriggerPass()
    {
        RefreshTriggerList();
        if (triggers.Count == 0) return;
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.TriggerShape == null || t.Record == null) continue;
            var (tpos, trot) = TriggerPose(t);
            var jpos = tpos.ToJ(); var jrot = trot.ToJ();
            t.TriggerShape.CalculateBoundingBox(in jrot, in jpos, out var box);
            candidates.Clear();
            tree.Query(candidates, in box);
            bool listens = Listens(t);
            foreach (var proxy in candidates)
            {
                if (proxy is not IColliderShape cs || proxy is not RigidBodyShape shape) continue;
                var o = cs.Collider;
                if (o.Record == null || o == t) continue;
                if (t.Record.IsStatic && o.Record.IsStatic) continue;
                if (!Collides(t, o)) continue;
                if (!listens && !Listens(o)) continue;
                if (pairs.TryGetValue(StateKey(t, o, true), out var seen) && seen.LastSeen == contactStep) continue;
                var body = shape.RigidBody;
                var bpos = body.Position; var brot = body.Orientation;
                var ts = t.TriggerShape;
                if (NarrowPhase.Overlap(in ts, in shape, in jrot, in brot, in jpos, in bpos))
                    Touch(t, o, trigger: true);
            }
            for (int j = i + 1; j < triggers.Count; j++)
            {
                var u = triggers[j];
                if (u.TriggerShape == null || u.Record == null) continue;
                if (t.Record.IsStatic && u.Record.IsStatic) continue;
                if (!Collides(t, u)) continue;
                if (!listens && !Listens(u)) continue;
                var (upos, urot) = TriggerPose(u);
                var ju = upos.ToJ(); var jur = urot.ToJ();
                u.TriggerShape.CalculateBoundingBox(in jur, in ju, out var ubox);
                if (JBoundingBox.Disjoint(in box, in ubox)) continue;
                var ts = t.TriggerShape; var us = u.TriggerShape;
                if (NarrowPhase.Overlap(in ts, in us, in jrot, in jur, in jpos, in ju))
                    Touch(t, u, trigger: true);
            }
        }
    }

    /// <summary>World pose of a trigger's own shape: its transform with the shape's offset.</summary>
    internal static (Vector3 pos, Quaternion rot) TriggerPose(Collider c)
    {
        var tr = c.Transform;
        var rot = tr.Rotation;
        return (tr.Position + Vector3.Transform(c.TriggerOffset, rot), Quaternion.Normalize(rot * c.TriggerRotation));
    }

    private void DispatchEvents()
    {
        if (events.Count == 0) return;
        var list = events.ToArray();
        events.Clear();
        foreach (var (kind, p) in list)
        {
            if (p.Trigger)
            {
                DeliverTrigger(kind, p.A, p.BodyObjectA, p.B);
                DeliverTrigger(kind, p.B, p.BodyObjectB, p.A);
                continue;
            }
            var forA = p.ForA ??= new Collision(p.A, p.B);
            var forB = p.ForB ??= new Collision(p.B, p.A);
            forA.Contacts.Clear();
            forB.Contacts.Clear();
            forA.RelativeVelocity = p.VelocityB - p.VelocityA;
            forB.RelativeVelocity = p.VelocityA - p.VelocityB;
            forA.Impulse = p.ImpulseOnA;
            forB.Impulse = -p.ImpulseOnA;
            if (kind != EventKind.Exit)
                foreach (var cp in p.PointsForA)
                {
                    forA.Contacts.Add(cp);
                    forB.Contacts.Add(new ContactPoint { Point = cp.Point - cp.Normal * cp.Separation, Normal = -cp.Normal, Separation = cp.Separation, ThisCollider = p.B, OtherCollider = p.A });
                }
            DeliverCollision(kind, p.A, p.BodyObjectA, forA);
            DeliverCollision(kind, p.B, p.BodyObjectB, forB);
        }
    }

    private void DeliverCollision(EventKind kind, Collider self, SceneObject? bodyObject, Collision info)
    {
        if (!TryObject(self, out var obj)) return;
        DeliverCollision(kind, obj, info);
        if (bodyObject != null && bodyObject != obj) DeliverCollision(kind, bodyObject, info);
    }

    private void DeliverTrigger(EventKind kind, Collider self, SceneObject? bodyObject, Collider other)
    {
        if (!TryObject(self, out var obj)) return;
        DeliverTrigger(kind, obj, other);
        if (bodyObject != null && bodyObject != obj) DeliverTrigger(kind, bodyObject, other);
    }

    private static bool TryObject(Collider c, out SceneObject obj)
    {
        try { obj = c.SceneObject; return true; }
        catch (InvalidOperationException) { obj = null!; return false; }
    }

    private readonly List<Component> receivers = new();

    /// <summary>The enabled listening components of an object, copied: callbacks may add or remove components.</summary>
    private List<Component> Receivers(SceneObject obj)
    {
        receivers.Clear();
        if (obj.IsDestroyed) return receivers;
        foreach (var c in obj.Components)
            if (HasHooks(c.GetType())) receivers.Add(c);
        return receivers;
    }

    private void DeliverCollision(EventKind kind, SceneObject obj, Collision info)
    {
        var list = Receivers(obj);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: c.InvokeCollisionEnter(info); break;
                    case EventKind.Stay: c.InvokeCollisionStay(info); break;
                    default: c.InvokeCollisionExit(info); break;
                }
            }
            catch (Exception e) { Engine.Report(e); }
        }
    }

    private void DeliverTrigger(EventKind kind, SceneObject obj, Collider other)
    {
        var list = Receivers(obj);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Enter: c.InvokeTriggerEnter(other); break;
                    case EventKind.Stay: c.InvokeTriggerStay(other); break;
                    default: c.InvokeTriggerExit(other); break;
                }
            }
            catch (Exception e) { Engine.Report(e); }
        }
    }
}
