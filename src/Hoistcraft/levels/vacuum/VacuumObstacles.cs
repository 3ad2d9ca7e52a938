using System.Runtime.CompilerServices;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

// What a suction clears around the object it takes, and the level pieces that must hear about a new rigid body.
// The level families implement these on their own components, so the hose never needs to know them.

/// <summary>A dirt pile that a suction wipes away at once.</summary>
public interface IVacuumDirtPile
{
    void clearDirtPile();
}

/// <summary>Dust shown on screen by a shovel, cleared at once by a suction.</summary>
public interface IVacuumShovelDust
{
    void OnDisableDustInScreen();
}

/// <summary>Dust shown on screen by a barn, cleared at once by a suction.</summary>
public interface IVacuumBarnDust
{
    void OnDisableDustInScreen();
}

/// <summary>An object that keeps its own reference to its rigid body (a flood character): told when a drop gives it a new one.</summary>
public interface IVacuumRigidBodyUser
{
    void AssignRigidbody();
}

/// <summary>Copies the rigid-body settings the hose keeps while an object rides in it.</summary>
public static class VacuumRigidBodies
{
    /// <summary>Mass, drag, angular drag, gravity, kinematic flag and constraints of <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static void CopySettings(RigidBody from, RigidBody to)
    {
        to.Mass = from.Mass;
        to.Drag = from.Drag;
        to.AngularDrag = from.AngularDrag;
        to.UseGravity = from.UseGravity;
        to.IsKinematic = from.IsKinematic;
        to.Constraints = from.Constraints;
    }

    /// <summary>The rigid body on <paramref name="target"/>'s object, added when it has none.</summary>
    public static RigidBody Ensure(Transform target) =>
        target.GetComponent<RigidBody>() ?? target.SceneObject.AddComponent<RigidBody>();

    // The solid colliders an object had when the hose took it, until it is let out again.
    private static readonly ConditionalWeakTable<SceneObject, List<Collider>> ghosted = new();

    /// <summary>
    /// Makes the object's solid colliders pass through everything while it flies into and rides in the hose: a
    /// kinematic load moved into the hose's own body would shove it (and the drone) with unbounded force, and a
    /// parked load would knock the level about. They still meet the drop zones' trigger volumes.
    /// </summary>
    public static void Ghost(SceneObject obj)
    {
        if (ghosted.TryGetValue(obj, out _)) return;
        var solid = obj.GetComponentsInChildren<Collider>(true).Where(c => !c.IsTrigger).ToList();
        foreach (var c in solid) c.IsTrigger = true;
        ghosted.Add(obj, solid);
    }

    /// <summary>Gives back the solid colliders <see cref="Ghost"/> took.</summary>
    public static void Unghost(SceneObject obj)
    {
        if (!ghosted.TryGetValue(obj, out var solid)) return;
        ghosted.Remove(obj);
        foreach (var c in solid)
            if (c.IsAlive()) c.IsTrigger = false;
    }

    /// <summary>The object rides in the hose with its colliders passing through things.</summary>
    public static bool IsGhosted(SceneObject obj) => ghosted.TryGetValue(obj, out _);
}
