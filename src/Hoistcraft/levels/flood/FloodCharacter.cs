using System.Numerics;
using Hoistcraft.Engine.Animation;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// A flood victim: waits on a roof calling for help, dangles while carried, gets up on the platform it is set
/// down on and, on its own boat's platform, strolls about until everyone cheers. Falling into the deadly water
/// is reported once.
/// </summary>
public sealed partial class FloodCharacter : Component, IPlatformCharacter, IVacuumRigidBodyUser
{
    // The body animator's bool parameters, one per state of the same name.
    public const string CheeringAnim = "Cheering";
    public const string InAirAnim = "InAir";
    public const string IdleAnim = "Idle";
    public const string WalkAnim = "Walk";
    public const string GetUpAnim = "GetUp";
    public const string OffsetAnimParameter = "OffsetAnim";
    private static readonly string[] AnimKeys = [CheeringAnim, InAirAnim, IdleAnim, WalkAnim, GetUpAnim];

    /// <summary>Raised once, when the character enters the deadly water.</summary>
    public event Action<FloodCharacter>? OnCharacterTouchedWaterLostCollider;
    /// <summary>Raised when it enters ordinary water.</summary>
    public event Action? OnCharacterTouchedWater;

    /// <summary>The drone's claw, asked whether it is closed.</summary>
    public Grapple? grappe;
    public CharacterColor characterColor;
    public Animator? animator;
    public Pickable? pickable;
    public RigidBody? rb;
    /// <summary>Layers the downward ray that sets the character on a platform hits.</summary>
    public LayerMask winPlatformMask = LayerMask.AllLayers;
    /// <summary>Cheering has begun.</summary>
    public bool ended;
    /// <summary>Taken by the shark.</summary>
    public bool dead;

    [NonCloned] private Random random = new(1);

    /// <summary>On a platform of its colour (no longer pickable).</summary>
    public bool Landed { get; private set; }
    public bool IsNotPickable => Landed;
    /// <summary>Lies on a platform of another colour.</summary>
    public bool LandedInWrongGoal { get; private set; }
    public CharacterColor CharacterColor => characterColor;

    /// <summary>Times the character has called for help.</summary>
    public int HelpCalls { get; private set; }
    /// <summary>The body animation state asked for last.</summary>
    public string CurrentAnim { get; private set; } = "";

    private Grapple? Claw => grappe ??= GameplayManager.FindPlayer()?.grapple;
    private bool ClawClosed => Claw != null && Claw.IsClosed;

    protected override void OnCreate()
    {
        // Copies of one template share a path until renamed: the spot they start from tells them apart.
        random = StableRandom.For(Transform.Path + Transform.Position.ToString());
        pickable ??= GetComponent<Pickable>();
        rb ??= GetComponent<RigidBody>();
        OnCharacterTouchedWater += TouchedWater;
        if (animator != null && animator.HasParameter(OffsetAnimParameter)) animator.SetFloat(OffsetAnimParameter, (float)random.NextDouble());
        ChangeAnim(IdleAnim, true);
        HideBubbleAtStart();
    }

    protected override void OnDestroy()
    {
        OnCharacterTouchedWater -= TouchedWater;
        var us = UpdateService.Instance;
        if (us == null) return;
        us.RemoveOnUpdateHandler(GetUpStep, false);
        us.RemoveOnUpdateHandler(RandomWalkInBoat, false);
        us.RemoveActionToRepeat(ShowSOSEmoji, true);
        us.RemoveActionToRepeat(ShowHappyEmoji, true);
    }

    // Ordinary water asks nothing of the character itself.
    private void TouchedWater() { }

    /// <summary>Sets the named animation's bool alone; <paramref name="force"/> also jumps to that state at a random point of its clip.</summary>
    public void ChangeAnim(string key, bool force)
    {
        CurrentAnim = key;
        if (animator == null) return;
        foreach (var k in AnimKeys) animator.SetBool(k, false);
        animator.SetBool(key, true);
        if (force) animator.Play(key, 0, (float)random.NextDouble());
    }

    public void Idle() => ChangeAnim(IdleAnim, false);
    public void InAir() => ChangeAnim(InAirAnim, false);
    public void GetUp() => ChangeAnim(GetUpAnim, false);
    public void SetIdleFromVacuum() => Idle();

    /// <summary>Calls for help: idle, with an SOS bubble now and again every few seconds.</summary>
    public void NeedsToBeRescued()
    {
        HelpCalls++;
        Idle();
        var us = UpdateService.Instance;
        if (us != null)
        {
            us.RemoveActionToRepeat(ShowSOSEmoji, true);
            us.AddActionToRepeat(ShowSOSEmoji, random.Range(3f, 8f));
        }
        ShowSOSEmoji();
    }

    /// <summary>Lifted: dangles, quiet.</summary>
    public void GrappedInAir()
    {
        InAir();
        UpdateService.Instance?.RemoveActionToRepeat(ShowSOSEmoji, true);
        ShowEmoji(false);
    }

    /// <summary>Everyone is aboard: cheers, with a happy bubble now and again, and stops strolling.</summary>
    public void Cheer()
    {
        var us = UpdateService.Instance;
        if (us != null)
        {
            us.RemoveActionToRepeat(ShowSOSEmoji, true);
            us.AddActionToRepeat(ShowHappyEmoji, random.Range(5f, 7f));
        }
        ShowHappyEmoji();
        ChangeAnim(CheeringAnim, false);
        us?.RemoveOnUpdateHandler(RandomWalkInBoat, false);
        CancelScheduledCall(nameof(SetCharToWalkAround));
        ended = true;
    }

    /// <summary>A drop zone gave the character a new rigid body.</summary>
    public void AssignRigidbody() => rb = GetComponent<RigidBody>();

    public void HideCharacter() => SceneObject.SetActive(false);

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.CompareTag(FloodTags.Roof) && !ClawClosed && !Landed && !LandedInWrongGoal) NeedsToBeRescued();
    }

    // Set back down on a roof by a claw that was still closed when it touched: it calls again once let go.
    protected override void OnCollisionStay(Collision collision)
    {
        if (CurrentAnim == InAirAnim && collision.CompareTag(FloodTags.Roof) && !ClawClosed && !Landed && !LandedInWrongGoal && pickable is { isGrabbed: false })
            NeedsToBeRescued();
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.CompareTag(FloodTags.Roof) && !Landed && !dead) GrappedInAir();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Hud.IsVacuumActive) return;
        var tag = other.SceneObject.Tag;
        if (tag == FloodTags.Water) OnCharacterTouchedWater?.Invoke();
        else if (tag == FloodTags.WaterLost && !dead)
        {
            dead = true;
            OnCharacterTouchedWaterLostCollider?.Invoke(this);
        }
    }
}
