using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>A vehicle of the road and port levels; the level's manager keeps a list of them for its intros.</summary>
public partial class Car : Component
{
    protected override void OnStart() => GameplayManager.Instance?.RegisterCar(this);
}
