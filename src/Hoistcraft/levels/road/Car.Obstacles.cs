using System.Numerics;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

// A vehicle never drives through a piece, a person or another vehicle: it stands until the way ahead is clear.
public partial class Car
{
    /// <summary>How far ahead of its body (world units) the vehicle looks for something in the way, beyond one step of travel.</summary>
    public float lookAhead = 0.4f;
    /// <summary>How far ahead (world units) a vehicle being sent off looks: it does not set off only to stop again at once.</summary>
    public float startLookAhead = 2.5f;

    /// <summary>Something stands in the way right now, and the vehicle waits for it.</summary>
    public bool IsWaitingForWay { get; private set; }

    [NonCloned] private Collider[]? bodyColliders;
    // While it waits it looks as far ahead as when it stopped (and a little more), so it does not creep up on
    // the obstacle, cheering and grumbling at every step.
    [NonCloned] private float waitReach;

    /// <summary>The box around the vehicle's solid colliders; its position when it has none.</summary>
    public Bounds BodyBounds
    {
        get
        {
            bodyColliders ??= GetComponentsInChildren<Collider>(true).Where(c => !c.IsTrigger).ToArray();
            Bounds? all = null;
            foreach (var c in bodyColliders)
            {
                if (!c.IsAlive() || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
                var b = c.Bounds;
                if (all is Bounds a) { a.Encapsulate(b); all = a; } else all = b;
            }
            return all ?? new Bounds(Transform.Position, Vector3.One);
        }
    }

    private bool IsBlocked(float h)
    {
        if (currentVelocity.LengthSquared() == 0f) return false;
        float reach = lookAhead + currentVelocity.Length() * h;
        if (IsWaitingForWay) reach = MathF.Max(reach, waitReach);
        else waitReach = reach + 0.1f;
        return IsWayBlocked(Vector3.Normalize(currentVelocity), reach);
    }

    /// <summary>A piece, a person or another vehicle stands within <paramref name="reach"/> ahead along <paramref name="dir"/>.</summary>
    private bool IsWayBlocked(Vector3 dir, float reach)
    {
        var body = BodyBounds;
        var ahead = body;
        ahead.Center += dir * reach;
        var gm = GameplayManager.Instance;
        if (gm != null)
        {
            foreach (var piece in gm.pickables)
                if (piece.IsAlive() && piece.SceneObject.ActiveInHierarchy && SolidBounds(piece) is Bounds b && InTheWay(b, body, ahead, dir)) return true;
            foreach (var vehicle in gm.cars)
                if (vehicle is Car other && other != this && other.IsAlive() && other.SceneObject.ActiveInHierarchy && InTheWay(other.BodyBounds, body, ahead, dir)) return true;
        }
        foreach (var person in Person.Walking)
            if (person.IsAlive() && InTheWay(person.BodyBounds, body, ahead, dir)) return true;
        return false;
    }

    // In the way: inside the box ahead and further along the road than the vehicle's middle. What rides on the
    // vehicle or passes over it (its middle above the vehicle's footprint) is load, not an obstacle.
    private static bool InTheWay(Bounds other, Bounds body, Bounds ahead, Vector3 dir) =>
        other.Intersects(ahead) && !Above(other.Center, body) && Vector3.Dot(other.Center - body.Center, dir) > 0f;

    private static bool Above(Vector3 point, Bounds body) =>
        point.X >= body.Min.X && point.X <= body.Max.X && point.Z >= body.Min.Z && point.Z <= body.Max.Z && point.Y >= body.Min.Y;

    // A piece with no solid collider left (a placed road plate that only senses) is driven over.
    private static Bounds? SolidBounds(Pickable piece)
    {
        Bounds? all = null;
        foreach (var c in piece.colliders)
        {
            if (!c.IsAlive() || !c.Enabled || c.IsTrigger) continue;
            var b = c.Bounds;
            if (all is Bounds a) { a.Encapsulate(b); all = a; } else all = b;
        }
        return all;
    }

    private void WaitBlocked()
    {
        currentVelocity = Vector3.Zero;
        if (IsWaitingForWay) return;
        IsWaitingForWay = true;
        Log.Debug($"Vehicle '{Name}' waits for the way.");
        trail?.Stop();
        if (emojiImg == null) return;
        ShowAngry();
        UpdateService.Instance?.AddActionToRepeat(ShowAngry, 5f + Random.Shared.NextSingle() * 2f);
    }

    private void EndWait()
    {
        if (!IsWaitingForWay) return;
        IsWaitingForWay = false;
        Log.Debug($"Vehicle '{Name}' drives off.");
        trail?.Play(true);
        if (emojiImg == null) return;
        UpdateService.Instance?.RemoveActionToRepeat(ShowAngry, true);
        ShowHappy();
    }
}
