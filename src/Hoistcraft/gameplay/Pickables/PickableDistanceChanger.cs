using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>One piece and the placing distance it should use.</summary>
[Serializable]
public class PickableDistanceChanger
{
    public Pickable? pickable;
    public float distance;

    public void Execute()
    {
        if (pickable != null) pickable.distanceToAutoPlaceShape = distance;
    }
}
