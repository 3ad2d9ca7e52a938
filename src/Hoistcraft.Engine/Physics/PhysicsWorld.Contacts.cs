using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;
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
        /// <summary>The solver contacts (shape id pairs) the points came from: while both sides sleep they hold as they were.</summary>
        public readonly List<(ulong, ulong)> ContactKeys = new();
    }

    /// <summary>A solver contact between listening colliders, found in this step's pass: at <c>Index</c> among the awake contacts, or held by <c>Arbiter</c>.</summary>
    private readonly record struct ListenedContact(ulong Key1, ulong Key2, int Index, Arbiter? Arbiter, Collider C1, Collider C2);

    /// <summary>A trigger overlap test's answer and the contact pass that last gave or confirmed it.</summary>
    private struct OverlapMemo
    {
        public int Step;
        public bool Overlaps;
    }

    private readonly Dictionary<long, PairState> pairs = new();
    private List<(EventKind kind, PairState pair)> events = new(), dispatching = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<ListenedContact> listened = new();
    private readonly Dictionary<long, OverlapMemo> overlapMemos = new();
    private int contactStep;

    private static readonly ConcurrentDictionary<Type, bool> hookTypes = new();
    private static readonly string[] collisionHooks = ["OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"];
    private static readonly string[] triggerHooks = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit"];

    internal static bool HasHooks(Type t) => hookTypes.GetOrAdd(t, type =>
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
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++) if (components[i].HasContactHooks) return true;
        return false;
    }

    /// <summary>Whether a component of the collider's object, or of its body's object, has a contact or trigger hook; kept until either object's components change.</summary>
    private static bool Listens(Collider c)
    {
        var self = c.SceneObject;
        var body = c.Record?.Owner?.SceneObject;
        if (body == self) body = null;
        int bodyVersion = body?.ComponentsVersion ?? 0;
        if (c.ListenSelfVersion == self.ComponentsVersion && c.ListenBodyObject == body && c.ListenBodyVersion == bodyVersion) return c.ListensCached;
        c.ListenSelfVersion = self.ComponentsVersion;
        c.ListenBodyObject = body;
        c.ListenBodyVersion = bodyVersion;
        return c.ListensCached = ObjectListens(self) || ObjectListens(body);
    }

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
            p.PointsForA.Clear();
            p.ContactKeys.Clear();
            p.ImpulseOnA = Vector3.Zero;
            Seen(p);
        }
        return p;
    }

    /// <summary>The pair goes on this step: its objects and velocities as they are now, and its enter or stay event.</summary>
    private void Seen(PairState p)
    {
        p.BodyObjectA = p.A.Record?.Owner?.SceneObject;
        p.BodyObjectB = p.B.Record?.Owner?.SceneObject;
        p.VelocityA = p.A.Record?.Body.Velocity.ToV() ?? Vector3.Zero;
        p.VelocityB = p.B.Record?.Body.Velocity.ToV() ?? Vector3.Zero;
        events.Add((p.Fresh ? EventKind.Enter : EventKind.Stay, p));
        p.Fresh = false;
        p.LastSeen = contactStep;
    }

    // Solid and trigger states of one pair are kept apart, so a switch raises the exit of one and the enter of the other.
    private static long StateKey(Collider x, Collider y, bool trigger) => PairKey(x.Id, y.Id) ^ (trigger ? long.MinValue : 0L);

    /// <summary>
    /// Finds this step's touching and overlapping pairs and their events. Only the contacts of awake bodies are read:
    /// a pair whose sides both sleep (or are static) keeps the points it had, for as long as its solver contacts last.
    /// Events come in a fixed order (solid before trigger, exits last, then by collider ids), whatever order the
    /// solver's threads left.
    /// </summary>
    private void UpdateContacts()
    {
        contactStep++;
        events.Clear();
        int substeps = world.SubstepCount;

        listened.Clear();
        var contacts = world.RawData.ActiveContacts;
        if (AnyoneListens())
        {
            // Contacts with an awake dynamic body, wherever the solver keeps them...
            for (int i = 0; i < contacts.Length; i++)
            {
                ref var cd = ref contacts[i];
                if (!AwakeDynamic(ref cd.Body1.Data) && !AwakeDynamic(ref cd.Body2.Data)) continue;
                Listen(ref cd, i, null);
            }
            // ...and an awake kinematic body's contacts with sleeping ones, which the solver still updates.
            foreach (var body in world.RigidBodies.Active)
            {
                if (body.MotionType != MotionType.Kinematic) continue;
                foreach (var arbiter in body.Contacts)
                {
                    var other = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                    if (other.IsActive || other.MotionType != MotionType.Dynamic) continue;
                    Listen(ref arbiter.Handle.Data, -1, arbiter);
                }
            }
        }
        // Points and impulses add up in shape order, so the sums do not depend on where the solver stored its contacts.
        if (listened.Count > 1) listened.Sort(ByShapes);
        foreach (var lc in listened)
        {
            ref var cd = ref lc.Arbiter != null ? ref lc.Arbiter.Handle.Data : ref contacts[lc.Index];
            var c1 = lc.C1;
            var p = Touch(c1, lc.C2, trigger: false);
            p.ContactKeys.Add((lc.Key1, lc.Key2));

            // Body1 of the contact belongs to the first key's shape unless the solver swapped them.
            bool firstIsA = p.A == c1;
            bool body1IsC1 = cd.Body1.Equals(c1.Record!.Body.Handle);
            bool body1IsA = body1IsC1 == firstIsA;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            AddPoint(p, ref cd.Contact0, ContactData.MaskContact0, cd.UsageMask, ref b1, ref b2, body1IsA, substeps);
            AddPoint(p, ref cd.Contact1, ContactData.MaskContact1, cd.UsageMask, ref b1, ref b2, body1IsA, substeps);
            AddPoint(p, ref cd.Contact2, ContactData.MaskContact2, cd.UsageMask, ref b1, ref b2, body1IsA, substeps);
            AddPoint(p, ref cd.Contact3, ContactData.MaskContact3, cd.UsageMask, ref b1, ref b2, body1IsA, substeps);
        }

        foreach (var p in pairs.Values)
            if (!p.Trigger && p.LastSeen == contactStep - 1 && StillResting(p)) Seen(p);

        TriggerPass();

        foreach (var p in pairs.Values)
        {
            if (p.LastSeen == contactStep) continue;
            events.Add((EventKind.Exit, p));
        }
        foreach (var (kind, p) in events)
            if (kind == EventKind.Exit) pairs.Remove(p.Key);
        if (events.Count > 1) events.Sort(EventOrder);
    }

    private static bool AwakeDynamic(ref RigidBodyData body) => body.IsActive && body.MotionType == MotionType.Dynamic;

    private void Listen(ref ContactData cd, int index, Arbiter? arbiter)
    {
        if ((cd.UsageMask & ContactData.MaskContactAll) == 0) return;
        if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) return;
        if (c1.Record == null || c2.Record == null) return;
        if (!Listens(c1) && !Listens(c2)) return;
        listened.Add(new ListenedContact(cd.Key.Key1, cd.Key.Key2, index, arbiter, c1, c2));
    }

    // Whether any collider's objects have contact hooks, looked at again when the engine's objects or this world's colliders change.
    private int listenersSeenAt = -1;
    private bool anyListeners, listenersDirty = true;

    private bool AnyoneListens()
    {
        if (!listenersDirty && listenersSeenAt == Engine.StructureVersion) return anyListeners;
        listenersDirty = false;
        listenersSeenAt = Engine.StructureVersion;
        anyListeners = false;
        foreach (var rec in bodies) foreach (var c in rec.Colliders) if (Listens(c)) return anyListeners = true;
        foreach (var rec in statics) foreach (var c in rec.Colliders) if (Listens(c)) return anyListeners = true;
        return false;
    }

    private static readonly Comparison<ListenedContact> ByShapes = (a, b) => a.Key1 != b.Key1 ? a.Key1.CompareTo(b.Key1) : a.Key2.CompareTo(b.Key2);

    private static readonly Comparison<(EventKind kind, PairState pair)> EventOrder = (x, y) =>
    {
        bool xe = x.kind == EventKind.Exit, ye = y.kind == EventKind.Exit;
        if (xe != ye) return xe ? 1 : -1;
        if (x.pair.Trigger != y.pair.Trigger) return x.pair.Trigger ? 1 : -1;
        return x.pair.A.Id != y.pair.A.Id ? x.pair.A.Id.CompareTo(y.pair.A.Id) : x.pair.B.Id.CompareTo(y.pair.B.Id);
    };

    /// <summary>
    /// A solid pair not found among the awake contacts still touches when neither side is awake and every solver
    /// contact it had is still there (a sleeping body's contacts do not change; taking one away wakes it or ends it).
    /// </summary>
    private bool StillResting(PairState p)
    {
        var ra = p.A.Record; var rb = p.B.Record;
        if (ra is not { Removed: false } || rb is not { Removed: false } || p.ContactKeys.Count == 0) return false;
        if ((!ra.IsStatic && ra.Body.IsActive) || (!rb.IsStatic && rb.Body.IsActive)) return false;
        if (!Listens(p.A) && !Listens(p.B)) return false;
        foreach (var (k1, k2) in p.ContactKeys)
            if (!world.GetArbiter(k1, k2, out var arbiter) || (arbiter.Handle.Data.UsageMask & ContactData.MaskContactAll) == 0) return false;
        return true;
    }

    /// <summary>Neither moved by the solver nor by code in this step: its overlaps are what they were.</summary>
    private bool AtRest(BodyRecord rec) => rec.MovedStep != contactStep && (rec.IsStatic || !rec.Body.IsActive);

    /// <summary>The remembered overlap of a trigger pair; <paramref name="recalled"/> when it still holds because both sides stayed at rest.</summary>
    private ref OverlapMemo Memo(Collider x, Collider y, bool atRest, out bool recalled)
    {
        ref var memo = ref CollectionsMarshal.GetValueRefOrAddDefault(overlapMemos, PairKey(x.Id, y.Id), out bool known);
        recalled = known && atRest && memo.Step == contactStep - 1;
        if (!recalled) shapeTests++;
        memo.Step = contactStep;
        return ref memo;
    }

    /// <summary>Forgets the overlaps no trigger asked about in this step.</summary>
    private void PruneMemos()
    {
        foreach (var (key, memo) in overlapMemos)
            if (memo.Step != contactStep) overlapMemos.Remove(key);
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

    /// <summary>
    /// Overlap pass for trigger colliders against solid shapes and other triggers. A pair whose sides both stayed
    /// at rest keeps last step's answer without a new shape test.
    /// </summary>
    private void TriggerPass()
    {
        RefreshTriggerList();
        shapeTests = 0;
        if (triggers.Count == 0) { if (overlapMemos.Count > 0) overlapMemos.Clear(); return; }
        var tree = world.DynamicTree;
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (t.TriggerShape == null || t.Record == null) continue;
            bool tRests = AtRest(t.Record);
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
                ref var memo = ref Memo(t, o, tRests && AtRest(o.Record), out bool recalled);
                if (!recalled)
                {
                    var body = shape.RigidBody;
                    var bpos = body.Position; var brot = body.Orientation;
                    var ts = t.TriggerShape;
                    memo.Overlaps = NarrowPhase.Overlap(in ts, in shape, in jrot, in brot, in jpos, in bpos);
                }
                if (memo.Overlaps) Touch(t, o, trigger: true);
            }
            for (int j = i + 1; j < triggers.Count; j++)
            {
                var u = triggers[j];
                if (u.TriggerShape == null || u.Record == null) continue;
                if (t.Record.IsStatic && u.Record.IsStatic) continue;
                if (!Collides(t, u)) continue;
                if (!listens && !Listens(u)) continue;
                ref var memo = ref Memo(t, u, tRests && AtRest(u.Record), out bool recalled);
                if (!recalled)
                {
                    var (upos, urot) = TriggerPose(u);
                    var ju = upos.ToJ(); var jur = urot.ToJ();
                    u.TriggerShape.CalculateBoundingBox(in jur, in ju, out var ubox);
                    var ts = t.TriggerShape; var us = u.TriggerShape;
                    memo.Overlaps = !JBoundingBox.Disjoint(in box, in ubox) && NarrowPhase.Overlap(in ts, in us, in jrot, in jur, in jpos, in ju);
                }
                if (memo.Overlaps) Touch(t, u, trigger: true);
            }
        }
        PruneMemos();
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
        // Callbacks may reach the physics again: this step's events are handed over, not shared.
        (events, dispatching) = (dispatching, events);
        events.Clear();
        foreach (var (kind, p) in dispatching)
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
        dispatching.Clear();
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
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i].HasContactHooks) receivers.Add(components[i]);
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
