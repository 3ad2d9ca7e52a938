using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Keeps the list of pieces inside its trigger volume.</summary>
public class PickableGatherer : Component
{
    public List<Pickable> pickables = new();
    public event Action? OnChanged;

    protected override void OnTriggerEnter(Collider other)
    {
        var piece = PieceOf(other);
        if (piece == null || pickables.Contains(piece)) return;
        pickables.Add(piece);
        OnChanged?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var piece = PieceOf(other);
        if (piece == null || !pickables.Remove(piece)) return;
        OnChanged?.Invoke();
    }

    // Child colliders belong to the piece on their parent; a piece's own collider to its body's piece.
    private static Pickable? PieceOf(Collider c)
        => c.Transform.Parent?.SceneObject.GetComponent<Pickable>() ?? c.AttachedRigidBody?.GetComponent<Pickable>();
}

/// <summary>Reports pieces (not held by the claw) that stay inside its trigger volume.</summary>
public class PickableTriggerNotifier : Component
{
    public event Action<Pickable>? OnPickableEntered;

    protected override void OnTriggerStay(Collider other)
    {
        if (Hud.IsVacuumActive)
        {
            var box = GetComponent<BoxCollider>();
            if (box != null) box.Enabled = false;
            return;
        }
        if (other.SceneObject.Layer != Layers.NameToLayer(Pickable.PickableLayerName)) return;
        var piece = other.SceneObject.GetComponentInParent<Pickable>(true);
        if (piece == null || piece.isGrabbed) return;
        OnPickableEntered?.Invoke(piece);
    }
}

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
        if (other.SceneObject.Layer == Layers.NameToLayer("Grapple")) shape.IsTrigger = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!Hud.IsVacuumActive) return;
        var shape = GetComponent<MeshCollider>();
        if (shape != null) shape.IsTrigger = originalTriggerValue;
    }
}
