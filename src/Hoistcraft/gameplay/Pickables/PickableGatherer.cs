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
