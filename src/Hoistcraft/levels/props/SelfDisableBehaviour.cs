using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>Lets an animation or a scene event switch this object off.</summary>
public class SelfDisableBehaviour : Component
{
    public void SelfDisable() => SceneObject.SetActive(false);
}
