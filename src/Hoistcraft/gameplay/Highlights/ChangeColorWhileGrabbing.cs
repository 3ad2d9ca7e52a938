/*
 * Samples the renderer's colour on enable, then swaps material colours on the piece's pick-up and
 * release events until disabled.
 */
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Colours a renderer while its piece is held and gives it back its colour on release.</summary>
public class ChangeColorWhileGrabbing : Component
{
    public MeshRenderer? meshRenderer;
    public Pickable? pickable;
    public Color grabbingColor = new(0f, 0.7f, 0f, 1f);
    public Color normalColor = new(1f, 1f, 1f, 1f);

    /// <summary>The colour shown while the piece is held.</summary>
    protected virtual Color GrabbingColor => grabbingColor;

    protected override void OnEnable()
    {
        // Overwrites any preset normalColor whenever a renderer is assigned.
        if (meshRenderer != null) normalColor = meshRenderer.Material.Color;
        if (pickable == null) return;
        pickable.OnPickUpBeforeAnchor += Grabbed;
        pickable.OnReleaseAfterRemoveAnchor += Released;
    }

    protected override void OnDisable()
    {
        // Restores the colour even if the piece is gone; otherwise disabling mid-hold would make
        // the next enable sample the grabbing colour as normal.
        Released();
        if (!pickable.IsAlive()) return;
        pickable!.OnPickUpBeforeAnchor -= Grabbed;
        pickable.OnReleaseAfterRemoveAnchor -= Released;
    }

    private void Grabbed(RigidBody claw)
    {
        // GrabbingColor is evaluated once per grab, so an override's answer stays fixed until the
        // next one.
        if (meshRenderer.IsAlive()) meshRenderer!.Material.Color = GrabbingColor;
    }

    private void Released()
    {
        if (meshRenderer.IsAlive()) meshRenderer!.Material.Color = normalColor;
    }
}
