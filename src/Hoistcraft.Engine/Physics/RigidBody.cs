using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Hoistcraft.Engine.Physics;

/// <summary>
/// Makes its object (and the colliders on it and its children) a simulated body. The transform follows the body
/// after every fixed step; with <see cref="Interpolation"/> the drawn pose is blended between the last two steps
/// while the physics works on the real one. Moving the transform by code teleports the body.
/// Removing or disabling the component keeps the colliders: they join a parent body or become static.
/// </summary>
public sealed class RigidBody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private RigidBodyConstraints constraints;
    private Vector3? centerOfMass;
    private Vector3 pendingVelocity, pendingAngularVelocity;
    private bool continuous;

    [NonCloned] internal BodyRecord? Record;

    /// <summary>How the drawn pose follows the body between fixed steps (blended by default).</summary>
    public RigidBodyInterpolation Interpolation = RigidBodyInterpolation.Interpolate;

    internal JBody? Body => Record?.Body;

    /// <summary>Mass in kilograms (at least 1e-4).</summary>
    public float Mass
    {
        get => mass;
        set { mass = Math.Max(1e-4f, value); Record?.UpdateMass(); }
    }

    /// <summary>
    /// Linear drag per second: each fixed step velocity is divided by (1 + drag × dt), so 0 keeps it and
    /// larger values slow the body faster. Converted to the solver's per-step damping of drag·dt/(1 + drag·dt).
    /// </summary>
    public float Drag
    {
        get => drag;
        set { drag = Math.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Angular drag per second, with the same conversion as <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = Math.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Whether gravity (<see cref="ScenePhysics.Gravity"/>, 9.81 m/s² down by default) pulls the body; turning it on wakes the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body != null) { Body.AffectedByGravity = value; if (value) WakeUp(); } }
    }

    /// <summary>A kinematic body is moved by code (transform, <see cref="MovePosition"/>) and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body != null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { Body.Velocity = default; Body.AngularVelocity = default; }
                // The solver drops the mass of a kinematic body: give it back on every switch.
                Record!.MarkMassDirty();
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Frozen world axes of motion; changes take effect at once.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (Body != null) Body.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>
    /// Always sweeps motion against thin colliders (costs more per step). Without it a body is swept only on
    /// the steps it moves further than its own smallest half-size.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (Body != null) { Body.EnableCcd = value; Record!.CcdOn = value; } }
    }

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.Velocity.ToV() : pendingVelocity;
        set
        {
            if (!Finite(value, nameof(Velocity))) return;
            if (Body == null) { pendingVelocity = value; return; }
            Body.Velocity = value.ToJ();
            if (value != Vector3.Zero) Record!.World.NoteGivenMotion(Record);
        }
    }

    /// <summary>Angular velocity in radians per second (world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : pendingAngularVelocity;
        set
        {
            if (!Finite(value, nameof(AngularVelocity))) return;
            if (Body == null) { pendingAngularVelocity = value; return; }
            Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) Record!.World.NoteGivenMotion(Record);
        }
    }

    /// <summary>Centre of mass in the object's local space; computed from the solid colliders unless set.</summary>
    public Vector3 CenterOfMass
    {
        get => Record?.ComputedCenterOfMass(centerOfMass) ?? centerOfMass ?? Vector3.Zero;
        set { centerOfMass = value; Record?.MarkMassDirty(); }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass() { centerOfMass = null; Record?.MarkMassDirty(); }

    internal Vector3? CustomCenterOfMass => centerOfMass;

    /// <summary>Centre of mass in world space (the point the body rotates about).</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (Record != null) { Record.World.Flush(); return Record.Body.Position.ToV(); }
            return Transform.TransformPoint(CenterOfMass);
        }
    }

    /// <summary>Position of the object as the physics sees it (not the blended drawn pose).</summary>
    public Vector3 Position
    {
        get => Record != null ? Record.PhysicsPosition() : Transform.Position;
        set
        {
            if (!Finite(value, nameof(Position))) return;
            Transform.Position = value;
            Record?.World.TeleportFromTransform(Record);
        }
    }

    /// <summary>Rotation of the object as the physics sees it.</summary>
    public Quaternion Rotation
    {
        get => Record != null ? Record.Body.Orientation.ToQ() : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            Record?.World.TeleportFromTransform(Record);
        }
    }

    /// <summary>True while the solver rests the body (a dynamic body only); a contact, a force or <see cref="WakeUp"/> ends it.</summary>
    public bool IsSleeping => Body != null && !isKinematic && !Body.IsActive;

    /// <summary>Puts the body to sleep at the next step; a contact or a force wakes it.</summary>
    public void Sleep()
    {
        if (Body == null) return;
        Body.Velocity = default;
        Body.AngularVelocity = default;
        Body.SetActivationState(false);
        Record!.SleepRequested = true;
        Record.World.NoteSleepRequest(Record);
    }

    /// <summary>Wakes the body at once and cancels a pending <see cref="Sleep"/>.</summary>
    public void WakeUp()
    {
        if (Body == null) return;
        Body.SetActivationState(true);
        Record!.SleepRequested = false;
    }

    /// <summary>Kinematic: moves there during the next step, pushing what is in the way. Dynamic: teleports there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Finite(position, nameof(MovePosition))) return;
        if (Record == null) { Transform.Position = position; return; }
        Record.MoveTarget = position;
        Record.World.NoteResync(Record);
    }

    /// <summary>The rotation counterpart of <see cref="MovePosition"/>: kinematic bodies turn there during the next step; the value is normalised.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (Record == null) { Transform.Rotation = rotation; return; }
        Record.MoveRotationTarget = Quaternion.Normalize(rotation);
        Record.World.NoteResync(Record);
    }

    /// <summary>Pushes a dynamic body through its centre of mass (world axes) by <paramref name="mode"/>: newtons, m/s², newton-seconds or m/s. Ignored for kinematic bodies, bodies not yet in the world and non-finite values (logged).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b == null || isKinematic || !Finite(force, nameof(AddForce))) return;
        switch (mode)
        {
            case ForceMode.Force:
                { var f = force.ToJ(); b.AddForce(in f); break; }
            case ForceMode.Acceleration:
                { var f = (force * b.Mass).ToJ(); b.AddForce(in f); break; }
            case ForceMode.Impulse:
                { var f = force.ToJ(); b.ApplyImpulse(in f); break; }
            case ForceMode.VelocityChange:
                b.Velocity = (b.Velocity.ToV() + force).ToJ();
                break;
        }
        Record!.World.NoteGivenMotion(Record);
    }

    /// <summary><see cref="AddForce(Vector3, ForceMode)"/> by components.</summary>
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Torque in newton-metres (world axes), by the same modes as forces.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b == null || isKinematic || !PhysicsMath.IsFinite(torque)) return;
        switch (mode)
        {
            case ForceMode.Force:
                b.Torque = (b.Torque.ToV() + torque).ToJ();
                break;
            case ForceMode.Acceleration:
                b.Torque = (b.Torque.ToV() + InertiaTimes(b, torque)).ToJ();
                break;
            case ForceMode.Impulse:
                {
                    var t = torque.ToJ();
                    var inv = b.InverseInertia;
                    var dw = Jitter2.LinearMath.JVector.Transform(in t, in inv);
                    b.AngularVelocity = (b.AngularVelocity.ToV() + dw.ToV()).ToJ();
                    break;
                }
            case ForceMode.VelocityChange:
                b.AngularVelocity = (b.AngularVelocity.ToV() + torque).ToJ();
                break;
        }
        b.SetActivationState(true);
        Record!.World.NoteGivenMotion(Record);
    }

    /// <summary>A force (or impulse) at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        var b = Body;
        if (b == null || isKinematic || !PhysicsMath.IsFinite(force)) return;
        var arm = position - b.Position.ToV();
        switch (mode)
        {
            case ForceMode.Force:
                { var f = force.ToJ(); var p = position.ToJ(); b.AddForce(in f, in p); break; }
            case ForceMode.Acceleration:
                { var f = (force * b.Mass).ToJ(); var p = position.ToJ(); b.AddForce(in f, in p); break; }
            case ForceMode.Impulse:
                { var f = force.ToJ(); var p = position.ToJ(); b.ApplyImpulse(in f, in p); break; }
            case ForceMode.VelocityChange:
                AddForce(force, ForceMode.VelocityChange);
                AddTorque(InertiaTimes(b, Vector3.Cross(arm, force * b.Mass)), ForceMode.VelocityChange);
                return;
        }
        Record!.World.NoteGivenMotion(Record);
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return pendingVelocity;
        return Body.Velocity.ToV() + Vector3.Cross(Body.AngularVelocity.ToV(), worldPoint - Body.Position.ToV());
    }

    [NonCloned] private bool warnedNotFinite;

    /// <summary>A NaN or infinite vector would poison the whole simulation: it is refused, with one log line per body.</summary>
    private bool Finite(Vector3 v, string what)
    {
        if (PhysicsMath.IsFinite(v)) return true;
        if (!warnedNotFinite)
        {
            warnedNotFinite = true;
            Platform.Log.Warning($"RigidBody '{(Record != null ? Transform.Path : Name)}': {what} {v} is not a finite vector; ignored.");
        }
        return false;
    }

    private static Vector3 InertiaTimes(JBody b, Vector3 v)
    {
        // Inverse of the world inverse inertia, applied to v (falls back to v when singular).
        var inv = b.InverseInertia;
        var m = new Matrix4x4(inv.M11, inv.M12, inv.M13, 0, inv.M12, inv.M22, inv.M23, 0, inv.M13, inv.M23, inv.M33, 0, 0, 0, 0, 1);
        return Matrix4x4.Invert(m, out var i) ? Vector3.TransformNormal(v, i) : v;
    }

    /// <summary>Joins the engine's physics world with the colliders on this object and its children.</summary>
    protected override void OnEnable() => PhysicsWorld.Current.Register(this);
    /// <summary>Leaves the physics world; the colliders stay, on a parent body or static.</summary>
    protected override void OnDisable() => PhysicsWorld.CurrentIfAny?.Unregister(this);

    internal void ApplyDamping()
    {
        if (Body == null) return;
        float dt = Time.FixedDeltaTime;
        Body.Damping = (drag * dt / (1f + drag * dt), angularDrag * dt / (1f + angularDrag * dt));
    }

    /// <summary>Copies the settings made before the body existed into the new solver body.</summary>
    internal void ApplySettings()
    {
        var b = Body!;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = ToMotionAxes(constraints);
        b.EnableCcd = continuous;
        ApplyDamping();
        if (pendingVelocity != Vector3.Zero) b.Velocity = pendingVelocity.ToJ();
        if (pendingAngularVelocity != Vector3.Zero) b.AngularVelocity = pendingAngularVelocity.ToJ();
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
    }

    /// <summary>Keeps the last velocities when the solver body goes away (the component may come back).</summary>
    internal void KeepStateOnRemoval()
    {
        if (Body == null) return;
        pendingVelocity = Body.Velocity.ToV();
        pendingAngularVelocity = Body.AngularVelocity.ToV();
    }

    internal static MotionAxes ToMotionAxes(RigidBodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidBodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidBodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidBodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidBodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidBodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidBodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
