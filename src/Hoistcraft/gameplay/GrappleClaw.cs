using System.Collections;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Meta;

namespace Hoistcraft.Gameplay;

/// <summary>
/// One leg of the claw: animates its joint's angular limit towards a target angle, stops closing as soon as
/// it touches the piece being grabbed, and tracks the pickables inside its trigger volumes.
/// </summary>
public class GrappleClaw : Component
{
    public enum ClawState
    {
        closing = 0,
        closed = 1,
        opening = 2,
        opened = 3,
    }

    public ConfigurableJoint? joint;
    public Collider[] colliders = [];
    /// <summary>The close haptic was already scheduled for the current grab.</summary>
    public bool isHapticPlayed;
    /// <summary>Objects on layer "Pickable" whose colliders are inside this leg's trigger volumes.</summary>
    public List<SceneObject> pickablesOnTrigger = new();
    /// <summary>Reference strength; −1 until the first set-up.</summary>
    public float startGrappleStrength = -1f;
    /// <summary>Seconds of one open or close animation.</summary>
    public float grappleTime;
    public ClawState clawState = ClawState.closing;
    [NonCloned] private Routine? rotateClawsRoutine;
    // Pairs of (leg collider, piece collider) kept apart while the leg is open.
    [NonCloned] private readonly List<(Collider leg, Collider piece)> passedClear = new();

    protected override void OnCreate()
    {
        joint ??= GetComponent<ConfigurableJoint>();
        colliders = GetComponentsInChildren<Collider>(true).ToArray();
    }

    // Before its first move the leg hangs as an open one does: solid, but clear of the pieces.
    protected override void OnStart()
    {
        if (rotateClawsRoutine == null) PassClearOfPieces(true);
    }

    /// <summary>The leg touches a collider of the drone's current target piece.</summary>
    public bool isGrabbing
    {
        get
        {
            if (pickablesOnTrigger.Count == 0) return false;
            var target = GameplayManager.FindPlayer()?.lastPickableHighlighted;
            if (target == null) return false;
            foreach (var o in pickablesOnTrigger)
                if (target.goColliders.Contains(o)) return true;
            return false;
        }
    }

    public void SetGrappleStrength(float grappleStrength)
    {
        if (startGrappleStrength == -1f) startGrappleStrength = grappleStrength;
        grappleTime = grappleStrength * 0.3f / startGrappleStrength;
    }

    public void Close(float limit)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        clawState = ClawState.closing;
        PassClearOfPieces(false);
        SetJointLimit(limit, () => clawState = ClawState.closed);
        // A closing or closed leg passes through pieces instead of pushing them.
        foreach (var c in colliders) c.IsTrigger = true;
        if (!isHapticPlayed)
        {
            isHapticPlayed = true;
            ScheduleCall(PlayCloseHaptic, 0.2f);
        }
    }

    public void Open(float limit)
    {
        clawState = ClawState.opening;
        SetJointLimit(limit, () =>
        {
            clawState = ClawState.opened;
            foreach (var c in colliders) c.IsTrigger = false;
            PassClearOfPieces(true);
        });
        isHapticPlayed = false;
    }

    /// <summary>
    /// An open leg is solid against the ground and scenery but passes clear of the pieces, so brushing one on
    /// the way down does not knock it over; closing gives the pieces back to the leg (it senses them as a trigger).
    /// </summary>
    private void PassClearOfPieces(bool clear)
    {
        foreach (var (leg, piece) in passedClear)
            if (leg.IsAlive() && piece.IsAlive()) ScenePhysics.IgnoreCollision(leg, piece, false);
        passedClear.Clear();
        if (!clear) return;
        foreach (var piece in SceneObject.FindAll<Pickable>())
            foreach (var pc in piece.colliders)
                foreach (var leg in colliders)
                {
                    if (!leg.IsAlive() || !pc.IsAlive()) continue;
                    ScenePhysics.IgnoreCollision(leg, pc, true);
                    passedClear.Add((leg, pc));
                }
    }

    protected override void OnDestroy() => PassClearOfPieces(false);

    private void PlayCloseHaptic() => HapticFeedbackManager.SetHapticImpact(ImpactType.Light);

    private void SetJointLimit(float angle, Action callback)
    {
        if (rotateClawsRoutine != null) { StopRoutine(rotateClawsRoutine); rotateClawsRoutine = null; }
        if (SceneObject.ActiveInHierarchy) rotateClawsRoutine = StartRoutine(RotateClaws(angle, callback));
    }

    private IEnumerator RotateClaws(float angle, Action callback)
    {
        float start = joint?.LowAngularXLimit ?? angle;
        float t = 0f;
        // The last angle set is that of the last frame before time ran out, or where the leg touched the piece.
        while (t < grappleTime && !(clawState == ClawState.closing && isGrabbing))
        {
            SetupJointsAngle(start + (angle - start) * (t / grappleTime));
            yield return null;
            t += Time.DeltaTime;
        }
        rotateClawsRoutine = null;
        callback();
    }

    /// <summary>Holds the leg in a narrow band at angle <paramref name="limit"/> (degrees).</summary>
    public void SetupJointsAngle(float limit)
    {
        if (joint == null) return;
        joint.LowAngularXLimit = limit;
        joint.HighAngularXLimit = limit > 0f ? limit * 1.3f : limit * 0.6f;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.Layer != Layers.NameToLayer("Pickable")) return;
        if (!pickablesOnTrigger.Contains(o)) pickablesOnTrigger.Add(o);
    }

    protected override void OnTriggerExit(Collider other)
    {
        var o = other.SceneObject;
        if (o.Layer != Layers.NameToLayer("Pickable")) return;
        pickablesOnTrigger.Remove(o);
        isHapticPlayed = false;
    }
}
