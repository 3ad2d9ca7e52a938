using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine;

/// <summary>Builds the objects of a named scene into a fresh, empty scene.</summary>
public interface ISceneSource
{
    bool HasScene(string name);
    /// <summary>Creates the scene's objects; the engine activates them afterwards.</summary>
    void BuildScene(string name, Scene scene);
}
