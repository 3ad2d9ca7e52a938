/*
 * Tints a held piece's renderer by whether the sequence lets it be placed now. Start stores each
 * renderer's colour and registers grab and release callbacks; a grab asks the order component for
 * a verdict, and a release puts the stored colour back.
 */
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>While a piece of the list is held it turns green when its placing order allows it now, else red.</summary>
public class HighlightPickablesOrder : Component
{
    public static readonly Color Allowed = new(0f, 1f, 0f, 1f);
    public static readonly Color Refused = new(1f, 0f, 0f, 1f);

    public List<PickableHighlightData> pickables = new();
    public PickablesOrder? pickablesOrder;

    private readonly GrabListeners listeners = new();

    protected override void OnStart()
    {
        foreach (var entry in pickables)
        {
            if (entry.pickable == null) continue;
            if (entry.meshRenderer != null) entry.baseColor = entry.meshRenderer.Material.Color;
            var e = entry;
            listeners.Listen(entry.pickable, _ => Grabbed(e), () => Released(e));
        }
    }

    protected override void OnDestroy() => listeners.Clear();

    private void Grabbed(PickableHighlightData entry)
    {
        if (entry.meshRenderer == null) return;
        // Judged once per grab, so the tint does not follow pieces that snap while this one is
        // held; with no order component every piece is allowed.
        bool allowed = pickablesOrder == null || pickablesOrder.CanBePlaced(entry.pickable!);
        entry.meshRenderer.Material.Color = allowed ? Allowed : Refused;
    }

    private static void Released(PickableHighlightData entry)
    {
        if (entry.meshRenderer != null) entry.meshRenderer.Material.Color = entry.baseColor;
    }
}
