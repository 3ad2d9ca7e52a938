using Hoistcraft.Engine;
using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// The level camera: follows the drone from <see cref="offset"/> with a damped approach once the level starts.
/// Intros and <see cref="CameraCenter"/> take it over by stopping the follow.
/// </summary>
public class CameraFollow : Component
{
    public SceneObject? target;
    public SceneObject? target2;
    /// <summary>Approach rate per second: each physics step closes followSpeed × step of the remaining distance.</summary>
    public float followSpeed = 3f;
    public Vector3 offset;
    public Vector3 a2ExtraOffset;
    /// <summary>Extra Euler rotation (degrees) in A/B group A2.</summary>
    public Vector3 extraOffsetRotation;
    [NonCloned] public SceneObject? transform;
    [NonCloned] public Camera? camera;
    public SceneObject? winParticles;
    public Vector3 startRotation;
    public float startFOV;

    private bool following;
    private GameplayManager? subscribedManager;
    // The follow runs per physics step, before the step moves the drone. A frame shows the camera on the way
    // from that result to the one the rule gives for where the last step left the drone, blended as the drawn
    // bodies are: no frame stands still while the drone moves on, and none lags a step behind the rule.
    [NonCloned] private Vector3 stepTo, shown;
    [NonCloned] private bool hasStep;

    protected override void OnStart()
    {
        transform = SceneObject;
        SubscribeStart();
        CameraTuning.OnMainRotationChange += OnDebugRotation;
        CameraTuning.OnMainFOVChange += OnDebugFov;

        camera = GetComponent<Camera>();
        startRotation = Transform.EulerAngles;
        if (camera != null)
        {
            startFOV = camera.FieldOfView;
            camera.FieldOfView += CameraTuning.MainCameraOffsetFOV;
        }
        bool a2 = GameplayConfig.TestA == GrappleStrategyType.A2;
        Transform.EulerAngles = Transform.EulerAngles + CameraTuning.MainCameraOffsetRotation + (a2 ? new Vector3(8f, 0f, 0f) : Vector3.Zero);
        if (a2) Transform.EulerAngles += extraOffsetRotation;
    }

    private void OnDebugFov(float fov)
    {
        if (camera != null) camera.FieldOfView = startFOV + fov;
    }

    private void OnDebugRotation(Vector3 rotation) => Transform.EulerAngles = startRotation + rotation;

    /// <summary>Starts the per-physics-step follow; subscribed to the level start.</summary>
    public void StartFollowing()
    {
        UpdateService.Instance?.AddOnFixedUpdateHandler(Follow, false);
        following = true;
        UnsubscribeStart();
        if (GameplayConfig.TestA == GrappleStrategyType.A2)
            offset += new Vector3(a2ExtraOffset.X, a2ExtraOffset.Y + 0.9f, a2ExtraOffset.Z - 3f);
    }

    /// <summary>Stops following and leaves exactly one level-start subscription, so following resumes at the start.</summary>
    public void StopFollowing()
    {
        UpdateService.Instance?.RemoveOnFixedUpdateHandler(Follow, false);
        following = false;
        hasStep = false;
        UnsubscribeStart();
        SubscribeStart();
    }

    public bool IsFollowing => following;

    private void SubscribeStart()
    {
        var manager = GameplayManager.Instance;
        if (manager == null) return;
        manager.OnGameStart += StartFollowing;
        subscribedManager = manager;
    }

    private void UnsubscribeStart()
    {
        if (subscribedManager != null) subscribedManager.OnGameStart -= StartFollowing;
        var manager = GameplayManager.Instance;
        if (manager != null && manager != subscribedManager) manager.OnGameStart -= StartFollowing;
        subscribedManager = null;
    }

    private void Follow()
    {
        if (!transform.IsAlive() || !target.IsAlive()) return;
        // Where the last step left the camera, unless something else (an intro, the debug pad) has moved it since.
        var current = hasStep && Vector3.DistanceSquared(Transform.Position, shown) < 1e-10f ? stepTo : Transform.Position;
        stepTo = Approach(current, Desired(target!), followSpeed, Engine.Timing.Time.FixedDeltaTime);
        hasStep = true;
        Transform.Position = shown = stepTo;
    }

    private Vector3 Desired(SceneObject t) => TargetPosition(t) + offset + CameraTuning.MainCameraOffsetPosition;

    // The simulated pose: between steps a body's transform shows a blended pose, and which one a step sees
    // depends on the frame; reading the body keeps every step on the same clock.
    private static Vector3 TargetPosition(SceneObject t)
    {
        var body = t.GetComponent<Engine.Physics.RigidBody>();
        return body.IsAlive() && !body!.IsKinematic ? body.Position : t.Transform.Position;
    }

    protected override void OnLateUpdate()
    {
        if (!following || !hasStep || Vector3.DistanceSquared(Transform.Position, shown) >= 1e-10f) return;
        if (!target.IsAlive()) return;
        var next = Approach(stepTo, Desired(target!), followSpeed, Engine.Timing.Time.FixedDeltaTime);
        Transform.Position = shown = Vector3.Lerp(stepTo, next, GameEngine.Current.TimeState.StepFraction);
    }

    /// <summary>One damped step: closes clamp(rate × dt, 0, 1) of the remaining distance.</summary>
    public static Vector3 Approach(Vector3 current, Vector3 desired, float rate, float dt)
        => current + (desired - current) * Math.Clamp(rate * dt, 0f, 1f);

    protected override void OnDestroy()
    {
        UpdateService.Instance?.RemoveOnFixedUpdateHandler(Follow, false);
        UnsubscribeStart();
        CameraTuning.OnMainRotationChange -= OnDebugRotation;
        CameraTuning.OnMainFOVChange -= OnDebugFov;
    }
}
