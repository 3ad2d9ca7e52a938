using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Ropes;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Meta;

namespace Hoistcraft.Gameplay;

/// <summary>
/// The drone: a drag flies it every physics step, its model tilts with the sideways speed, it holds the grab
/// state shared by the strategies and pickables, performs the release, and wears the shop's skin.
/// </summary>
public partial class Player : Component
{
    /// <summary>Upper bound of the per-step velocity change (world units per second).</summary>
    public float maxMoveSpeed = 3f;
    /// <summary>Lower bound of the per-step velocity change while a drag is active.</summary>
    public float minMoveSpeed = 0.1f;
    /// <summary>World velocity change per screen pixel of drag.</summary>
    public float joystickRadius = 0.01f;
    public RigidBody? rigidBody;
    public Transform? transform;
    public bool keepPlayingOnEndgame;
    public Grapple? grapple;
    public Transform? grappleTransform;
    public float grappleStrength = 5f;
    /// <summary>The piece the claw is aimed at or holds.</summary>
    public Pickable? lastPickableHighlighted;
    public float cameraDepth;
    public SceneObject? model;
    public Vector3 prevPos;
    /// <summary>Displacement during the last physics step (world units per step).</summary>
    public Vector3 currentVelocity;
    /// <summary>Screen position where the current touch began; zero while no drag is active.</summary>
    public Vector3 startTapPos;
    public Transform? posToStop;
    public Transform? worldAnchor;
    public bool shouldRotate = true;
    public bool canGrab = true;
    public List<GrappleBaseStrategy> grappleStrategies = new();
    public ABTestAsset? ABTest;
    /// <summary>Linear damping handed to the claw body at start.</summary>
    public float drag = 2f;
    public CustomDroneSkins? lstCustomDroneSkins;
    public SceneObject? gerraBody;
    public List<SceneObject> lstClaw = new();
    public GrappleBaseStrategy? grappleStrategy;
    public Vector3 originalPos;
    public bool CanMove = true;
    public float timer;

    /// <summary>A strategy found the claw above a piece.</summary>
    public event Action? OverPickable;
    /// <summary>The outcome of every grab attempt and release.</summary>
    public event Action<GrabState>? TryToPickUpObject;
    /// <summary>A grab aimed at a piece found nothing under the claw.</summary>
    public event Action? GrabMissed;

    [NonCloned] private Rope? hangingRope;
    [NonCloned] private RigidBody[] hangingBodies = [];

    public void RaiseOverPickable() => OverPickable?.Invoke();
    public void RaiseTryToPickUpObject(GrabState state)
    {
        if (state == GrabState.GRAB) SoundManager.Play(SoundEffect.Grab);
        else if (state == GrabState.RELEASE) SoundManager.Play(SoundEffect.Release);
        TryToPickUpObject?.Invoke(state);
    }
    public void RaiseGrabMissed() => GrabMissed?.Invoke();

    protected override void OnStart()
    {
        rigidBody ??= GetComponent<RigidBody>();
        transform = Transform;
        var cam = Engine.Rendering.Camera.Main;
        cameraDepth = cam != null ? MathF.Abs(cam.Transform.Position.Z) : 0f;

        grapple?.Setup(grappleStrength, drag);
        grappleTransform = grapple?.Transform;
        prevPos = BodyPosition;

        var gm = GameplayManager.Instance;
        if (gm != null) gm.OnGameStart += StartGame;
        SetupStrategy(GameplayConfig.StrategyTypeOf(ABTest));
        SetupRope();
        if (rigidBody != null) rigidBody.Mass = 10f;
        originalPos = Transform.Position;
    }

    protected override void OnEnable() => SetDroneSkins();

    protected override void OnDestroy()
    {
        Unbind();
        var gm = GameplayManager.Instance;
        if (gm != null) gm.OnGameStart -= StartGame;
    }

    private void StartGame()
    {
        Bind();
        var gm = GameplayManager.Instance;
        if (gm != null) gm.OnGameStart -= StartGame;
    }

    /// <summary>Enables exactly the strategy of the configured scheme and makes it the active one.</summary>
    public void SetupStrategy(RealGrappleStrategyType type)
    {
        foreach (var s in grappleStrategies)
            if (s != null) s.Enabled = s.StrategyType == type;
        int index = (int)type;
        grappleStrategy = index >= 0 && index < grappleStrategies.Count ? grappleStrategies[index] : null;
        if (grappleStrategy == null) Log.Error($"Player: no grab strategy for {type}.");
    }

    /// <summary>Stiffens the drawn chain of the rope that hangs from the drone.</summary>
    private void SetupRope()
    {
        foreach (var rope in SceneObject.FindAll<Rope>())
        {
            if (!rope.IsAttachedTo(SceneObject)) continue;
            rope.BendCompliance = 0.1f;
            rope.Iterations = 50;
            hangingRope = rope;
            break;
        }
        hangingBodies = grapple != null ? grapple.GetComponentsInChildren<RigidBody>(true).ToArray() : [];
    }

    /// <summary>The drone carries the weight hanging on <paramref name="rope"/> from now on (the vacuum hose in place of the claw).</summary>
    public void HangFrom(Rope rope, params RigidBody[] bodies)
    {
        hangingRope = rope;
        hangingBodies = bodies;
    }

    public void Bind()
    {
        var input = InputManager.Instance;
        boundInput = input;
        if (input != null)
        {
            input.OnTapEv -= OnTap; input.OnTapEv += OnTap;
            input.OnReleaseEv -= OnTapReleased; input.OnReleaseEv += OnTapReleased;
        }
        var gm = GameplayManager.Instance;
        if (gm != null)
        {
            if (!keepPlayingOnEndgame) { gm.OnGameWin -= StopMoving; gm.OnGameWin += StopMoving; }
            gm.OnGameLost -= StopMoving; gm.OnGameLost += StopMoving;
        }
    }

