using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Gameplay;

/// <summary>Held, the renderer turns <see cref="ChangeColorWhileGrabbing.grabbingColor"/> once every required piece is placed, else <see cref="wrongColor"/>.</summary>
public class ChangeColorGrabbingConditional : ChangeColorWhileGrabbing
{
    public Color wrongColor = new(1f, 0f, 0f, 1f);
    public Pickable[] pickables = [];

    protected override Color GrabbingColor
    {
        get
        {
            var manager = GameplayManager.Instance;
            foreach (var p in pickables)
                if (p != null && (manager == null || !manager.IsOnGoal(p))) return wrongColor;
            return grabbingColor;
        }
    }
}
