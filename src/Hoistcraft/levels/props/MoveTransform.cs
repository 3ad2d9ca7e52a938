using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>Moves an object by a fixed amount when enabled, and shifts where the port intro camera stops.</summary>
public class MoveTransform : Component
{
    public Transform? transformToMove;
    public Vector3 deltaPosition;
    public float cameraTutorialOffset = -5f;

    protected override void OnEnable()
    {
        if (transformToMove != null) transformToMove.Position += deltaPosition;
        var manager = GameplayManager.Instance;
        if (manager != null) manager.portTutorialXPosition += cameraTutorialOffset;
    }
}
