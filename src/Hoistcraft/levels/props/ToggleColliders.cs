using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>When enabled, switches one set of colliders on and another off.</summary>
public class ToggleColliders : Component
{
    public List<Collider?> toDisabled = new();
    public List<Collider?> toEnabled = new();

    protected override void OnEnable()
    {
        foreach (var c in toEnabled) if (c.IsAlive()) c!.Enabled = true;
        foreach (var c in toDisabled) if (c.IsAlive()) c!.Enabled = false;
    }
}
