using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Physics;

/// <summary>
/// What each step looks at: bodies at rest cost nothing. The transforms report moves of watched hierarchies,
/// the solver's own list of awake bodies says who moved in a step, and bodies that just fell asleep stay
/// listed until their transforms show their resting pose.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Awake bodies from which a step runs on all cores (measured on the development machine: see the physics benchmark).</summary>
    public const int DefaultMultithreadedFromBodies = 50;

    /// <summary>
    /// Steps with at least this many awake bodies run the solver on all cores; 0 always does, int.MaxValue never.
    /// Either way the results are the same bit for bit: the solver orders its work by body, contact and constraint ids.
    /// </summary>
    public int MultithreadedFromBodies { get; set; } = DefaultMultithreadedFromBodies;

    /// <summary>Whether the last fixed step ran the solver on all cores.</summary>
    public bool LastStepThreaded { get; private set; }

    /// <summary>
    /// Records compared with their transforms, bodies written, contacts read and trigger shapes tested in the last
    /// fixed step: nothing once everything rests.
    /// </summary>
    internal int LastStepWork => syncedCount + stepList.Count + listened.Count + shapeTests;
    private int syncedCount, shapeTests;

    // Transforms moved since the last step (by code or by the world), and records to compare with their transforms.
    private readonly List<Transform> touched = new();
    private readonly List<BodyRecord> pendingSync = new();
    // Records compared, rebuilt or driven before this step: they join its list of bodies to write.
    private readonly List<BodyRecord> resynced = new();
    private readonly List<BodyRecord> stepList = new();
    private List<BodyRecord> settling = new(), settlingNext = new();
    // Bodies whose last two step poses differ (the frame blends them), and those showing a blend now.
    private readonly List<BodyRecord> moving = new();
    private readonly List<BodyRecord> shown = new();
    private readonly List<BodyRecord> driven = new();
    private readonly List<BodyRecord> sleepRequests = new();
    private int stepCounter;
    /// <summary>The record whose transform the world is writing: its own write is not a move by code.</summary>
    private BodyRecord? writing;

    void ITransformWatcher.PoseChanged(Transform t)
    {
        if (t.WatchQueued || disposed) return;
        // Writing a body moves only that body when nothing else watched hangs below it.
        if (writing != null && t == writing.OwnerTransform && t.WatchCount == writing.WatchPoints) return;
        t.WatchQueued = true;
        touched.Add(t);
    }

    void ITransformWatcher.ParentChanged(Transform t) => orderDirty = true;

    /// <summary>The record is compared with its transforms before the next step.</summary>
    internal void NoteResync(BodyRecord rec)
    {
        if (rec.SyncQueued || rec.Removed) return;
        rec.SyncQueued = true;
        pendingSync.Add(rec);
    }

    internal void NoteSleepRequest(BodyRecord rec)
    {
        if (rec.SleepListed) return;
        rec.SleepListed = true;
        sleepRequests.Add(rec);
    }

    /// <summary>Queues every record at or under each transform moved since the last step.</summary>
    private void TakeMovedTransforms()
    {
        for (int i = 0; i < touched.Count; i++)
        {
            var t = touched[i];
            t.WatchQueued = false;
            QueueSubtree(t);
        }
        touched.Clear();
    }

    private void QueueSubtree(Transform t)
    {
        var components = t.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var rec = components[i] switch
            {
                Collider { Registered: true } c => c.Record,
                RigidBody rb => rb.Record,
                _ => null,
            };
            if (rec != null) NoteResync(rec);
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.WatchCount > 0) QueueSubtree(child);
        }
    }

    private static readonly Comparison<BodyRecord> StaticsThenParentsFirst = (a, b) =>
        a.IsStatic != b.IsStatic ? (a.IsStatic ? -1 : 1)
        : a.IsStatic ? a.Id.CompareTo(b.Id)
        : ParentsFirst(a, b);

    private static readonly Comparison<BodyRecord> ByOrder = (a, b) => a.Order.CompareTo(b.Order);

    /// <summary>
    /// The bodies to write after this step, parents first: those the solver holds awake, those still settling
    /// after falling asleep, and those compared, rebuilt or driven before the step.
    /// </summary>
    private void CollectStepList()
    {
        stepList.Clear();
        int mark = ++stepCounter;
        foreach (var body in world.RigidBodies.Active)
            if (body.Tag is BodyRecord rec) AddToStep(rec, mark);
        foreach (var rec in settling) AddToStep(rec, mark);
        foreach (var rec in resynced) AddToStep(rec, mark);
        resynced.Clear();
        if (stepList.Count < 2) return;
        // Many: pick them out of the ordered body list; few: sort them.
        if (stepList.Count * 4 >= bodies.Count)
        {
            stepList.Clear();
            foreach (var rec in bodies) if (rec.StepMark == mark) stepList.Add(rec);
        }
        else stepList.Sort(ByOrder);
    }

    private void AddToStep(BodyRecord rec, int mark)
    {
        if (rec.StepMark == mark || rec.Removed || rec.IsStatic) return;
        rec.StepMark = mark;
        stepList.Add(rec);
    }

    private void ForgetTracking()
    {
        foreach (var t in touched) t.WatchQueued = false;
        touched.Clear();
        pendingSync.Clear();
        resynced.Clear();
        stepList.Clear();
        settling.Clear();
        settlingNext.Clear();
        moving.Clear();
        shown.Clear();
        driven.Clear();
        sleepRequests.Clear();
        writing = null;
    }
}
