using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft;

/// <summary>
/// The cameras whose field of view the adaptable camera sets: the rig's virtual cameras and the engine cameras.
/// A level's cameras join when they are created and leave when they are destroyed.
/// </summary>
public sealed class CameraSystem
{
    public Component[] VirtualCams = [];
    public Camera[] EngineCams = [];

    /// <summary>Adds an engine camera once; cameras of earlier scenes that are gone are dropped.</summary>
    public void Add(Camera camera)
    {
        if (EngineCams.Contains(camera)) return;
        EngineCams = EngineCams.Where(c => c.IsAlive()).Append(camera).ToArray();
    }

    public void Remove(Camera camera) => EngineCams = EngineCams.Where(c => c != camera && c.IsAlive()).ToArray();
}
