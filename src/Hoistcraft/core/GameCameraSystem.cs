using Hoistcraft.Engine.Scenes;

namespace Hoistcraft;

/// <summary>The cameras whose field of view the adaptable camera sets: the rig's virtual cameras and the engine cameras.</summary>
public sealed class GameCameraSystem
{
    public List<Component> virtualCameras = new();
    public List<Component> cameras = new();
}
