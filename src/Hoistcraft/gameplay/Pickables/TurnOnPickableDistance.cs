using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Switches the gameplay manager to each piece's own placing distance.</summary>
public class TurnOnPickableDistance : Component
{
    public GameplayManager? gameplayManager;

    protected override void OnEnable()
    {
        var manager = gameplayManager ?? GameplayManager.Instance;
        if (manager != null) manager.CheckPickableDistance = true;
    }
}
