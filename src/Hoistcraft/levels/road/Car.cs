using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// A vehicle of the road and port levels (cars, trucks, the cargo ship). It waits with angry bubbles until a
/// scene event sends it off, drives with its wheels turning, brakes within <see cref="distanceThreshold"/> of
/// its destination and, once stopped, raises <see cref="ReachedDestination"/> and removes its barriers.
/// The level's manager keeps a list of them for its intros.
/// </summary>
public partial class Car : Component, IVehicle
{
    /// <summary>Units per second squared, multiplied by the vehicle's world scale.</summary>
    public float acceleration = 20f;
    /// <summary>Speed limit in units per second (not scaled).</summary>
    public float maxSpeed = 60f;
    /// <summary>Units per second, world space.</summary>
    public Vector3 currentVelocity;
    /// <summary>Turned about their local x axis while the vehicle moves.</summary>
    public Transform[] wheels = [];
    public Transform? destination;
    public float startDistanceToDestination;
    public Person? personOut;
    public SceneObject? personIn;
    /// <summary>Unit direction of travel.</summary>
    public Vector3 accelerationDir;
    /// <summary>Braking starts within this distance (world units) of the destination.</summary>
    public float distanceThreshold = 1f;
    /// <summary>Drive on without ever braking.</summary>
    public bool ignoreDestination;
    /// <summary>Barriers deactivated when the vehicle arrives.</summary>
    public List<SceneObject>? blockColliders;
    /// <summary>A wake or exhaust that plays while the vehicle moves.</summary>
    public ParticleEffect? trail;

    /// <summary>Raised once the vehicle has braked to a stop at its destination.</summary>
    public event Action? ReachedDestination;

    /// <summary>Current distance to the destination over the distance at start (1 at start, near 0 on arrival).</summary>
    public float DistanceToDestination { get; private set; } = 1f;

    public Vector3 CurrentVelocity => currentVelocity;

    /// <summary>Accelerating, braking or arrived; false while it waits.</summary>
    public bool IsDriving { get; private set; }
    public bool IsBraking { get; private set; }
    public bool HasArrived { get; private set; }

    /// <summary>The x component of the vehicle's world scale: a smaller world drives slower.</summary>
    private float WorldScale => Transform.LossyScale.X;

    protected override void OnStart()
    {
        GameplayManager.Instance?.RegisterCar(this);
        ReachedDestination += OnArrived;
        if (emojiImg != null)
        {
            ShowAngry();
            UpdateService.Instance?.AddActionToRepeat(ShowAngry, 5f + Random.Shared.NextSingle() * 2f);
        }
        personOut?.SceneObject.SetActive(false);
        startDistanceToDestination = destination != null ? Vector3.Distance(Transform.Position, destination.Position) : 0f;
    }

    protected override void OnDestroy()
    {
        ReachedDestination -= OnArrived;
        var us = UpdateService.Instance;
        if (us == null) return;
        us.RemoveOnFixedUpdateHandler(AccelerationStep, false);
        us.RemoveOnFixedUpdateHandler(BrakingStep, false);
        us.RemoveActionToRepeat(ShowAngry, true);
    }

    /// <summary>Starts driving forward; wired to scene events.</summary>
    public void GoForward() => DriveOff(Transform.Forward);

    /// <summary>Starts driving in reverse; the port sends its ship off this way.</summary>
    public void GoBackwards() => DriveOff(-Transform.Forward);

    private void DriveOff(Vector3 direction)
    {
        accelerationDir = Vector3.Normalize(direction);
        var us = UpdateService.Instance!;
        us.RemoveOnFixedUpdateHandler(BrakingStep, false);
        us.RemoveOnFixedUpdateHandler(AccelerationStep, false);
        us.AddOnFixedUpdateHandler(AccelerationStep, false);
        us.RemoveActionToRepeat(ShowAngry, true);
        IsDriving = true;
        IsBraking = false;
        HasArrived = false;
        // Sent off with the way still blocked, it keeps grumbling until the way is clear.
        waitReach = startLookAhead;
        if (IsWayBlocked(accelerationDir, startLookAhead)) { WaitBlocked(); return; }
        Log.Debug($"Vehicle '{Name}' drives off.");
        trail?.Play(true);
        if (emojiImg != null) ShowHappy();
    }

    /// <summary>Shows the driver outside and hides the one inside and the bubble.</summary>
    public void GetDownCar()
    {
        personOut?.SceneObject.SetActive(true);
        personIn?.SetActive(false);
        emojiAnimator?.SceneObject.SetActive(false);
    }

    public void IgnoreDestination(bool ignore) => ignoreDestination = ignore;

    /// <summary>Puts the vehicle just past the left edge of the screen, <paramref name="offset"/> further left.</summary>
    public void MoveToScreenEdge(float offset)
    {
        if (!ScreenEdge.TryLeftEdge(out var edge)) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(edge.X - offset, p.Y, p.Z);
    }

    /// <summary>One physics step of driving off: speed up, move, and hand over to braking near the destination.</summary>
    private void AccelerationStep()
    {
        float h = Time.FixedDeltaTime;
        currentVelocity += accelerationDir * (acceleration * WorldScale * h);
        if (currentVelocity.Length() > maxSpeed) currentVelocity = Vector3.Normalize(currentVelocity) * maxSpeed;
        Move(h);
        float distance = destination != null ? Vector3.Distance(Transform.Position, destination.Position) : float.PositiveInfinity;
        if (startDistanceToDestination > 0f && destination != null) DistanceToDestination = distance / startDistanceToDestination;
        if (ignoreDestination || distance > distanceThreshold) return;
        var us = UpdateService.Instance!;
        us.RemoveOnFixedUpdateHandler(AccelerationStep, false);
        us.AddOnFixedUpdateHandler(BrakingStep, false);
        IsBraking = true;
    }

    /// <summary>One physics step of braking at five times the unscaled acceleration, until the vehicle stands.</summary>
    private void BrakingStep()
    {
        float h = Time.FixedDeltaTime;
        currentVelocity -= accelerationDir * (h * acceleration * 5f);
        // A hard brake can take more than the speed left in one step: it stops there instead of reversing.
        if (Vector3.Dot(currentVelocity, accelerationDir) < 0f) currentVelocity = Vector3.Zero;
        Move(h);
        if (currentVelocity.Length() > 0.1f / WorldScale) return;
        UpdateService.Instance?.RemoveOnFixedUpdateHandler(BrakingStep, false);
        IsDriving = false;
        IsBraking = false;
        HasArrived = true;
        trail?.Stop();
        Log.Debug($"Vehicle '{Name}' arrived.");
        ReachedDestination?.Invoke();
    }

    private void Move(float h)
    {
        if (IsBlocked(h))
        {
            WaitBlocked();
            return;
        }
        EndWait();
        Transform.Position += currentVelocity * h;
        float turn = currentVelocity.Length();
        foreach (var wheel in wheels)
            if (wheel != null) wheel.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, turn * MathF.PI / 180f);
    }

    private void OnArrived()
    {
        if (blockColliders == null) return;
        foreach (var barrier in blockColliders) barrier?.SetActive(false);
    }
}
