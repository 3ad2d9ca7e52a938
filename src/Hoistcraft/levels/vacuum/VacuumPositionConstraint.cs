using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>
/// Keeps the drone above a floor while the hose is out, higher once the hose carries something. It sits on the
/// hose object, whose own children (nozzle parts and slots) number at most <see cref="EmptyHoseChildren"/>:
/// every parked object adds one more.
/// </summary>
public sealed class VacuumPositionConstraint : Component
{
    public const int EmptyHoseChildren = 10;

    /// <summary>The drone.</summary>
    public Transform? player;
    /// <summary>Lowest drone height (world y) with an empty hose.</summary>
    public float minYPositionWithoutPick;
    /// <summary>Lowest drone height (world y) while the hose carries something.</summary>
    public float minYPositionWithPick;

    /// <summary>The floor in force now.</summary>
    public float Floor => Transform.ChildCount <= EmptyHoseChildren ? minYPositionWithoutPick : minYPositionWithPick;

    protected override void OnUpdate()
    {
        if (player == null) return;
        float floor = Floor;
        var p = player.Position;
        if (p.Y >= floor) return;
        player.Position = p with { Y = floor };
        // Raised, not bounced: what was carrying it down stops.
        var rb = player.GetComponent<RigidBody>();
        if (rb != null && !rb.IsKinematic && rb.Velocity.Y < 0f) rb.Velocity = rb.Velocity with { Y = 0f };
    }
}
