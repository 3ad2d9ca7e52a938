using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Chooses the indoor or the outdoor win particles by the level's rules.</summary>
public class LevelWinParticlesSetter : Component
{
    public SceneObject? outDoorParticles;
    public SceneObject? inDoorParticles;

    protected override void OnEnable()
    {
        if (!LevelManager.HasInstance) return;
        bool indoor = SceneRules.Current.Indoors;
        inDoorParticles?.SetActive(indoor);
        outDoorParticles?.SetActive(!indoor);
    }
}
