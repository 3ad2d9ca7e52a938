using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>A safety boat: once sent off, it sails to a point out of the screen each physics step.</summary>
public sealed class Boat : Component
{
    /// <summary>Distance at which the boat counts as gone.</summary>
    public const float ArriveDistance = 0.1f;

    public event Action? OnBoatReachedOutOfScreenPosition;
    public Transform? outOfScreenTargetLocation;
    /// <summary>World units per second.</summary>
    public float speed = 4f;

    public bool IsSailing { get; private set; }

    /// <summary>Starts the sail out.</summary>
    public void InitMovingOutOfScreen()
    {
        var us = UpdateService.Instance;
        if (us == null || outOfScreenTargetLocation == null) return;
        us.RemoveOnFixedUpdateHandler(MoveOut, false);
        us.AddOnFixedUpdateHandler(MoveOut, false);
        IsSailing = true;
    }

    private void MoveOut()
    {
        if (outOfScreenTargetLocation == null) return;
        var target = outOfScreenTargetLocation.Position;
        var t = Transform;
        t.Position = Motion.MoveTowards(t.Position, target, speed * Time.FixedDeltaTime);
        if (Vector3.Distance(t.Position, target) > ArriveDistance) return;
        UpdateService.Instance?.RemoveOnFixedUpdateHandler(MoveOut, false);
        IsSailing = false;
        OnBoatReachedOutOfScreenPosition?.Invoke();
    }

    protected override void OnDestroy() => UpdateService.Instance?.RemoveOnFixedUpdateHandler(MoveOut, false);
}
