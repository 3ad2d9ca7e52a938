/*
 * Shows which piece is held by switching the renderers in a list. Enabling turns the markers on
 * and subscribes to each piece through the listener set; from then on a grab runs Grabbed with
 * that piece's entry and a release runs Released. Disabling only drops the subscriptions and
 * leaves the markers as they are.
 */
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>While a listed piece is held only its own marker shows, in <see cref="green"/>; on release every marker shows in <see cref="white"/>.</summary>
public class HighlightToggle : Component
{
    public List<PickableHighlight> pickableHighlights = new();
    public Color white = new(1f, 1f, 1f, 1f);
    public Color green = new(0f, 1f, 0f, 1f);

    private readonly GrabListeners listeners = new();

    protected override void OnEnable()
    {
        foreach (var entry in pickableHighlights)
            if (entry.meshRenderer != null) entry.meshRenderer.Enabled = true;
        foreach (var entry in pickableHighlights)
        {
            // An entry without a piece can't start a highlight, but its marker still hides and
            // returns with the others.
            if (entry.pickable == null) continue;
            var e = entry;
            listeners.Listen(entry.pickable, _ => Grabbed(e), Released);
        }
    }

    protected override void OnDisable() => listeners.Clear();

    private void Grabbed(PickableHighlight held)
    {
        foreach (var entry in pickableHighlights)
        {
            if (entry.meshRenderer == null) continue;
            // Compares the entry object itself, not its piece.
            entry.meshRenderer.Enabled = entry == held;
            entry.meshRenderer.Material.Color = green;
        }
    }

    private void Released()
    {
        foreach (var entry in pickableHighlights)
        {
            if (entry.meshRenderer == null) continue;
            entry.meshRenderer.Enabled = true;
            entry.meshRenderer.Material.Color = white;
        }
    }
}
