using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Jitter2.Dynamics.Constraints;
using JLinearLimit = Jitter2.Dynamics.Constraints.LinearLimit;

namespace Hoistcraft.Engine.Ropes;

/// <summary>
/// A rope from a start point (on <see cref="StartBody"/>, or this object's rigid body, or a fixed point at this
/// object) to a point on <see cref="EndBody"/>. It holds the end within <see cref="Length"/> of the start and goes
/// slack when they come closer, so a claw hangs, swings and is pulled along. <see cref="Points"/> is a smooth
/// chain for drawing (a tube), sagging when slack; <see cref="BendCompliance"/> (0 stiff .. 1 limp) and
/// <see cref="Iterations"/> shape that chain. With no end body the far end hangs free (a dangling hose).
/// </summary>
public sealed class Rope : Component, IPhysicsLink
{
    private float length = -1f;

    public RigidBody? StartBody;
    /// <summary>Start point in the start object's local space.</summary>
    public Vector3 StartAnchor;
    public RigidBody? EndBody;
    /// <summary>End point in the end body's local space.</summary>
    public Vector3 EndAnchor;

    /// <summary>Number of drawn segments (points = segments + 1).</summary>
    public int Segments = 16;
    /// <summary>How easily the drawn chain bends: 0 keeps it straight, 1 lets it fold freely.</summary>
    public float BendCompliance = 0.1f;
    /// <summary>Constraint passes per step for the drawn chain.</summary>
    public int Iterations = 20;
    /// <summary>Tube radius for drawing, metres.</summary>
    public float Radius = 0.02f;
    /// <summary>Lets the two end bodies collide with each other.</summary>
    public bool CollideEnds;
    /// <summary>Fraction of the chain's velocity kept each step (air drag of the drawn chain).</summary>
    public float ChainDamping = 0.98f;

    [NonCloned] private DistanceLimit? limit;
    [NonCloned] private BodyRecord? startRecord, endRecord;
    [NonCloned] private bool ignoring, needsBuild = true;
    [NonCloned] private PhysicsWorld? world;
    [NonCloned] private Vector3[] sim = [];
    [NonCloned] private Vector3[] prev = [];
    [NonCloned] private readonly List<Vector3> points = new();
    [NonCloned] private Vector3 simStart, simEnd;

    /// <summary>Longest distance between the two ends, metres; settable at run time. Unset (≤ 0) takes the distance at start.</summary>
    public float Length
    {
        get => length;
        set
        {
            length = value;
            if (limit != null && limit.IsValid && value > 0f)
            {
                limit.TargetDistance = value;
                Wake();
            }
        }
    }

