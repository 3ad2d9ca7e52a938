using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft;

/// <summary>The cameras whose field of view the adaptable camera sets: the rig's virtual cameras and the engine cameras. Nothing fills it yet.</summary>
public sealed class CameraSystem
{
    public Component[] VirtualCams = [];
    public Camera[] EngineCams = [];
}
