using System.Collections;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.Tweening;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// The coconut pyramid's drop zone: once <see cref="shouldStaticPlace"/> is set, a carried object entering it sends
/// the listed objects, one after another, to the first free spot of the pyramid (<see cref="staticPlace"/>, kept by
/// the pyramid's solver).
/// </summary>
public sealed class VacuumColliderHandler_6_5 : Component
{
    /// <summary>The pyramid spots the solver may hand in.</summary>
    public static readonly string[] PyramidSpotNames = ["Coco (5)", "Coco (6)", "Coco (7)"];

    public List<SceneObject> lstRightTarget = new();
    public List<Transform> lstRightObject = new();
    /// <summary>Drops happen only while set.</summary>
    public bool shouldStaticPlace;
    /// <summary>Seconds between two drops (the k-th object waits k times this).</summary>
    public float baseDelay;
    /// <summary>The current drop points; the first one is used.</summary>
    public List<Transform> staticPlace = new();
    public Transform? parent;
    // Editor data with no behaviour of its own.
    public Transform? traCollider;
    public bool shouldDropWithDelay;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!VacuumColliderHandler.AcceptsEntry(other.SceneObject, lstRightTarget, lstRightObject)) return;
        if (shouldStaticPlace) StartRoutine(Release());
    }

    public void AddTransformToList(Transform t)
    {
        if (Array.IndexOf(PyramidSpotNames, t.Name) >= 0 && !staticPlace.Contains(t)) staticPlace.Add(t);
    }

    public void RemoveTransformFromList(Transform t) => staticPlace.Remove(t);

    /// <summary>Walks every listed object; with no drop point listed nothing moves.</summary>
    internal IEnumerator Release()
    {
        int k = 0;
        foreach (var o in lstRightObject.ToArray())
        {
            yield return Wait.Seconds(baseDelay * k);
            if (o == null || !o.SceneObject.IsAlive() || staticPlace.Count == 0 || staticPlace[0] == null) continue;
            var target = staticPlace[0].Position;
            var piece = o.GetComponent<Pickable>();
            if (piece != null)
            {
                piece.distanceToAutoPlaceShape = VacuumColliderHandler.DroppedPlacingDistance;
                piece.DestroyJoint();
            }
            VacuumRigidBodies.Unghost(o.SceneObject);
            foreach (var child in o.Children)
                if (child.Name.Contains("model") && child.GetComponent<BoxCollider>() is { } box) box.IsTrigger = true;
            if (piece != null && piece.isGoalAchieved) continue;
            var rb = o.GetComponent<RigidBody>();
            if (rb == null)
            {
                rb = o.SceneObject.AddComponent<RigidBody>();
                if (piece != null) piece.rb = rb;
            }
            var slotBody = VacuumColliderHandler.SlotBodyOf(o.Parent, o.GetComponent<VacuumDistanceCalculator>());
            AssignRigidBodyComponent(o, slotBody);
            rb.UseGravity = false;
            rb.IsKinematic = true;
            var body = rb;
            o.MoveTo(target, VacuumColliderHandler.DropFlightSeconds).SetLink(o.SceneObject).OnComplete(() => StartRoutine(DropStep(o, body)));
            k++;
        }
    }

    private IEnumerator DropStep(Transform o, RigidBody rb)
    {
        o.SetParent(parent, true);
        var piece = o.GetComponent<Pickable>();
        if (piece != null)
        {
            piece.distanceToAutoPlaceShape = VacuumColliderHandler.DroppedPlacingDistance;
            piece.DestroyJoint();
        }
        if (rb.IsAlive())
        {
            rb.UseGravity = true;
            rb.IsKinematic = false;
        }
        o.GetComponent<VacuumDistanceCalculator>()?.ChangedCheckUpdate();
        yield return null;
    }

    /// <summary>Copies the kept settings of <paramref name="rb"/> onto the rigid body on <paramref name="tr"/>; nothing without one.</summary>
    public void AssignRigidBodyComponent(Transform tr, RigidBody? rb)
    {
        var target = tr.GetComponent<RigidBody>();
        if (rb != null && target != null) VacuumRigidBodies.CopySettings(rb, target);
    }
}
