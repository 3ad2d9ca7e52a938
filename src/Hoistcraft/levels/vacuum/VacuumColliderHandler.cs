using System.Collections;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.Tweening;
using Hoistcraft.Gameplay;
using Hoistcraft.Meta;

namespace Hoistcraft.Levels;

/// <summary>
/// A drop zone: a trigger volume over a level's targets. When an object carried in the hose enters it, the
/// objects parked in the hose are let out one after another, each flown to its drop point and let fall.
/// </summary>
public sealed class VacuumColliderHandler : Component
{
    /// <summary>The scene whose drops wait a moment before they fly out.</summary>
    public const string DelayedDropScene = "Level_6_5";
    /// <summary>Placing distance a dropped piece gets.</summary>
    public const float DroppedPlacingDistance = 5f;
    public const float DropFlightSeconds = 0.35f;

    /// <summary>The objects whose entry starts a drop, matched by name.</summary>
    public List<SceneObject> lstRightTarget = new();
    /// <summary>The objects to let out, parallel to <see cref="lstRightTarget"/> and <see cref="lstStaticPlace"/>.</summary>
    public List<Transform> lstRightObject = new();
    /// <summary>New parent of a dropped object (none: the scene root).</summary>
    public Transform? parent;
    /// <summary>Seconds between two drops.</summary>
    public float baseDelay;
    /// <summary>The drop point of each object, by index.</summary>
    public List<SceneObject> lstStaticPlace = new();

    [NonCloned] private Routine? releasing;

    /// <summary>A release walk is under way.</summary>
    public bool IsReleasing => releasing is { IsRunning: true };

    protected override void OnTriggerEnter(Collider other)
    {
        var entering = other.SceneObject;
        if (!AcceptsEntry(entering, lstRightTarget, lstRightObject)) return;
        // Every parked object that enters reports itself; one walk lets them all out in order.
        if (!IsReleasing) releasing = StartRoutine(Release());
    }

    /// <summary>The entry of <paramref name="entering"/> should start a drop: the hose is out, the object is one of the targets and not placed yet.</summary>
    internal static bool AcceptsEntry(SceneObject entering, List<SceneObject> targets, List<Transform> objects)
    {
        var hose = VacuumHoseOfLevel();
        if (hose == null || !hose.ActiveInHierarchy) return false;
        int i = targets.FindIndex(t => t != null && t.Name == entering.Name);
        if (i < 0) return false;
        if (i < objects.Count && objects[i]?.GetComponent<Pickable>() is { isGoalAchieved: true }) return false;
        return targets.Contains(entering);
    }

    /// <summary>The drone's hose child, whether shown or not.</summary>
    internal static SceneObject? VacuumHoseOfLevel() =>
        GameplayManager.FindPlayer()?.Transform.Find(vacuum_hose.HoseObjectName)?.SceneObject;

    private IEnumerator Release()
    {
        for (int i = 0; i < lstStaticPlace.Count; i++)
        {
            var o = i < lstRightObject.Count ? lstRightObject[i] : null;
            if (o == null || !o.SceneObject.IsAlive() || o.Parent?.Name != vacuum_hose.HoseObjectName || o.GetComponent<RigidBody>() != null) continue;
            var place = lstStaticPlace[i];
            if (place == null) continue;
            LetOut(o, place.Transform);
            yield return Wait.Seconds(baseDelay);
        }
        releasing = null;
    }

    private void LetOut(Transform o, Transform place)
    {
        var piece = o.GetComponent<Pickable>();
        if (piece != null)
        {
            piece.distanceToAutoPlaceShape = DroppedPlacingDistance;
            piece.DestroyJoint();
        }
        float delay = GameplayConfig.CurrentSceneName == DelayedDropScene ? 0.5f : 0f;
        var calc = o.GetComponent<VacuumDistanceCalculator>();
        VacuumRigidBodies.Unghost(o.SceneObject);
        var rb = o.SceneObject.AddComponent<RigidBody>();
        var slotBody = SlotBodyOf(o.Parent, calc);
        if (slotBody != null) AssignRigidBodyComponent(o, slotBody);
        if (piece != null) piece.rb = rb;
        o.GetComponent<IVacuumRigidBodyUser>()?.AssignRigidbody();
        rb.UseGravity = false;
        rb.IsKinematic = true;
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        SoundManager.Play(SoundEffect.Release);
        o.MoveTo(place.Position, DropFlightSeconds).SetDelay(delay).SetLink(o.SceneObject).OnComplete(() =>
        {
            o.SetParent(parent, true);
            rb.UseGravity = true;
            rb.IsKinematic = false;
            calc?.ChangedCheckUpdate();
        });
    }

    /// <summary>The body that kept <paramref name="o"/>'s settings in its hose slot.</summary>
    internal static RigidBody? SlotBodyOf(Transform? hoseTransform, VacuumDistanceCalculator? calc)
    {
        var hose = hoseTransform?.GetComponent<vacuum_hose>();
        if (hose == null || calc == null || calc.cubeID < 0 || calc.cubeID >= hose.cubeTargetPosition.Length) return null;
        return hose.cubeTargetPosition[calc.cubeID]?.GetComponent<RigidBody>();
    }

    /// <summary>Copies mass, drags, gravity, kinematic flag and constraints of <paramref name="rb"/> onto the rigid body on <paramref name="tr"/>.</summary>
    public void AssignRigidBodyComponent(Transform tr, RigidBody rb)
    {
        var target = tr.GetComponent<RigidBody>();
        if (target != null) VacuumRigidBodies.CopySettings(rb, target);
    }
}
