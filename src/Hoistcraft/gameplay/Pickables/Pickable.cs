using System.Numerics;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// A piece the claw can grab: a rigid body on layer "Pickable", possibly built of child colliders.
/// Tracks goal contact (directly or through a stack of pieces), can be snapped (kinematic) by the stage
/// check, and plays its settle puff once.
/// </summary>
public partial class Pickable : Component
{
    public const string GoalTag = "Goal";
    public const string PickableLayerName = "Pickable";
    public const string VacuumStartColliderTag = "VacuumStartCollider";
    public const string VacuumHoseName = "vacuum_hose_low";

    /// <summary>Raised once, when the settle puff plays.</summary>
    public event Action? OnPickableFinishedSnapping;
    /// <summary>Raised at every grab, before the joint is made, with the claw body's rigid body.</summary>
    public event Action<RigidBody>? OnPickUpBeforeAnchor;
    /// <summary>Raised at every release, after the joint was removed.</summary>
    public event Action? OnReleaseAfterRemoveAnchor;

    /// <summary>This piece's placing distance (world units), used when the manager's CheckPickableDistance is on.</summary>
    public float distanceToAutoPlaceShape = 0.72f;
    public Outline? outline;
    public RigidBody? rb;
    public bool isSelectable;
    public bool isGoalAchieved;
    public bool isOnGoal;
    public bool isHapticPlayed;
    public bool isCollisionIgnored;
    [NonCloned] public Collider[] colliders = Array.Empty<Collider>();
    [NonCloned] public HashSet<SceneObject> goColliders = new();
    public bool isRoot;
    public bool isNecessary = true;
    public bool isGrabbed;
    public bool ignoreVFXRaycast;
    public ParticleEffect? puffVfx;
    public bool playedPuffVfx;
    /// <summary>Alternative target z angle (degrees) for shape stages; 0 = none.</summary>
    public float altRotation;
    /// <summary>The y angle (degrees) that goes with <see cref="altRotation"/>.</summary>
    public float altRotationY;
    /// <summary>A grab notifies but makes no joint; a listener attaches the piece itself.</summary>
    public bool ignoreAutoAnchor;

    public bool IsOnGoal { get => isOnGoal; set => isOnGoal = value; }
    public bool IsRoot { get => isRoot; set => isRoot = value; }
    /// <summary>True when the piece has a rigid body and it is kinematic.</summary>
    public bool IsSnapped => rb.IsAlive() && rb!.IsKinematic;

    protected override void OnCreate()
    {
        colliders = GetComponentsInChildren<Collider>(true).ToArray();
        goColliders = new HashSet<SceneObject>(colliders.Select(c => c.SceneObject));
    }

    protected override void OnStart()
    {
        if (outline != null) outline.Enabled = false;
        rb = GetComponent<RigidBody>();
        GameplayManager.Instance?.RegisterPickable(this);
    }

    // ---- Grab and release ----

    /// <summary>Called by a grab attempt: notify, then attach to the claw unless a listener anchors the piece itself.</summary>
    public void TryAnchorToAndNotify(RigidBody rigidbody)
    {
        OnPickUpBeforeAnchor?.Invoke(rigidbody);
        if (!ignoreAutoAnchor) Anchor(rigidbody);
        IgnoreDroneWhileHeld();
    }

    /// <summary>Joins the piece to <paramref name="rigidbody"/>, free to turn in the play plane.</summary>
    public void Anchor(RigidBody rigidbody)
    {
        RemoveRotationConstraints();
        // The joint stays until release in every group. Removing it 0.2 s after the grab (once done for the
        // control group) drops the piece at once: the closing legs and the claw body are triggers, so
        // nothing else holds it and the default variant could carry nothing.
        AttachJoint(rigidbody);
    }

    /// <summary>Adds the configurable joint to <paramref name="rigidbody"/>: x and y limited, z locked, turning about z only.</summary>
    partial void AttachJoint(RigidBody rigidbody);

    /// <summary>Makes the rigid body kinematic (true) or dynamic (false); pieces inside the vacuum hose keep theirs.</summary>
    public void Snap(bool snap)
    {
        if (IsInVacuumHose) return;
        if (rb.IsAlive()) rb!.IsKinematic = snap;
    }

    /// <summary>The piece is parked inside the drone's vacuum hose.</summary>
    public bool IsInVacuumHose => Transform.Parent?.Name == VacuumHoseName;

    /// <summary>Destroys the piece's joint, but only while the vacuum is in use.</summary>
    public void DestroyJoint()
    {
        if (!Hud.IsVacuumActive) return;
        DestroyOwnJoint();
    }

    /// <summary>Removes the piece's configurable joint, if it has one.</summary>
    partial void DestroyOwnJoint();

    /// <summary>Resting constraints now, settled constraints 0.2 s later.</summary>
    public void WaitForRBSleep()
    {
        if (rb.IsAlive()) rb!.Constraints = RestingConstraints;
        CancelScheduledCall(nameof(CheckForSleepRB));
        ScheduleCall(CheckForSleepRB, 0.2f);
    }

    private void CheckForSleepRB()
    {
        if (rb.IsAlive()) rb!.Constraints = SettledConstraints;
    }

    public void RemoveRotationConstraints()
    {
        if (rb.IsAlive()) rb!.Constraints = FreeRotationConstraints;
    }

    public const RigidBodyConstraints FreeRotationConstraints = RigidBodyConstraints.FreezePositionZ;
    public const RigidBodyConstraints RestingConstraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationY;
    public const RigidBodyConstraints SettledConstraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationY;

    /// <summary>Switches every collider of the piece except the one the vacuum hose uses.</summary>
    public void EnableColliders(bool enable)
    {
        foreach (var c in colliders)
            if (c.IsAlive() && !c.SceneObject.CompareTag(VacuumStartColliderTag)) c.Enabled = enable;
    }

    public void AddForce(Vector3 force, ForceMode mode)
    {
        if (rb.IsAlive()) rb!.AddForce(force, mode);
    }

    /// <summary>The outline stays off in this game.</summary>
    public void EnableOutline(bool enable) { }

    /// <summary>Raised by the drone after it removed the joint on release.</summary>
    public void NotifyReleased()
    {
        RestoreDroneContactSoon();
        OnReleaseAfterRemoveAnchor?.Invoke();
    }
}
