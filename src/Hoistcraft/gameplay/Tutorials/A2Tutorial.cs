using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Colliders swapped for the button scheme's lesson, and its road put back on the default layer.</summary>
public sealed class A2Tutorial : Component
{
    public List<Collider> toDisabled = new();
    public List<Collider> toEnabled = new();
    public SceneObject? road;

    protected override void OnEnable()
    {
        foreach (var c in toEnabled) if (c != null) c.Enabled = true;
        foreach (var c in toDisabled) if (c != null) c.Enabled = false;
        if (road != null) road.Layer = Layers.NameToLayer("Default");
    }
}
