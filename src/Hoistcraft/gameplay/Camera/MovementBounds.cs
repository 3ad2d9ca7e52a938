/*
 * Puts the target back on the nearest point of this object's collider in each frame that finds it
 * outside the collider's bounding box.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>Keeps a target inside this object's collider volume.</summary>
public class MovementBounds : Component
{
    public SceneObject? target;
    public Collider? bounds;

    protected override void OnStart() => bounds = GetComponent<Collider>();

    protected override void OnUpdate()
    {
        // The collider stays null when this object has none, and the target then moves freely.
        if (!target.IsAlive() || !bounds.IsAlive()) return;
        var p = target!.Transform.Position;
        if (!bounds!.Bounds.Contains(p)) target.Transform.Position = bounds.ClosestPoint(p);
    }
}
