using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Hoistcraft.Engine.Physics;

/// <summary>
/// The engine's physics system (one per engine): owns the solver world, keeps bodies and transforms in step,
/// runs one solver step per fixed step, and reports contacts and trigger overlaps after it.
/// Reach it with <c>engine.GetSystem&lt;PhysicsWorld&gt;()</c>; the static <see cref="Physics"/> facade uses the current engine's.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The solver world is disposed when its engine quits.")]
public sealed partial class PhysicsWorld : IBeforeFixedStepSystem, IFixedStepSystem, IFrameSystem, ITransformWatcher
{
    private readonly World world;
    private readonly List<BodyRecord> bodies = new();        // rigid bodies, parents before children
    private readonly List<BodyRecord> statics = new();
    private readonly List<BodyRecord> dirty = new();
    private readonly List<BodyRecord> givenMotion = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly List<Collider> triggers = new();
    private readonly HashSet<long> ignoredColliderPairs = new();
    private readonly Dictionary<long, int> ignoredBodyPairs = new();
    private int nextColliderId = 1, nextBodyId = 1;
    private bool orderDirty, triggersDirty;
    private bool disposed;

    private static readonly EngineLocal<PhysicsWorld?> cached = new();

    public PhysicsWorld()
    {
        Engine = GameEngine.Current;
        world = new World
        {
            Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f),
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = true,
        };
        world.BroadPhaseFilter = new LayerFilter(this);
        Layers.EnsureLoaded();
        layerMasks = Layers.MasksOf(Engine);
        Engine.Quitting += Dispose;
    }

    /// <summary>Overlap the contact solver leaves uncorrected, in metres: resting pieces sink this far at most per contact.</summary>
    public const float AllowedPenetration = 0.01f;

    public GameEngine Engine { get; }

    /// <summary>The solver world (for benchmarks and engine code; game code uses the components).</summary>
    internal World Solver => world;

    /// <summary>The current engine's physics world, created on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var e = GameEngine.Current;
            var w = cached.For(e);
            if (w != null) return w;
            w = e.GetSystem<PhysicsWorld>();
            cached.Set(e, w);
            return w;
        }
    }

    /// <summary>The current engine's world when one exists (never creates one).</summary>
    internal static PhysicsWorld? CurrentIfAny
    {
        get
        {
            var e = GameEngine.Current;
            var w = cached.For(e) ?? e.FindSystem<PhysicsWorld>();
            return w is { disposed: false } ? w : null;
        }
    }

    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set { world.Gravity = value.ToJ(); foreach (var b in bodies) b.Body.SetActivationState(true); }
    }

    /// <summary>Solver substeps per fixed step (more is stiffer stacks and joints at more cost).</summary>
    public int SubstepCount { get => world.SubstepCount; set => world.SubstepCount = Math.Max(1, value); }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int solver, int relaxation) SolverIterations { get => world.SolverIterations; set => world.SolverIterations = value; }

    /// <summary>Milliseconds the last fixed step took in the solver alone, and in the whole physics step.</summary>
    public double LastSolverMs { get; private set; }
    public double LastStepMs { get; private set; }

    public int BodyCount => bodies.Count;

    /// <summary>Speeds below which a body may fall asleep (after a second), radians and metres per second.</summary>
    public const float SleepAngularSpeed = 0.1f, SleepLinearSpeed = 0.08f;

    /// <summary>Whether bodies at rest fall asleep (on by default; off only for measurements).</summary>
    public bool SleepEnabled { get => world.AllowDeactivation; set => world.AllowDeactivation = value; }

    internal bool IsDisposed => disposed;

    private void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The solver's memory goes with the world: nothing may reach a body after this.
        foreach (var l in links.ToArray()) l.WorldDisposed();
        links.Clear();
        foreach (var rec in bodies.Concat(statics).ToArray())
        {
            rec.Removed = true;
            if (rec.Owner != null) { rec.Owner.Record = null; rec.OwnerTransform.Unwatch(this); }
            foreach (var c in rec.Colliders) { c.Record = null; Unwatch(c); c.Registered = false; c.Shapes.Clear(); c.TriggerShape = null; }
        }
        bodies.Clear();
        statics.Clear();
        dirty.Clear();
        givenMotion.Clear();
        ForgetTracking();
        pairs.Clear();
        overlapMemos.Clear();
        triggers.Clear();
        shapeOwners.Clear();
        world.Dispose();
        if (cached.For(Engine) == this) cached.Set(Engine, null);
    }

    // ---- Registration ----

    internal void Register(Collider c)
    {
        if (disposed || c.Registered) return;
        if (c.Id == 0) c.Id = nextColliderId++;
        c.Registered = true;
        c.Watched = c.Transform;
        c.Watched.Watch(this);
        listenersDirty = true;
        Attach(c);
    }

    private void Unwatch(Collider c)
    {
        c.Watched?.Unwatch(this);
        c.Watched = null;
    }

    private void Attach(Collider c)
    {
        var rb = c.FindOwnerBody();
        BodyRecord rec;
        if (rb?.Record is { Removed: false } owner) rec = owner;
        else
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            rec = new BodyRecord(this, body, c.Transform, null, nextBodyId++);
            statics.Add(rec);
        }
        rec.Colliders.Add(c);
        c.Record = rec;
        rec.MarkMassDirty();
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Unwatch(c);
        var rec = c.Record;
        c.Record = null;
        DropShapes(c, rec);
        if (rec == null) return;
        rec.Colliders.Remove(c);
        if (rec.IsStatic) RemoveRecord(rec);
        else rec.MarkMassDirty();
    }

    private void DropShapes(Collider c, BodyRecord? rec)
    {
        foreach (var s in c.Shapes)
        {
            if (rec != null && !rec.Removed) rec.Body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            shapeOwners.Remove(s.ShapeId);
        }
        c.Shapes.Clear();
        if (c.TriggerShape != null) { c.TriggerShape = null; triggersDirty = true; }
    }

    internal void Register(RigidBody rb)
    {
        if (disposed || rb.Record != null) return;
        var body = world.CreateRigidBody();
        // The solver's default falls asleep below about 0.3 m/s: a slowly sliding piece would freeze mid-slide.
        body.DeactivationThreshold = (SleepAngularSpeed, SleepLinearSpeed);
        var rec = new BodyRecord(this, body, rb.Transform, rb, nextBodyId++) { Depth = BodyRecord.DepthOf(rb.Transform), Order = bodies.Count };
        rb.Record = rec;
        rb.ApplySettings();
        bodies.Add(rec);
        rec.OwnerTransform.Watch(this);
        orderDirty = true;
        listenersDirty = true;
        // Colliders below this body that belonged to a parent body or were static now move with it.
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
        {
            if (!c.Registered || c.Record == rec || c.FindOwnerBody() != rb) continue;
            var old = c.Record;
            DropShapes(c, old);
            if (old != null)
            {
                old.Colliders.Remove(c);
                if (old.IsStatic) RemoveRecord(old); else old.MarkMassDirty();
            }
            rec.Colliders.Add(c);
            c.Record = rec;
        }
        rec.MarkMassDirty();
        NotifyJoints();
    }

    internal void Unregister(RigidBody rb)
    {
        var rec = rb.Record;
        if (rec == null) return;
        rb.KeepStateOnRemoval();
        rb.Record = null;
        rec.OwnerTransform.Unwatch(this);
        listenersDirty = true;
        var colliders = rec.Colliders.ToArray();
        foreach (var c in colliders) DropShapes(c, rec);
        rec.Colliders.Clear();
        RemoveRecord(rec);
        bodies.Remove(rec);
        // The colliders stay: they join a parent body or become static.
        foreach (var c in colliders)
        {
            c.Record = null;
            if (c.Registered && !c.IsDestroyed) Attach(c);
        }
        NotifyJoints();
    }

    private void RemoveRecord(BodyRecord rec)
    {
        if (rec.Removed) return;
        rec.Removed = true;
        foreach (var c in rec.Colliders) foreach (var s in c.Shapes) shapeOwners.Remove(s.ShapeId);
        if (!disposed) world.Remove(rec.Body);
        if (rec.IsStatic) statics.Remove(rec);
        else bodies.Remove(rec);
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Record != null) c.Record.MarkMassDirty();
    }

    internal void NoteDirty(BodyRecord rec)
    {
        if (rec.Queued) return;
        rec.Queued = true;
        dirty.Add(rec);
    }

    internal void RememberShape(RigidBodyShape s, Collider c) => shapeOwners[s.ShapeId] = c;
    internal void ForgetShape(RigidBodyShape s) => shapeOwners.Remove(s.ShapeId);

    internal void NoteGivenMotion(BodyRecord rec)
    {
        rec.Body.SetActivationState(true);
        rec.SleepRequested = false;
        rec.GivenVelocity = rec.Body.Velocity;
        rec.GivenAngularVelocity = rec.Body.AngularVelocity;
        if (!givenMotion.Contains(rec)) givenMotion.Add(rec);
    }

    /// <summary>Applies pending shape rebuilds (before a step or a query).</summary>
    private bool flushing;

    internal void Flush()
    {
        if (disposed || dirty.Count == 0 || flushing) return;
        flushing = true;
        try { FlushDirty(); }
        finally { flushing = false; }
    }

    private void FlushDirty()
    {
        for (int i = 0; i < dirty.Count; i++)
        {
            var rec = dirty[i];
            rec.Queued = false;
            if (rec.Removed || !rec.ShapesDirty) continue;
            bool first = !rec.Built;
            rec.RebuildShapes();
            rec.MovedStep = contactStep + 1;
            if (!rec.IsStatic) resynced.Add(rec);
            // Adding shapes wakes a body; one put to sleep by code stays asleep.
            if (rec.Body.MotionType != MotionType.Static) rec.Body.SetActivationState(!rec.SleepRequested);
            // Contacts keyed by the old shapes are gone; touching bodies must look again.
            foreach (var arbiter in rec.Body.Contacts) { arbiter.Body1.SetActivationState(true); arbiter.Body2.SetActivationState(true); }
            // A new body starts where its transform is; a rebuilt one keeps noticing code that moved it.
            if (!first) continue;
            rec.Stamp = BodyRecord.StampOf(rec.OwnerTransform);
            rec.WrittenPosition = rec.OwnerTransform.Position;
            rec.WrittenRotation = rec.OwnerTransform.Rotation;
        }
        dirty.Clear();
        triggersDirty = true;
    }

    private void RefreshTriggerList()
    {
        if (!triggersDirty) return;
        // Rebuilt only when shapes changed: a rebuild walks every body.
        triggersDirty = false;
        triggers.Clear();
        foreach (var rec in bodies) foreach (var c in rec.Colliders) if (c.TriggerShape != null) triggers.Add(c);
        foreach (var rec in statics) foreach (var c in rec.Colliders) if (c.TriggerShape != null) triggers.Add(c);
        triggers.Sort((a, b) => a.Id.CompareTo(b.Id));
    }

    /// <summary>
    /// Keeps the bodies parents first. A body moved under another (a piece parented to the hose) must be written
    /// after its new parent; the transforms say when a watched hierarchy changed parents.
    /// </summary>
    private void SortBodies()
    {
        if (!orderDirty) return;
        orderDirty = false;
        foreach (var b in bodies) b.Depth = BodyRecord.DepthOf(b.OwnerTransform);
        // Stable by depth, then by id, so parents are written before their children.
        bodies.Sort(ParentsFirst);
        for (int i = 0; i < bodies.Count; i++) bodies[i].Order = i;
    }

    private static readonly Comparison<BodyRecord> ParentsFirst = (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id);

    // ---- Ignoring pairs ----

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a.Id == 0) a.Id = nextColliderId++;
        if (b.Id == 0) b.Id = nextColliderId++;
        var key = PairKey(a.Id, b.Id);
        if (!ignore) { if (ignoredColliderPairs.Remove(key)) WakePair(a, b); return; }
        if (!ignoredColliderPairs.Add(key)) return;
        Flush();
        // The pair may already touch: its contact must go now, or it would hold on.
        foreach (var sa in a.Shapes)
            foreach (var sb in b.Shapes)
            {
                ulong i0 = Math.Min(sa.ShapeId, sb.ShapeId), i1 = Math.Max(sa.ShapeId, sb.ShapeId);
                if (world.GetArbiter(i0, i1, out var arbiter)) world.Remove(arbiter);
            }
        WakePair(a, b);
    }

    private static void WakePair(Collider a, Collider b)
    {
        if (a.Record is { Removed: false } ra && !ra.IsStatic) ra.Body.SetActivationState(true);
        if (b.Record is { Removed: false } rb && !rb.IsStatic) rb.Body.SetActivationState(true);
    }

    internal bool GetIgnoreCollision(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && ignoredColliderPairs.Contains(PairKey(a.Id, b.Id));

    /// <summary>Bodies joined by a joint do not collide with each other (counted, several joints may join a pair).</summary>
    internal void IgnoreBodyPair(BodyRecord a, BodyRecord b, bool ignore)
    {
        var key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            ignoredBodyPairs[key] = ignoredBodyPairs.GetValueOrDefault(key) + 1;
            if (ignoredBodyPairs[key] == 1)
                foreach (var arbiter in a.Body.Contacts.ToArray())
                    if (arbiter.Body1 == b.Body || arbiter.Body2 == b.Body) world.Remove(arbiter);
        }
        else if (ignoredBodyPairs.TryGetValue(key, out var n))
        {
            if (n <= 1) ignoredBodyPairs.Remove(key); else ignoredBodyPairs[key] = n - 1;
        }
    }

    // This engine's layer matrix: the pair filter also runs on the solver's worker threads, where no engine is current.
    private readonly uint[] layerMasks;

    internal bool Collides(Collider x, Collider y)
    {
        var rx = x.Record; var ry = y.Record;
        if (rx == null || ry == null || rx == ry) return false;
        if (!Layers.Collide(layerMasks, x.SceneObject.Layer, y.SceneObject.Layer)) return false;
        if (ignoredColliderPairs.Count > 0 && ignoredColliderPairs.Contains(PairKey(x.Id, y.Id))) return false;
        if (ignoredBodyPairs.Count > 0 && ignoredBodyPairs.ContainsKey(PairKey(rx.Id, ry.Id))) return false;
        return true;
    }

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            return owner.Collides(a.Collider, b.Collider);
        }
    }

    // ---- Stepping ----

    /// <summary>Fixed-step code reads the simulated poses, not the blended ones drawn last frame.</summary>
    public void BeforeFixedStep()
    {
        if (!disposed) RestoreSimulatedPoses();
    }

    public void FixedStep(float dt)
    {
        if (disposed) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Flush();
        SortBodies();
        RestoreSimulatedPoses();
        SyncFromTransforms(dt);
        Flush();
        PrepareJoints(dt);
        BeginSweeps();

        long s0 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastStepThreaded = world.RigidBodies.ActiveCount >= MultithreadedFromBodies;
        world.Step(dt, LastStepThreaded);
        long s1 = System.Diagnostics.Stopwatch.GetTimestamp();

        AfterStep();
        EndSweeps();
        CollectStepList();
        WriteTransforms();
        AfterJoints();
        UpdateContacts();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastSolverMs = (s1 - s0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastStepMs = (t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        DispatchEvents();
    }

    /// <summary>
    /// Moves solver bodies whose transforms were moved by code, and drives kinematic bodies. Only records whose
    /// transforms (or a parent's) changed, whose layer changed or that were given a move are looked at.
    /// </summary>
    private void SyncFromTransforms(float dt)
    {
        TakeMovedTransforms();
        // Statics first, then bodies parents first, as the lists hold them.
        if (pendingSync.Count > 1) pendingSync.Sort(StaticsThenParentsFirst);
        syncedCount = pendingSync.Count;
        for (int i = 0; i < pendingSync.Count; i++)
        {
            var rec = pendingSync[i];
            rec.SyncQueued = false;
            if (rec.Removed) continue;
            SyncRecord(rec, dt);
            if (!rec.IsStatic) resynced.Add(rec);
        }
        pendingSync.Clear();
        // Sweep small awake pieces that would cross their own size in one step.
        foreach (var body in world.RigidBodies.Active)
        {
            if (body.Tag is not BodyRecord { Owner: not null, Removed: false } rec) continue;
            bool fast = rec.Owner.ContinuousCollision || rec.Body.Velocity.Length() * dt > rec.MinExtent;
            if (fast != rec.CcdOn) { rec.CcdOn = fast; rec.Body.EnableCcd = fast; }
        }
    }

    private void SyncRecord(BodyRecord rec, float dt)
    {
        if (rec.Removed) return;
        foreach (var c in rec.Colliders)
        {
            // A child collider moved by code inside its body: the compound shape is rebuilt.
            if (c.Transform != rec.OwnerTransform)
            {
                long local = rec.LocalStampOf(c);
                if (local != c.LocalStamp)
                {
                    if (c.LocalStamp != 0) rec.MarkMassDirty();
                    c.LocalStamp = local;
                }
            }
            int layer = c.SceneObject.Layer;
            if (layer == c.LayerSeen) continue;
            // The pair filter only runs for new pairs: contacts the new layer may not have must go now.
            c.LayerSeen = layer;
            rec.MovedStep = contactStep + 1;
            DropFilteredContacts(rec);
        }
        var t = rec.OwnerTransform;
        long stamp = BodyRecord.StampOf(t);
        bool moved = false;
        Vector3 pos = default; Quaternion rot = default;
        if (stamp != rec.Stamp)
        {
            rec.Stamp = stamp;
            pos = t.Position;
            rot = t.Rotation;
            moved = Vector3.DistanceSquared(pos, rec.WrittenPosition) > 1e-10f ||
                    MathF.Abs(Quaternion.Dot(rot, rec.WrittenRotation)) < 1f - 1e-7f;
            foreach (var c in rec.Colliders)
                if (c.Transform.LossyScale != c.BuiltScale) { rec.MarkMassDirty(); break; }
        }
        bool kinematic = rec.Owner is { IsKinematic: true };

        if (rec.MoveTarget.HasValue || rec.MoveRotationTarget.HasValue)
        {
            var cur = rec.PhysicsPose();
            pos = rec.MoveTarget ?? (moved ? pos : cur.pos);
            rot = rec.MoveRotationTarget ?? (moved ? rot : cur.rot);
            rec.MoveTarget = null; rec.MoveRotationTarget = null;
            if (kinematic) { Drive(rec, pos, rot, dt); rec.MoveDriven = true; return; }
            moved = true;
        }
        if (!moved) return;

        rec.MovedStep = contactStep + 1;
        rec.WrittenPosition = pos;
        rec.WrittenRotation = rot;
        if (kinematic && Vector3.Distance(pos, rec.PhysicsPose().pos) < 2f) { Drive(rec, pos, rot, dt); return; }

        // Teleport.
        rec.Body.Position = (pos + Vector3.Transform(rec.Com, rot)).ToJ();
        rec.Body.Orientation = rot.ToJ();
        rec.HasPrev = false;
        if (rec.IsStatic) WakeTouching(rec);
        else rec.Body.SetActivationState(true);
    }

    private void DropFilteredContacts(BodyRecord rec)
    {
        foreach (var arbiter in rec.Body.Contacts.ToArray())
        {
            ref var cd = ref arbiter.Handle.Data;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            if (Collides(a, b)) continue;
            arbiter.Body1.SetActivationState(true);
            arbiter.Body2.SetActivationState(true);
            world.Remove(arbiter);
        }
    }

    private static void WakeTouching(BodyRecord rec)
    {
        foreach (var arbiter in rec.Body.Contacts)
        {
            if (arbiter.Body1 != rec.Body) arbiter.Body1.SetActivationState(true);
            if (arbiter.Body2 != rec.Body) arbiter.Body2.SetActivationState(true);
        }
    }

    /// <summary>Gives a kinematic body the velocity that brings it to the target in one step, so it pushes.</summary>
    private static void Drive(BodyRecord rec, Vector3 pos, Quaternion rot, float dt)
    {
        var targetCom = pos + Vector3.Transform(rec.Com, rot);
        var body = rec.Body;
        rec.DriveSavedVelocity = body.Velocity;
        rec.DriveSavedAngular = body.AngularVelocity;
        body.Velocity = ((targetCom - body.Position.ToV()) / dt).ToJ();
        var current = body.Orientation.ToQ();
        var delta = Quaternion.Normalize(rot * Quaternion.Inverse(current));
        if (delta.W < 0) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
        float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        body.AngularVelocity = axis.LengthSquared() > 1e-12f ? (Vector3.Normalize(axis) * (angle / dt)).ToJ() : default;
        rec.DriveTargetCom = targetCom;
        rec.DriveTargetRotation = rot;
        if (!rec.Driven) rec.World.driven.Add(rec);
        rec.Driven = true;
        rec.MovedStep = rec.World.contactStep + 1;
        rec.WrittenPosition = pos;
        rec.WrittenRotation = rot;
        body.SetActivationState(true);
    }

    private void AfterStep()
    {
        foreach (var rec in givenMotion)
        {
            // Motion given on the step a body fell asleep would be lost: wake it with that motion.
            if (rec.Removed || rec.SleepRequested || rec.Body.IsActive) continue;
            rec.Body.SetActivationState(true);
            rec.Body.Velocity = rec.GivenVelocity;
            rec.Body.AngularVelocity = rec.GivenAngularVelocity;
        }
        givenMotion.Clear();

        // A sleep asked for by code is done once the body sleeps.
        int kept = 0;
        for (int i = 0; i < sleepRequests.Count; i++)
        {
            var rec = sleepRequests[i];
            if (rec.SleepRequested && !rec.Removed && !rec.Body.IsActive) rec.SleepRequested = false;
            if (rec.SleepRequested && !rec.Removed) sleepRequests[kept++] = rec;
            else rec.SleepListed = false;
        }
        sleepRequests.RemoveRange(kept, sleepRequests.Count - kept);

        foreach (var rec in driven)
        {
            if (!rec.Driven || rec.Removed) continue;
            rec.Driven = false;
            rec.Body.Position = rec.DriveTargetCom.ToJ();
            rec.Body.Orientation = rec.DriveTargetRotation.ToJ();
            rec.Body.Velocity = rec.DriveSavedVelocity;
            rec.Body.AngularVelocity = rec.DriveSavedAngular;
        }
        driven.Clear();
    }

    /// <summary>
    /// Writes the simulated poses to the transforms, parents first, for the bodies of this step's list (awake,
    /// moved, or still settling after falling asleep). A kinematic body that code moves through its transform keeps
    /// the transform as the authority (it may follow a moving parent) and is not written. Only written bodies take
    /// the new hierarchy stamp, so a body carried by a moved parent is seen next step.
    /// </summary>
    private void WriteTransforms()
    {
        moving.Clear();
        settlingNext.Clear();
        foreach (var rec in stepList)
        {
            if (rec.Removed) continue;
            writing = rec;
            if (WriteRecord(rec)) settlingNext.Add(rec);
            if (rec.HasPrev && (rec.PrevPosition != rec.CurrPosition || rec.PrevRotation != rec.CurrRotation)) moving.Add(rec);
        }
        writing = null;
        (settling, settlingNext) = (settlingNext, settling);
    }

    /// <summary>One body's write; true while the body must be looked at again next step even if it stays asleep.</summary>
    private static bool WriteRecord(BodyRecord rec)
    {
        rec.ShowsBlend = false;
        if (rec.Owner is { IsKinematic: true } && !rec.MoveDriven && rec.Body.Velocity.LengthSquared() == 0f && rec.Body.AngularVelocity.LengthSquared() == 0f)
        {
            rec.HasPrev = false;
            return false;
        }
        rec.MoveDriven = false;
        // A sleeping body that already shows its pose has nothing to write.
        if (ShowsItsRest(rec)) return false;
        var (pos, rot) = rec.PhysicsPose();
        if (rec.HasPrev) { rec.PrevPosition = rec.CurrPosition; rec.PrevRotation = rec.CurrRotation; }
        else { rec.PrevPosition = pos; rec.PrevRotation = rot; rec.HasPrev = true; }
        rec.CurrPosition = pos;
        rec.CurrRotation = rot;
        if (pos != rec.WrittenPosition || rot != rec.WrittenRotation || BodyRecord.StampOf(rec.OwnerTransform) != rec.Stamp)
        {
            SetPose(rec, pos, rot);
            rec.Stamp = BodyRecord.StampOf(rec.OwnerTransform);
        }
        return !ShowsItsRest(rec);
    }

    private static bool ShowsItsRest(BodyRecord rec) =>
        !rec.Body.IsActive && rec.HasPrev && rec.PrevPosition == rec.CurrPosition && rec.PrevRotation == rec.CurrRotation
        && rec.CurrPosition == rec.WrittenPosition && rec.CurrRotation == rec.WrittenRotation;

    private static void SetPose(BodyRecord rec, Vector3 pos, Quaternion rot)
    {
        var t = rec.OwnerTransform;
        if (t.Parent == null)
        {
            t.LocalPosition = pos;
            t.LocalRotation = rot;
        }
        else t.SetPositionAndRotation(pos, rot);
        rec.WrittenPosition = pos;
        rec.WrittenRotation = rot;
    }

    private readonly List<BodyRecord> blendList = new();

    /// <summary>Draws moving bodies between their last two step poses.</summary>
    public void Frame()
    {
        if (disposed || moving.Count == 0) return;
        float alpha = Engine.TimeState.StepFraction;
        // Decide first: a parent's write moves its children's transforms.
        blendList.Clear();
        foreach (var rec in moving)
        {
            if (rec.Removed || rec.Owner is not { Interpolation: RigidBodyInterpolation.Interpolate } || !rec.HasPrev) continue;
            if (rec.PrevPosition == rec.CurrPosition && rec.PrevRotation == rec.CurrRotation) continue;
            // Moved by code since our last write: leave it for the next step to pick up.
            if (BodyRecord.StampOf(rec.OwnerTransform) != rec.Stamp) continue;
            blendList.Add(rec);
        }
        foreach (var rec in blendList)
        {
            writing = rec;
            SetPose(rec, Vector3.Lerp(rec.PrevPosition, rec.CurrPosition, alpha), Quaternion.Slerp(rec.PrevRotation, rec.CurrRotation, alpha));
            rec.Stamp = BodyRecord.StampOf(rec.OwnerTransform);
            if (!rec.ShowsBlend) shown.Add(rec);
            rec.ShowsBlend = true;
        }
        writing = null;
    }

    /// <summary>Puts blended transforms back on their simulated poses before a step reads the transforms.</summary>
    private void RestoreSimulatedPoses()
    {
        if (shown.Count == 0) return;
        blendList.Clear();
        foreach (var rec in shown)
            if (rec.ShowsBlend && !rec.Removed && BodyRecord.StampOf(rec.OwnerTransform) == rec.Stamp) blendList.Add(rec);
        foreach (var rec in shown) rec.ShowsBlend = false;
        shown.Clear();
        foreach (var rec in blendList)
        {
            writing = rec;
            SetPose(rec, rec.CurrPosition, rec.CurrRotation);
            rec.Stamp = BodyRecord.StampOf(rec.OwnerTransform);
        }
        writing = null;
    }

    /// <summary>Teleports a body to its transform at once (rigid body pose setters).</summary>
    internal void TeleportFromTransform(BodyRecord rec)
    {
        Flush();
        rec.Stamp = long.MinValue;
        SyncRecord(rec, Time.FixedDeltaTime);
        if (rec.Driven)
        {
            // A pose setter on a kinematic body jumps; it does not sweep.
            rec.Driven = false;
            rec.Body.Position = rec.DriveTargetCom.ToJ();
            rec.Body.Orientation = rec.DriveTargetRotation.ToJ();
            rec.Body.Velocity = rec.DriveSavedVelocity;
            rec.Body.AngularVelocity = rec.DriveSavedAngular;
        }
        rec.Stamp = BodyRecord.StampOf(rec.OwnerTransform);
        rec.HasPrev = false;
    }
}
