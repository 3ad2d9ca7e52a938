/*
 * Turns the object's mesh collider into a trigger when something on the "Grapple" layer enters,
 * and writes the stored flag back on exit, both only while the vacuum is active.
 */
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>While the vacuum is in use, lets the claw pass through this object's non-convex collider.</summary>
public class IgnoreRaycastWithPlayer : Component
{
    public bool originalTriggerValue;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Hud.IsVacuumActive) return;
        var shape = GetComponent<MeshCollider>();
        if (shape == null) return;
        if (!originalTriggerValue) originalTriggerValue = shape.IsTrigger;
        // A trigger reports overlaps but doesn't push back, so the claw isn't stopped.
        if (other.SceneObject.Layer == Layers.NameToLayer("Grapple")) shape.IsTrigger = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Hud.IsVacuumActive) return;
        var shape = GetComponent<MeshCollider>();
        if (shape != null) shape.IsTrigger = originalTriggerValue;
    }
}
