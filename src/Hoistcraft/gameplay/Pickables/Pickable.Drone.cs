using Hoistcraft.Engine;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

// A held piece passes through the drone's own body. A hard stop can whip the load up over the drone; were the
// two to collide, the piece would come to rest on top of it, upside down on a slack rope, and never swing back.
public partial class Pickable
{
    [NonCloned] private readonly List<(Collider drone, Collider piece)> droneIgnores = new();

    private void IgnoreDroneWhileHeld()
    {
        CancelScheduledCall(nameof(RestoreDroneContact));
        if (droneIgnores.Count > 0) return;
        var drone = GameplayManager.FindPlayer();
        if (drone == null) return;
        foreach (var d in drone.GetComponents<Collider>())
        {
            if (d.IsTrigger) continue;
            foreach (var c in colliders)
            {
                if (!c.IsAlive() || c.IsTrigger) continue;
                ScenePhysics.IgnoreCollision(d, c, true);
                droneIgnores.Add((d, c));
            }
        }
    }

    // Restored a moment after the release, once the falling piece is clear of the drone; the drone cannot
    // grab again before then.
    private void RestoreDroneContactSoon()
    {
        if (droneIgnores.Count > 0) ScheduleCall(RestoreDroneContact, 0.5f);
    }

    private void RestoreDroneContact()
    {
        // A level that has placed pieces stop colliding with the drone keeps them apart.
        if (!isCollisionIgnored)
            foreach (var (d, c) in droneIgnores)
                if (d.IsAlive() && c.IsAlive()) ScenePhysics.IgnoreCollision(d, c, false);
        droneIgnores.Clear();
    }
}
