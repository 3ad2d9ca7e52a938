using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hoistcraft.Engine.Physics;

/// <summary>
/// Base of the joints: ties the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when
/// that is null). The joint's frame is taken when it is built (enabled with both bodies present): angles are
/// measured from the relative pose at that moment. Jointed bodies do not collide with each other unless
/// <see cref="EnableCollision"/> is set. Can be added and destroyed at run time.
/// </summary>
public abstract class Joint : Component, IPhysicsLink
{
    private RigidBody? connectedBody;
    private Vector3 anchor;
    private Vector3 connectedAnchor;
    private bool autoConfigureConnectedAnchor = true;
    private bool enableCollision;

    [NonCloned] private protected readonly List<Constraint> Parts = new();
    [NonCloned] private protected BodyRecord? RecordA, RecordB;
    [NonCloned] private protected bool NeedsBuild = true;
    [NonCloned] private PhysicsWorld? world;
    [NonCloned] private bool ignoring;
    [NonCloned] private protected BallSocket? Socket;

    /// <summary>The other body; null ties this body to a fixed point in the world.</summary>
    public RigidBody? ConnectedBody { get => connectedBody; set { connectedBody = value; Rebuild(); } }

    /// <summary>Joint point in this object's local space.</summary>
    public Vector3 Anchor { get => anchor; set { anchor = value; Rebuild(); } }

    /// <summary>Joint point in the connected body's local space (world space when there is none).</summary>
    public Vector3 ConnectedAnchor { get => connectedAnchor; set { connectedAnchor = value; Rebuild(); } }

