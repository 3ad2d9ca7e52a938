/*
 * Raises an event for a loose piece on each trigger-stay callback, so listeners can hear of the
 * same piece repeatedly while it remains inside.
 */
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Reports pieces (not held by the claw) that stay inside its trigger volume.</summary>
public class PickableTriggerNotifier : Component
{
    public event Action<Pickable>? OnPickableEntered;

    protected override void OnTriggerStay(Collider other)
    {
        if (Hud.IsVacuumActive)
        {
            var box = GetComponent<BoxCollider>();
            // Switching off the box ends the reports at their source; nothing in this class turns
            // it on again.
            if (box != null) box.Enabled = false;
            return;
        }
        if (other.SceneObject.Layer != Layers.NameToLayer(Pickable.PickableLayerName)) return;
        var piece = other.SceneObject.GetComponentInParent<Pickable>(true);
        if (piece == null || piece.isGrabbed) return;
        OnPickableEntered?.Invoke(piece);
    }
}
