using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>A vehicle of the level as the level flow sees it: its intros move it, its world scale drives it.</summary>
public interface IVehicle
{
    Transform Transform { get; }
}
