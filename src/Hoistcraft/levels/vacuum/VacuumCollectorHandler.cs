using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>Marks an object a hose collector takes: its slot and the object it collects. Data only.</summary>
public sealed class VacuumCollectorHandler : Component
{
    public int cubeId = -1;
    public SceneObject? collectObject;
}
