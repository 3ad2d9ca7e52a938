using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Scene data only: the pieces and colliders a level once meant to toggle while grabbing.</summary>
public class TurnOffColliderWhenGrabbing : Component
{
    public List<Pickable> pickables = new();
    public List<Engine.Physics.Collider> colliders = new();
    public Grapple? Grapple;
    public bool lastColliderState = true;
}
