using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// A hose head the claw can carry. Its pickable does not anchor itself: when the claw takes it, the head first
/// turns to (<see cref="headHoseRotation_x"/>, <see cref="headHoseRotation_y"/>, <see cref="headHoseRotation_z"/>)
/// and only then anchors to the claw; let go, it drifts back to the depth it started at.
/// </summary>
public sealed class HoseHead : Component
{
    /// <summary>Below this angle (degrees) to its pose the head counts as turned.</summary>
    public const float TurnedDegrees = 10f;

    public RigidBody? rb;
    public Pickable? pickable;
    public float headHoseRotation_x;
    public float headHoseRotation_y;
    public float headHoseRotation_z;
    /// <summary>The claw body the head is being anchored to.</summary>
    public RigidBody? rigidBodyAnchor;
    /// <summary>World z the head keeps when free.</summary>
    public float initialZPosition;
    // Editor data with no behaviour of its own.
    public bool isRotationSet;

    protected override void OnStart()
    {
        if (pickable != null)
        {
            pickable.OnPickUpBeforeAnchor += BeforeAnchor;
            pickable.OnReleaseAfterRemoveAnchor += AfterRelease;
        }
        initialZPosition = Transform.Position.Z;
    }

    protected override void OnDestroy()
    {
        if (pickable != null)
        {
            pickable.OnPickUpBeforeAnchor -= BeforeAnchor;
            pickable.OnReleaseAfterRemoveAnchor -= AfterRelease;
        }
        var updates = UpdateService.Instance;
        if (updates.IsAlive())
        {
            updates!.RemoveOnUpdateHandler(TurnToAngle, false);
            updates.RemoveOnUpdateHandler(HoldZ, false);
        }
    }

    private void BeforeAnchor(RigidBody claw)
    {
        rigidBodyAnchor = claw;
        var updates = UpdateService.Instance;
        if (!updates.IsAlive()) return;
        updates!.AddOnUpdateHandler(TurnToAngle, false);
        updates.RemoveOnUpdateHandler(HoldZ, false);
    }

    private void AfterRelease()
    {
        var updates = UpdateService.Instance;
        if (!updates.IsAlive()) return;
        updates!.RemoveOnUpdateHandler(TurnToAngle, false);
        updates.AddOnUpdateHandler(HoldZ, false);
    }

    private Quaternion TargetRotation => Euler.ToQuaternion(headHoseRotation_x, headHoseRotation_y, headHoseRotation_z);

    /// <summary>Each frame while the claw takes it: turn towards the pose, and anchor once within <see cref="TurnedDegrees"/>.</summary>
    public void TurnToAngle()
    {
        if (!this.IsAlive()) return;
        var target = TargetRotation;
        var now = Quaternion.Slerp(Transform.LocalRotation, target, Math.Clamp(Time.DeltaTime * 10f, 0f, 1f));
        Transform.LocalRotation = now;
        if (AngleBetween(now, target) >= TurnedDegrees) return;
        Stop(rb);
        Stop(rigidBodyAnchor);
        UpdateService.Instance?.RemoveOnUpdateHandler(TurnToAngle, false);
        if (rigidBodyAnchor != null) pickable?.Anchor(rigidBodyAnchor);
    }

    /// <summary>Each frame after a release: back towards the starting depth.</summary>
    public void HoldZ()
    {
        if (!this.IsAlive()) return;
        var p = Transform.Position;
        Transform.Position = Vector3.Lerp(p, p with { Z = initialZPosition }, Math.Clamp(Time.DeltaTime * 2f, 0f, 1f));
    }

    protected override void OnUpdate()
    {
        var hose = VacuumColliderHandler.VacuumHoseOfLevel();
        if (hose == null || !hose.ActiveInHierarchy) return;
        var l = Transform.LocalRotation;
        // The hose's own pose rule: the raw quaternion with its y part set to -90, normalised.
        Transform.Rotation = Quaternion.Normalize(new Quaternion(l.X, -90f, l.Z, l.W));
    }

    private static void Stop(RigidBody? body)
    {
        if (!body.IsAlive() || body!.IsKinematic) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