    /// <summary>Computes <see cref="ConnectedAnchor"/> from <see cref="Anchor"/> when the joint is built.</summary>
    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set { autoConfigureConnectedAnchor = value; Rebuild(); } }

    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Rebuild(); } }

    /// <summary>Force in newtons above which the joint breaks (and is destroyed); infinite by default.</summary>
    public float BreakForce = float.PositiveInfinity;

    /// <summary>Force the joint applied in the last step, in newtons.</summary>
    public float CurrentForce { get; private set; }

    /// <summary>True while the solver constraints exist.</summary>
    public bool IsBuilt => Parts.Count > 0;

    /// <summary>Rebuilds the solver constraints before the next step.</summary>
    protected void Rebuild() => NeedsBuild = true;

    protected override void OnEnable()
    {
        world = PhysicsWorld.Current;
        world.AddLink(this);
        NeedsBuild = true;
    }

    protected override void OnDisable()
    {
        Teardown();
        world?.RemoveLink(this);
        world = null;
    }

    void IPhysicsLink.BodiesChanged()
    {
        var a = SceneObject.GetComponent<RigidBody>()?.Record;
        var b = connectedBody?.Record;
        if (a != RecordA || b != RecordB || (RecordA?.Removed ?? false) || (RecordB?.Removed ?? false)) NeedsBuild = true;
    }

    void IPhysicsLink.WorldDisposed()
    {
        Parts.Clear();
        Socket = null;
        ignoring = false;
        RecordA = RecordB = null;
        OnTeardown();
        world = null;
        NeedsBuild = true;
    }

    void IPhysicsLink.CentreMoved(BodyRecord rec)
    {
        if (Parts.Count == 0 || (rec != RecordA && rec != RecordB) || RecordA == null) return;
        var (anchorWorld, connectedWorld) = WorldPoints(RecordA, RecordB);
        if (Socket != null && Socket.IsValid)
        {
            Socket.Anchor2 = anchorWorld.ToJ();
            Socket.Anchor1 = connectedWorld.ToJ();
        }
        OnCentreMoved();
    }

    /// <summary>Constraints other than the socket that keep points on the bodies re-anchor here (or rebuild).</summary>
    private protected virtual void OnCentreMoved() { }

    /// <summary>The joint point on this body and on the connected one (or the world), from the simulated poses.</summary>
    private (Vector3 anchorWorld, Vector3 connectedWorld) WorldPoints(BodyRecord a, BodyRecord? b)
    {
        var (posA, rotA) = a.PhysicsPose();
        var anchorWorld = posA + Vector3.Transform(anchor * a.OwnerTransform.LossyScale, rotA);
        if (b == null) return (anchorWorld, connectedAnchor);
        var (posB, rotB) = b.PhysicsPose();
        return (anchorWorld, posB + Vector3.Transform(connectedAnchor * b.OwnerTransform.LossyScale, rotB));
    }

    void IPhysicsLink.PrepareStep(float dt)
    {
        if (NeedsBuild)
        {
            Teardown();
            TryBuild();
        }
        if (Parts.Count > 0) BeforeStep(dt);
    }

    void IPhysicsLink.AfterStep(float dt)
    {
        if (Parts.Count == 0 || Socket == null) { CurrentForce = 0f; return; }
        CurrentForce = Socket.Impulse.Length() * world!.SubstepCount / dt;
        if (CurrentForce > BreakForce)
        {
            Teardown();
            Destroy(this);
        }
    }

    private void TryBuild()
    {
        NeedsBuild = false;
        var w = world;
        if (w == null) return;
        w.Flush();
        var a = SceneObject.GetComponent<RigidBody>()?.Record;
        var b = connectedBody == null ? null : connectedBody.Record;
        if (a == null || a.Removed || (connectedBody != null && (b == null || b.Removed)) || a == b) return;
        RecordA = a;
        RecordB = b;
        var (posA, rotA) = a.PhysicsPose();
        var anchorWorld = posA + Vector3.Transform(anchor * a.OwnerTransform.LossyScale, rotA);
        Vector3 connectedWorld;
        if (b == null)
        {
            if (autoConfigureConnectedAnchor) connectedAnchor = anchorWorld;
            connectedWorld = connectedAnchor;
        }
        else
        {
            var (posB, rotB) = b.PhysicsPose();
            var scaleB = b.OwnerTransform.LossyScale;
            if (autoConfigureConnectedAnchor)
            {
                var local = Vector3.Transform(anchorWorld - posB, Quaternion.Inverse(rotB));
                connectedAnchor = new Vector3(scaleB.X != 0 ? local.X / scaleB.X : 0, scaleB.Y != 0 ? local.Y / scaleB.Y : 0, scaleB.Z != 0 ? local.Z / scaleB.Z : 0);
            }
            connectedWorld = posB + Vector3.Transform(connectedAnchor * scaleB, rotB);
        }
        var body1 = b?.Body ?? w.Solver.NullBody;
        var body2 = a.Body;
        Build(w, body1, body2, anchorWorld, connectedWorld, rotA);
        if (!enableCollision && b != null) { w.IgnoreBodyPair(a, b, true); ignoring = true; }
        a.Body.SetActivationState(true);
        b?.Body.SetActivationState(true);
    }

    /// <summary>Creates the constraints: body 1 is the connected body (or the world), body 2 this one.</summary>
    private protected abstract void Build(PhysicsWorld w, JBody body1, JBody body2, Vector3 anchorWorld, Vector3 connectedWorld, Quaternion rotation);

    /// <summary>Per-step updates of a built joint (limits changed by code, drives).</summary>
    private protected virtual void BeforeStep(float dt) { }

    private protected T Add<T>(PhysicsWorld w, JBody body1, JBody body2) where T : Constraint, new()
    {
        var c = w.Solver.CreateConstraint<T>(body1, body2);
        Parts.Add(c);
        return c;
    }

    private protected void WakeBodies()
    {
        if (RecordA is { Removed: false } a && !a.IsStatic) a.Body.SetActivationState(true);
        if (RecordB is { Removed: false } b && !b.IsStatic) b.Body.SetActivationState(true);
    }

    private protected void Teardown()
    {
        var w = world is { IsDisposed: false } live ? live : null;
        foreach (var c in Parts)
            if (c.IsValid && w != null) w.Solver.Remove(c);
        Parts.Clear();
        Socket = null;
        if (ignoring && w != null && RecordA != null && RecordB != null) w.IgnoreBodyPair(RecordA, RecordB, false);
        ignoring = false;
        if (RecordA is { Removed: false }) WakeBodies();
        RecordA = RecordB = null;
        OnTeardown();
    }

    private protected virtual void OnTeardown() { }
}
