/*
 * Forwards the piece's finished-snapping event to the scene-wired one, staying subscribed only
 * while the component is enabled.
 */
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Raises its scene-wired event when its piece settles into place.</summary>
public class OnSnappedHandler : Component
{
    public Pickable? pickable;
    public GameEvents? onSnapped;

    protected override void OnEnable()
    {
        if (pickable != null) pickable.OnPickableFinishedSnapping += Snapped;
    }

    protected override void OnDisable()
    {
        // Skips a piece that was destroyed before this component was disabled.
        if (pickable.IsAlive()) pickable!.OnPickableFinishedSnapping -= Snapped;
    }

    private void Snapped() => onSnapped?.Invoke();
}
