using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>Holds a body still (kinematic) while enabled and gives it back its own setting when disabled.</summary>
public class SetKinematic : Component
{
    public RigidBody? rb;
    public bool aux;

    protected override void OnEnable()
    {
        if (rb == null) return;
        aux = rb.IsKinematic;
        rb.IsKinematic = true;
    }

    protected override void OnDisable()
    {
        if (rb.IsAlive()) rb!.IsKinematic = aux;
    }
}
