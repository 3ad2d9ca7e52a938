/*
 * Enabling hides the mesh and subscribes to the piece's pick-up and release events, which toggle
 * the renderer; disabling unsubscribes, so repeated enabling does not stack handlers.
 */
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>A guide mesh shown only while its piece is held (left visible once the component is off).</summary>
public class ActivateMeshWhileGrabbing : Component
{
    public MeshRenderer? meshRenderer;
    public Pickable? pickable;

    protected override void OnEnable()
    {
        // Runs before the null check, so without a piece the mesh stays hidden while the component
        // is enabled.
        Show(false);
        if (pickable == null) return;
        pickable.OnPickUpBeforeAnchor += Grabbed;
        pickable.OnReleaseAfterRemoveAnchor += Released;
    }

    protected override void OnDisable()
    {
        Show(true);
        if (!pickable.IsAlive()) return;
        pickable!.OnPickUpBeforeAnchor -= Grabbed;
        pickable.OnReleaseAfterRemoveAnchor -= Released;
    }

    private void Grabbed(RigidBody claw) => Show(true);
    private void Released() => Show(false);

    private void Show(bool on)
    {
        if (meshRenderer.IsAlive()) meshRenderer!.Enabled = on;
    }
}
