using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>A piece's weight for the grocery scale.</summary>
public class PickableWeight : Component
{
    public Pickable? pickable;
    public float weight;

    public Pickable? Pickable => pickable;
    public float Weight => weight;
}
