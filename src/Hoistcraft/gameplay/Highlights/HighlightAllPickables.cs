/*
 * Start records every renderer's base colour and registers handlers per entry; a grab then
 * recolours the whole list, and a release restores it. The handlers live until destruction, so
 * disabling the component does not detach them.
 */
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>While any listed piece is held, its own entry shows <see cref="green"/> and every other entry <see cref="red"/>.</summary>
public class HighlightAllPickables : Component
{
    public List<PickableHighlightData> pickablesToHighlight = new();
    public Color green = new(0f, 1f, 0f, 1f);
    public Color red = new(1f, 0f, 0f, 1f);

    private readonly GrabListeners listeners = new();

    protected override void OnStart()
    {
        foreach (var entry in pickablesToHighlight)
            if (entry.meshRenderer != null) entry.baseColor = entry.meshRenderer.Material.Color;
        foreach (var entry in pickablesToHighlight)
        {
            if (entry.pickable == null) continue;
            // Each iteration's lambda captures its own piece, which tells Grabbed who was picked
            // up.
            var held = entry.pickable;
            listeners.Listen(held, _ => Grabbed(held), Released);
        }
    }

    protected override void OnDestroy() => listeners.Clear();

    private void Grabbed(Pickable held)
    {
        // Matching is by piece, so entries sharing the held one all turn green, while an entry
        // without a piece turns red.
        foreach (var entry in pickablesToHighlight)
            if (entry.meshRenderer != null) entry.meshRenderer.Material.Color = entry.pickable == held ? green : red;
    }

    private void Released()
    {
        foreach (var entry in pickablesToHighlight)
            if (entry.meshRenderer != null) entry.meshRenderer.Material.Color = entry.baseColor;
    }
}
