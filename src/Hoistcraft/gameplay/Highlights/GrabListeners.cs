using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// The grab and release handlers one feedback component holds on its pieces, so it can take exactly
/// those off again (several entries may share a piece).
/// </summary>
public sealed class GrabListeners
{
    private readonly List<(Pickable piece, Action<RigidBody> grab, Action release)> entries = new();

    public void Listen(Pickable piece, Action<RigidBody> grab, Action release)
    {
        piece.OnPickUpBeforeAnchor += grab;
        piece.OnReleaseAfterRemoveAnchor += release;
        entries.Add((piece, grab, release));
    }

    public void Clear()
    {
        foreach (var (piece, grab, release) in entries)
        {
            if (!piece.IsAlive()) continue;
            piece.OnPickUpBeforeAnchor -= grab;
            piece.OnReleaseAfterRemoveAnchor -= release;
        }
        entries.Clear();
    }
}
