using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>A peg or marker that disappears once its piece settles into place.</summary>
public class PiecePeg : Component
{
    public Pickable? pickable;

    protected override void OnCreate()
    {
        if (pickable != null) pickable.OnPickableFinishedSnapping += HidePeg;
    }

    protected override void OnDestroy()
    {
        if (pickable.IsAlive()) pickable!.OnPickableFinishedSnapping -= HidePeg;
    }

    public void HidePeg() => SceneObject.SetActive(false);
}
