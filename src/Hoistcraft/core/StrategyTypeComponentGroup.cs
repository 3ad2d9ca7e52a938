using Hoistcraft.Engine.Scenes;

namespace Hoistcraft;

/// <summary>Components a level switches on when a group value equals <see cref="type"/>.</summary>
public sealed class StrategyTypeComponentGroup
{
    public GrappleStrategyType type;
    public List<Component> components = new();
}
