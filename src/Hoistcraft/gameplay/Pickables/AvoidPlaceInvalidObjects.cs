using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Makes the stage check skip pieces that their ordering rule does not yet allow.</summary>
public class AvoidPlaceInvalidObjects : Component
{
    protected override void OnEnable()
    {
        var manager = GameplayManager.Instance;
        if (manager != null) manager.avoidPlaceInvalidPiecesOrder = true;
    }
}
