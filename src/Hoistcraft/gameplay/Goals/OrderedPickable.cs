using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>A piece with its position in a build sequence.</summary>
public class OrderedPickable : Component
{
    public Pickable? pickable;
    public int order;

    public Pickable? Pickable => pickable;
    public int Order => order;
}
