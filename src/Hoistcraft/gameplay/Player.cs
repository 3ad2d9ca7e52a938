using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>The drone, as pickables see it.</summary>
public partial class Player : Component
{
    public Pickable? lastPickableHighlighted;

    /// <summary>Puts the held piece to rest and removes its joint to the claw.</summary>
    public void RemovePickableAnchor()
    {
        if (lastPickableHighlighted == null) return;
        lastPickableHighlighted.WaitForRBSleep();
        var joint = lastPickableHighlighted.GetComponent<ConfigurableJoint>();
        if (joint != null) Destroy(joint);
    }
}
