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

/// <summary>Scene data only: the pieces and colliders a level once meant to toggle while grabbing.</summary>
public class TurnOffColliderWhenGrabbing : Component
{
    public List<Pickable> pickables = new();
    public List<Engine.Physics.Collider> colliders = new();
    public Grapple? Grapple;
    public bool lastColliderState = true;
}

/// <summary>Switches the gameplay manager to each piece's own placing distance.</summary>
public class TurnOnPickableDistance : Component
{
    public GameplayManager? gameplayManager;

    protected override void OnEnable()
    {
        var manager = gameplayManager ?? GameplayManager.Instance;
        if (manager != null) manager.CheckPickableDistance = true;
    }
}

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

/// <summary>Sets per-piece placing distances when enabled.</summary>
public class ChangePickableDistance : Component
{
    public List<PickableDistanceChanger> PickablesChanger = new();

    protected override void OnEnable()
    {
        foreach (var changer in PickablesChanger) changer.Execute();
    }
}

/// <summary>Makes the stage check skip pieces that their ordering rule does not yet allow.</summary>
public class AvoidPlaceInvalidObjects : Component
{
    protected override void OnEnable()
    {
        var manager = GameplayManager.Instance;
        if (manager != null) manager.avoidPlaceInvalidPiecesOrder = true;
    }
}

/// <summary>On a "Goal" surface: only pieces of <see cref="selectionTag"/> count as on goal.</summary>
public class SelectiveGoal : Component
{
    public string selectionTag = "";
    public string SelectionTag => selectionTag;
}