    public void Unbind()
    {
        var input = InputManager.Instance;
        if (input != null)
        {
            input.OnTapEv -= OnTap;
            input.OnReleaseEv -= OnTapReleased;
        }
        var gm = GameplayManager.Instance;
        if (gm != null)
        {
            gm.OnGameWin -= StopMoving;
            gm.OnGameLost -= StopMoving;
        }
    }

    /// <summary>Keeps the level start from binding input (something else drives the drone).</summary>
    public void SkipStartGame()
    {
        Unbind();
        var gm = GameplayManager.Instance;
        if (gm != null) gm.OnGameStart -= StartGame;
    }

    public void StopMoving()
    {
        startTapPos = Vector3.Zero;
        Unbind();
    }

    // The input manager whose taps steer: the finger takes one road, through it.
    [NonCloned] private InputManager? boundInput;

    private void OnTap()
    {
        if (boundInput == null) return;
        var p = boundInput.FingerPosition;
        startTapPos = new Vector3(p.X, p.Y, 0f);
    }

    private void OnTapReleased() => startTapPos = Vector3.Zero;

    public void SetCanMove(bool canMove)
    {
        CanMove = canMove;
        if (canMove)
        {
            if (rigidBody != null) rigidBody.IsKinematic = false;
            grapple?.MakeKinematic(false);
        }
        else
        {
            if (rigidBody != null) { rigidBody.Velocity = Vector3.Zero; rigidBody.IsKinematic = true; }
            grapple?.MakeKinematic(true);
        }
    }

    /// <summary>One physics step: the drag's velocity change, the measured step displacement and the model's tilt.</summary>
    protected override void OnFixedUpdate()
    {
        if (startTapPos != Vector3.Zero && CanMove && rigidBody != null && boundInput != null)
        {
            var p = boundInput.FingerPosition;
            var v = DroneSteering.DragToVelocity(new Vector2(p.X - startTapPos.X, p.Y - startTapPos.Y), joystickRadius, minMoveSpeed, maxMoveSpeed);
            if (v != Vector3.Zero) rigidBody.AddForce(v, ForceMode.VelocityChange);
        }
        CarryHangingWeight();
        var pos = BodyPosition;
        currentVelocity = pos - prevPos;
        if (shouldRotate && model != null)
        {
            var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DroneSteering.TiltDegrees(currentVelocity.X, Time.FixedDeltaTime) * MathF.PI / 180f);
            model.Transform.Rotation = Motion.Nlerp(model.Transform.Rotation, target, Time.FixedDeltaTime * 3f);
        }
        prevPos = pos;
    }

    /// <summary>
    /// Lift against the rope's downward pull, up to the weight of the claw and its piece, so the drone holds
    /// its height unless steered instead of sinking slowly under its load. Capped at that weight: a claw caught
    /// under something must not turn the rope's pull into an ever stronger climb.
    /// </summary>
    private void CarryHangingWeight()
    {
        var rope = hangingRope;
        // A rope switched off (the vacuum hose replaces the claw) keeps its last tension; it pulls nothing.
        if (rope == null || !rope.IsActiveAndEnabled || rigidBody == null || rigidBody.IsKinematic || !CanMove) return;
        var end = rope.EndBody;
        if (end == null || !end.IsActiveAndEnabled || rope.Tension <= 0f) return;
        var dir = end.Position - rigidBody.Position;
        float len = dir.Length();
        if (len < 1e-4f) return;
        float down = MathF.Max(0f, -dir.Y / len) * rope.Tension;
        float mass = 0f;
        foreach (var b in hangingBodies)
            if (b.IsAlive() && !b.IsKinematic) mass += b.Mass;
        if (lastPickableHighlighted is { isGrabbed: true, rb: { } held } && held.IsAlive() && !held.IsKinematic) mass += held.Mass;
        float g = -ScenePhysics.Gravity.Y;
        float lift = MathF.Min(down, mass * MathF.Max(g, 0f));
        if (lift > 0f) rigidBody.AddForce(new Vector3(0f, lift, 0f), ForceMode.Force);
    }

    // The simulated position: between steps the transform shows an interpolated pose.
    private Vector3 BodyPosition => rigidBody != null ? rigidBody.Position : Transform.Position;

    /// <summary>Lets go of the held piece; acts only once the claw has fully closed on it.</summary>
    public void OnRelease()
    {
        var piece = lastPickableHighlighted;
        if (piece == null || grapple == null || !grapple.IsClosed) return;
        piece.isGrabbed = false;
        piece.Snap(false);
        RemovePickableAnchor();
        piece.NotifyReleased();
        lastPickableHighlighted = null;
        grapple.Open();
        RaiseTryToPickUpObject(GrabState.RELEASE);
        ScheduleCall(EnableGrab, 1f);
    }

    private void EnableGrab() => canGrab = true;

    /// <summary>Puts the target piece to rest and removes its joint to the claw.</summary>
    public void RemovePickableAnchor()
    {
        var piece = lastPickableHighlighted;
        if (piece == null) return;
        // A piece still in the claw keeps its joint: the closed legs are triggers and cannot hold it,
        // so taking the joint away mid-carry (the control group's early removal) would drop it at once.
        if (piece.isGrabbed) return;
        piece.WaitForRBSleep();
        var joint = piece.GetComponent<ConfigurableJoint>();
        if (joint != null) Destroy(joint);
    }

    public void UpdateGrappleStrenght() => grapple?.UpdateStrength(grappleStrength);
}
