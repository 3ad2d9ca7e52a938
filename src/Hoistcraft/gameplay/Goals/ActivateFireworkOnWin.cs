using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>A firework that waits for the scene to set it off (wired to the win).</summary>
public class ActivateFireworkOnWin : Component
{
    public Fireworks? firework;

    protected override void OnCreate() => firework?.Stop(true);

    public void ActivateFirework() => firework?.Play();
}