    /// <summary>Points of the rope in world space from start to end, for drawing; updated every frame.</summary>
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>
    /// Fills <paramref name="into"/> with a smooth curve through <see cref="Points"/> (Catmull-Rom,
    /// <paramref name="subdivisions"/> pieces per segment), for a tube without corners.
    /// </summary>
    public void GetSmoothPoints(List<Vector3> into, int subdivisions = 3)
    {
        into.Clear();
        int n = points.Count;
        if (n < 3 || subdivisions < 2) { into.AddRange(points); return; }
        for (int i = 0; i < n - 1; i++)
        {
            var p0 = points[Math.Max(i - 1, 0)]; var p1 = points[i]; var p2 = points[i + 1]; var p3 = points[Math.Min(i + 2, n - 1)];
            for (int k = 0; k < subdivisions; k++)
            {
                float t = k / (float)subdivisions, t2 = t * t, t3 = t2 * t;
                into.Add(0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3));
            }
        }
        into.Add(points[n - 1]);
    }

    /// <summary>Pull of the rope in the last step, newtons (0 when slack).</summary>
    public float Tension { get; private set; }

    /// <summary>Distance between the two ends now, metres.</summary>
    public float CurrentDistance => Vector3.Distance(StartPoint(drawn: false), EndPoint(drawn: false));

    public bool IsTaut => length > 0 && CurrentDistance >= length * 0.995f;

    /// <summary>True when either end is on the given object (a rope "attached to" the drone).</summary>
    public bool IsAttachedTo(SceneObject obj) =>
        Start?.SceneObject == obj || EndBody?.SceneObject == obj || (StartBody == null && SceneObject == obj);

    protected override void OnEnable()
    {
        world = PhysicsWorld.Current;
        world.AddLink(this);
        needsBuild = true;
        points.Clear();
    }

    protected override void OnDisable()
    {
        Teardown();
        world?.RemoveLink(this);
        world = null;
    }

    protected override void OnLateUpdate() => UpdateDrawnPoints();

    /// <summary>The body the start moves with: <see cref="StartBody"/>, or the nearest one on this object or a parent.</summary>
    private RigidBody? Start => StartBody ?? SceneObject.GetComponentInParent<RigidBody>();

    private static Vector3 Scaled(Transform t, Vector3 local) => local * t.LossyScale;

    /// <summary>
    /// World start point, from the physics pose or from the drawn transforms. <see cref="StartAnchor"/> is in
    /// <see cref="StartBody"/>'s local space when that is set, else in this object's.
    /// </summary>
    private Vector3 StartPoint(bool drawn)
    {
        if (StartBody != null)
            return drawn ? StartBody.Transform.TransformPoint(StartAnchor)
                         : StartBody.Position + Vector3.Transform(Scaled(StartBody.Transform, StartAnchor), StartBody.Rotation);
        var world = Transform.TransformPoint(StartAnchor);
        var rb = Start;
        if (drawn || rb == null) return world;
        // Carried by a parent body: the same point on that body's simulated pose.
        var local = rb.Transform.InverseTransformPoint(world);
        return rb.Position + Vector3.Transform(Scaled(rb.Transform, local), rb.Rotation);
    }

    private Vector3 EndPoint(bool drawn)
    {
        if (EndBody == null) return sim.Length > 0 ? sim[^1] : StartPoint(drawn) + new Vector3(0, -Math.Max(length, 0.01f), 0);
        if (!drawn) return EndBody.Position + Vector3.Transform(Scaled(EndBody.Transform, EndAnchor), EndBody.Rotation);
        return EndBody.Transform.TransformPoint(EndAnchor);
    }

    void IPhysicsLink.BodiesChanged()
    {
        var s = Start?.Record;
        var e = EndBody?.Record;
        if (s != startRecord || e != endRecord || (s?.Removed ?? false) || (e?.Removed ?? false)) needsBuild = true;
    }

    void IPhysicsLink.WorldDisposed()
    {
        limit = null;
        ignoring = false;
        startRecord = endRecord = null;
        world = null;
        needsBuild = true;
    }

    void IPhysicsLink.CentreMoved(BodyRecord rec)
    {
        if (limit == null || !limit.IsValid || (rec != startRecord && rec != endRecord)) return;
        limit.Anchor1 = StartPoint(drawn: false).ToJ();
        limit.Anchor2 = EndPoint(drawn: false).ToJ();
    }

    void IPhysicsLink.PrepareStep(float dt)
    {
        if (needsBuild)
        {
            Teardown();
            Build();
            return;
        }
        // Hung from a point that is not on a body: follow it when code moves it.
        if (limit != null && startRecord == null && limit.IsValid)
        {
            var a = StartPoint(drawn: false).ToJ();
            if ((a - limit.Anchor1).LengthSquared() > 1e-12f) { limit.Anchor1 = a; Wake(); }
        }
    }

    private void Build()
    {
        needsBuild = false;
        var w = world;
        if (w == null) return;
        w.Flush();
        var s = Start;
        startRecord = s?.Record;
        endRecord = EndBody?.Record;
        if ((s != null && startRecord == null) || (EndBody != null && endRecord == null)) return;
        var a = StartPoint(drawn: false);
        var b = EndPoint(drawn: false);
        if (length <= 0f) length = Math.Max(Vector3.Distance(a, b), 0.01f);
        InitChain(a, b);
        if (endRecord == null || startRecord == endRecord) return;

        var body1 = startRecord?.Body ?? w.Solver.NullBody;
        limit = w.Solver.CreateConstraint<DistanceLimit>(body1, endRecord.Body);
        // Offsets from the target distance: anywhere from slack to fully stretched.
        limit.Initialize(a.ToJ(), b.ToJ(), new JLinearLimit(-1e4f, 0f));
        limit.TargetDistance = length;
        limit.Bias = 0.3f;
        if (!CollideEnds && startRecord != null) { w.IgnoreBodyPair(startRecord, endRecord, true); ignoring = true; }
        Wake();
    }

    private void Teardown()
    {
        if (world is { IsDisposed: true }) world = null;
        if (limit != null && world != null && limit.IsValid) world.Solver.Remove(limit);
        limit = null;
        if (ignoring && world != null && startRecord != null && endRecord != null) world.IgnoreBodyPair(startRecord, endRecord, false);
        ignoring = false;
        startRecord = endRecord = null;
    }

    private void Wake()
    {
        if (startRecord is { Removed: false, IsStatic: false }) startRecord.Body.SetActivationState(true);
        if (endRecord is { Removed: false, IsStatic: false }) endRecord.Body.SetActivationState(true);
    }

    private void InitChain(Vector3 a, Vector3 b)
    {
        int n = Math.Max(Segments, 1);
        sim = new Vector3[n + 1];
        prev = new Vector3[n + 1];
        for (int i = 0; i <= n; i++) sim[i] = prev[i] = Vector3.Lerp(a, b, i / (float)n);
        simStart = a;
        simEnd = b;
        UpdateDrawnPoints();
    }

    void IPhysicsLink.AfterStep(float dt)
    {
        Tension = limit != null && limit.IsValid ? MathF.Abs(limit.Impulse) * (world?.SubstepCount ?? 1) / dt : 0f;
        if (sim.Length == 0) return;
        StepChain(dt);
    }

    /// <summary>The drawn chain: verlet points pinned at the ends, kept at segment length, softly kept from folding.</summary>
    private void StepChain(float dt)
    {
        int n = sim.Length - 1;
        var a = StartPoint(drawn: false);
        bool freeEnd = EndBody == null;
        var b = freeEnd ? sim[n] : EndPoint(drawn: false);
        var g = (world?.Gravity ?? new Vector3(0, -9.81f, 0)) * dt * dt;
        float keep = Math.Clamp(ChainDamping, 0f, 1f);
        for (int i = 1; i <= n; i++)
        {
            if (i == n && !freeEnd) break;
            var v = (sim[i] - prev[i]) * keep;
            prev[i] = sim[i];
            sim[i] += v + g;
        }
        sim[0] = prev[0] = a;
        if (!freeEnd) { prev[n] = sim[n]; sim[n] = b; }

        float seg = length / n;
        float bendMin = 2f * seg * (1f - Math.Clamp(BendCompliance, 0f, 1f));
        int iterations = Math.Clamp(Iterations, 1, 200);
        for (int k = 0; k < iterations; k++)
        {
            for (int i = 0; i < n; i++) Satisfy(i, i + 1, seg, exact: true, n, freeEnd);
            if (bendMin > 0f)
                for (int i = 0; i + 2 <= n; i++) Satisfy(i, i + 2, bendMin, exact: false, n, freeEnd, 0.1f);
        }
        simStart = sim[0];
        simEnd = sim[n];
    }

    private void Satisfy(int i, int j, float rest, bool exact, int n, bool freeEnd, float stiffness = 1f)
    {
        var d = sim[j] - sim[i];
        float len = d.Length();
        if (len < 1e-6f) return;
        if (exact ? MathF.Abs(len - rest) < 1e-6f : len >= rest) return;
        var corr = d * ((len - rest) / len) * stiffness;
        bool pinI = i == 0;
        bool pinJ = j == n && !freeEnd;
        if (pinI && pinJ) return;
        if (pinI) sim[j] -= corr;
        else if (pinJ) sim[i] += corr;
        else { sim[i] += corr * 0.5f; sim[j] -= corr * 0.5f; }
    }

    /// <summary>Moves the chain with the drawn (blended) poses of its ends so the tube meets the models.</summary>
    private void UpdateDrawnPoints()
    {
        points.Clear();
        if (sim.Length == 0) return;
        int n = sim.Length - 1;
        var ds = StartPoint(drawn: true) - simStart;
        var de = EndBody != null ? EndPoint(drawn: true) - simEnd : ds;
        for (int i = 0; i <= n; i++) points.Add(sim[i] + Vector3.Lerp(ds, de, i / (float)n));
    }
}
