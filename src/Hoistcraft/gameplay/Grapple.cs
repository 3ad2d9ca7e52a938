using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// The claw body hanging on the rope: opens and closes all legs together, tunes the body's damping and
/// answers whether the claw is closed.
/// </summary>
public partial class Grapple : Component
{
    public ConfigurableJoint[] grappleLegs = [];
    public GrappleClaw[] grappleLegsComponent = [];
    public float[] startGrappleLegsAngles = [];
    /// <summary>Joint angle of an open leg (degrees).</summary>
    public float maxGrappleLegsAngle = 320f;
    /// <summary>Joint angle of a closed leg (degrees).</summary>
    public float minGrappleLegsAngle = 240f;
    public float grappleAngularDragVelocity = 40f;
    /// <summary>Angular damping of the claw body in A/B group A <c>Control</c> (per second).</summary>
    public float controlAngularDrag = 0.05f;
    public float grappleStrength;
    public RigidBody? rigidBody;
    public BoxCollider? grappleBodyCollider;
    public float normalAngularDrag;
    public float fixRotationAngularDrag = 5f;
    // A grab in the first half second must not be undone by the opening that follows the set-up.
    [NonCloned] private bool closedSinceSetup;

    protected override void OnCreate()
    {
        grappleBodyCollider ??= GetComponent<BoxCollider>();
        startGrappleLegsAngles = grappleLegs.Select(j => j.HighAngularXLimit).ToArray();
        grappleLegsComponent = grappleLegs.Select(j => j.GetComponent<GrappleClaw>()!).ToArray();
        rigidBody ??= GetComponent<RigidBody>();
        UpdateService.Instance?.AddActionToRepeat(CheckChangeAngularDrag, 0.5f);
    }

    protected override void OnDisable() => UpdateService.Instance?.RemoveActionToRepeat(CheckChangeAngularDrag, true);

    public bool IsClosed
    {
        get
        {
            if (grappleLegsComponent.Length == 0) return false;
            foreach (var leg in grappleLegsComponent)
                if (leg == null || leg.clawState != GrappleClaw.ClawState.closed) return false;
            return true;
        }
    }

    public List<GrappleClaw> GrappleClaws => new(grappleLegsComponent);

    /// <summary>Called once by the drone at its start.</summary>
    public void Setup(float grappleStrength, float drag)
    {
        this.grappleStrength = grappleStrength;
        if (rigidBody != null) rigidBody.Drag = drag;
        SetupAngularDrag(GameplayConfig.TestA != GrappleStrategyType.Control ? grappleAngularDragVelocity : controlAngularDrag);
        foreach (var leg in grappleLegsComponent) leg?.SetGrappleStrength(grappleStrength);
        closedSinceSetup = false;
        ScheduleCall(OpenAfterSetup, 0.5f);
    }

    private void OpenAfterSetup()
    {
        if (!closedSinceSetup) Open();
    }

    public void Open()
    {
        foreach (var leg in grappleLegsComponent) leg?.Open(maxGrappleLegsAngle);
        if (grappleBodyCollider != null) grappleBodyCollider.IsTrigger = false;
    }

    public void Close()
    {
        closedSinceSetup = true;
        foreach (var leg in grappleLegsComponent) leg?.Close(minGrappleLegsAngle);
        if (grappleBodyCollider != null) grappleBodyCollider.IsTrigger = true;
    }

    public void SetupAngularDrag(float angularDrag)
    {
        if (rigidBody != null) rigidBody.AngularDrag = angularDrag;
        normalAngularDrag = angularDrag;
    }

    /// <summary>A claw hanging upside down gets strong angular damping so it rights itself.</summary>
    private void CheckChangeAngularDrag()
    {
        if (rigidBody == null) return;
        rigidBody.AngularDrag = Vector3.Dot(Transform.Up, Vector3.UnitY) < -0.1f ? fixRotationAngularDrag : normalAngularDrag;
    }

    public void EnableYRotation(bool enable)
    {
        if (rigidBody == null) return;
        rigidBody.Constraints = enable
            ? RigidBodyConstraints.FreezePositionZ
            : RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationY;
    }

    public void MakeKinematic(bool kinematic)
    {
        if (rigidBody == null) return;
        rigidBody.Constraints = kinematic
            ? RigidBodyConstraints.FreezeAll & ~RigidBodyConstraints.FreezePositionY
            : RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationY;
    }

    public void Sleep() => rigidBody?.Sleep();

    public void SetRigidbodyKinematic(bool kinematic)
    {
        if (rigidBody != null) rigidBody.IsKinematic = kinematic;
    }

    /// <summary>Angular speed (radians per second) of each kick of the missed-grab shake.</summary>
    public float shakeSpeed = 7f;

    /// <summary>A quick no-no wiggle of the claw: a missed grab is seen, not only heard.</summary>
    public void Shake()
    {
        CancelScheduledCall(nameof(ShakeKick));
        shakeKicks = 4;
        ShakeKick();
    }

    [NonCloned] private int shakeKicks;

    private void ShakeKick()
    {
        if (rigidBody == null || rigidBody.IsKinematic || shakeKicks <= 0) return;
        // Alternate sides, each kick a little weaker, so the claw settles where it hung.
        float side = shakeKicks % 2 == 0 ? 1f : -1f;
        rigidBody.AngularVelocity = new Vector3(0f, 0f, side * shakeSpeed * shakeKicks / 4f);
        if (--shakeKicks > 0) ScheduleCall(ShakeKick, 0.07f);
    }

    /// <summary>Stores the strength; the legs' timing keeps its set-up value.</summary>
    public void UpdateStrength(float strength) => grappleStrength = strength;
}
