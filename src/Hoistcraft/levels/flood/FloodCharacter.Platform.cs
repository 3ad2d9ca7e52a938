using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

// Set down on a platform: settle on it, get up, and on the right one stroll between the boat's spots.
public sealed partial class FloodCharacter
{
    /// <summary>Height of the character's origin above the platform it stands on (world units).</summary>
    public const float StandHeight = 0.75f;
    /// <summary>Walking speed in the boat (world units per second).</summary>
    public const float WalkSpeed = 3f;
    /// <summary>Distance at which a walking target counts as reached.</summary>
    public const float ArriveDistance = 0.15f;
    /// <summary>Share of the remaining tilt the get-up takes each frame.</summary>
    public const float GetUpFactor = 0.1f;

    /// <summary>Spots in the boat to walk between.</summary>
    public List<Vector3> winPlatformPositions = new();
    /// <summary>Current walking target; zero means none yet.</summary>
    public Vector3 currentTargetPos;
    /// <summary>Index of the first walking target chosen.</summary>
    public int lastWinPlatformPosIndex;

    private Transform PickableTransform => pickable != null ? pickable.Transform : Transform;

    /// <summary>Settles on a platform of its colour: no longer pickable, no rigid body; strolls in 1 to 2 s.</summary>
    public void LandInCorrectPlatform(List<SceneObject> positions, SceneObject? newParent)
    {
        PlaceOnPlatform();
        PickableTransform.SetParent(newParent?.Transform, true);
        RegisterGetUp();
        // The last one aboard hears the cheering begin before it lands: it settles all the same and cheers on.
        if (!ended) GetUp();
        foreach (var box in GetComponentsInChildren<BoxCollider>(true)) box.Enabled = false;
        Landed = true;
        if (pickable != null) pickable.Enabled = false;
        winPlatformPositions = positions.Where(p => p != null).Select(p => p.Transform.Position).ToList();
        var sphere = GetComponent<SphereCollider>();
        if (sphere != null) sphere.Enabled = false;
        var body = GetComponent<RigidBody>();
        if (body != null) Destroy(body);
        rb = null;
        if (!ended) ScheduleCall(SetCharToWalkAround, random.Range(1f, 2f));
    }

    /// <summary>Settles on a platform of another colour and, the first time, calls for help again after 1 s.</summary>
    public void LandInIncorrectPlatform(SceneObject? newParent)
    {
        PlaceOnPlatform();
        PickableTransform.SetParent(newParent?.Transform, true);
        var drone = GameplayManager.FindPlayer();
        if (drone != null) Transform.Position = Transform.Position with { Z = drone.Transform.Position.Z };
        if (LandedInWrongGoal) return;
        LandedInWrongGoal = true;
        // Upright on the deck, still in the play plane.
        if (rb.IsAlive()) rb!.Constraints = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionZ;
        RegisterGetUp();
        GetUp();
        ScheduleCall(NeedsToBeRescued, 1f);
    }

    /// <summary>Lifted off a platform of another colour.</summary>
    public void LeaveIncorrectPlatform()
    {
        LandedInWrongGoal = false;
        CancelScheduledCall(nameof(NeedsToBeRescued));
        PickableTransform.SetParent(null, true);
        if (rb.IsAlive()) rb!.Constraints = RigidBodyConstraints.FreezePositionZ;
        UpdateService.Instance?.RemoveOnUpdateHandler(GetUpStep, false);
        GrappedInAir();
    }

    /// <summary>Stands the character on what the downward ray finds: its origin <see cref="StandHeight"/> above the hit.</summary>
    private void PlaceOnPlatform()
    {
        var t = Transform;
        // The character's own layer is left out: its body is not the ground it stands on.
        int mask = winPlatformMask & ~(1 << SceneObject.Layer);
        if (ScenePhysics.Raycast(t.Position + t.Up, -t.Up, out var hit, float.PositiveInfinity, mask, QueryTriggerInteraction.Ignore))
            t.Position = t.Position with { Y = hit.Point.Y + StandHeight };
    }

    private void RegisterGetUp()
    {
        var us = UpdateService.Instance;
        if (us == null) return;
        us.RemoveOnUpdateHandler(GetUpStep, false);
        us.AddOnUpdateHandler(GetUpStep, false);
    }

    /// <summary>Each frame: the up vector turns a fixed share towards the parent's; done once they agree.</summary>
    private void GetUpStep()
    {
        var t = Transform;
        var target = t.Parent?.Up ?? Vector3.UnitY;
        var up = t.Up;
        if (Vector3.DistanceSquared(up, target) < 1e-5f)
        {
            t.Rotation = Transform.FromToRotation(up, target) * t.Rotation;
            UpdateService.Instance?.RemoveOnUpdateHandler(GetUpStep, false);
            return;
        }
        var next = Vector3.Normalize(Vector3.Lerp(up, target, GetUpFactor));
        t.Rotation = Transform.FromToRotation(up, next) * t.Rotation;
    }

    /// <summary>Starts a walk in the boat.</summary>
    public void SetCharToWalkAround()
    {
        ChangeAnim(WalkAnim, false);
        var us = UpdateService.Instance;
        if (us == null) return;
        us.RemoveOnUpdateHandler(RandomWalkInBoat, false);
        us.AddOnUpdateHandler(RandomWalkInBoat, false);
    }

    /// <summary>Each frame of a walk: on to the target, and at it a short rest before the next spot.</summary>
    public void RandomWalkInBoat()
    {
        if (winPlatformPositions.Count == 0) { UpdateService.Instance?.RemoveOnUpdateHandler(RandomWalkInBoat, false); Idle(); return; }
        var pos = Transform.Position;
        if (currentTargetPos != Vector3.Zero && Vector3.Distance(pos, currentTargetPos) < ArriveDistance)
        {
            var rest = winPlatformPositions.ToList();
            if (rest.Count > 1) rest.RemoveAt(Math.Clamp(lastWinPlatformPosIndex, 0, rest.Count - 1));
            currentTargetPos = rest[random.Next(rest.Count)] with { Y = pos.Y };
            Idle();
            UpdateService.Instance?.RemoveOnUpdateHandler(RandomWalkInBoat, false);
            ScheduleCall(SetCharToWalkAround, random.Range(1f, 1.5f));
        }
        else if (currentTargetPos == Vector3.Zero)
        {
            lastWinPlatformPosIndex = random.Next(winPlatformPositions.Count);
            currentTargetPos = winPlatformPositions[lastWinPlatformPosIndex] with { Y = pos.Y };
            UpdateService.Instance?.RemoveOnUpdateHandler(GetUpStep, false);
        }
        else MoveToTargetPosition();
    }

    /// <summary>One frame's walk towards the target, turning to face it, kept standing on the deck.</summary>
    public void MoveToTargetPosition()
    {
        var t = Transform;
        var pos = t.Position;
        currentTargetPos = currentTargetPos with { Y = pos.Y };
        var to = currentTargetPos - pos;
        if (to.LengthSquared() > 1e-8f)
        {
            var forward = Vector3.Lerp(t.Forward, Vector3.Normalize(to), Math.Clamp(Time.DeltaTime * 15f, 0f, 1f));
            if (forward.LengthSquared() > 1e-8f) t.Forward = forward;
        }
        t.Position = Motion.MoveTowards(pos, currentTargetPos, WalkSpeed * Time.DeltaTime);
        PlaceOnPlatform();
    }
}
