using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// A stuck object freed in stages: each knock of the anvil shows the next stage (one visual per stage), at most
/// one knock a second. At the last stage the shell is broken, its colliders go and the piece inside comes free.
/// </summary>
public sealed class Ambar : Component, IVacuumBarnDust
{
    /// <summary>One visual per stage; exactly one is shown.</summary>
    public Transform[] states = [];
    public int currentState;
    /// <summary>The object freed at the last stage.</summary>
    public Pickable? pickableToContain;
    /// <summary>The anvil used to knock.</summary>
    public Pickable? anvil;
    /// <summary>Seconds left before the next knock counts.</summary>
    public float cooldown;
    /// <summary>Chips flying off at each knock.</summary>
    public ParticleEffect? crackVfx;

    private int LastState => states.Length - 1;

    /// <summary>The last stage is shown: the piece is free.</summary>
    public bool IsFreed => states.Length > 0 && currentState >= LastState;

    protected override void OnStart()
    {
        ShowOnly(currentState);
        if (!IsFreed) pickableToContain?.Snap(true);
        else BreakShell();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!IsAnvil(collision)) return;
        if (currentState < LastState && cooldown == 0f) ChangeState();
    }

    private static bool IsAnvil(Collision c) =>
        c.CompareTag(DirtTags.Anvil) || (c.RigidBody != null && c.RigidBody.SceneObject.CompareTag(DirtTags.Anvil));

    /// <summary>The next stage.</summary>
    public void ChangeState()
    {
        Hide(currentState);
        currentState++;
        bool free = currentState >= LastState;
        if (!free) pickableToContain?.Snap(true);
        if (anvil != null) anvil.isNecessary = !free;
        currentState = Math.Clamp(currentState, 0, Math.Max(0, LastState));
        Show(currentState);
        crackVfx?.Play();
        HapticFeedbackManager.SetHapticImpact(free ? ImpactType.Medium : ImpactType.Light);
        if (free)
        {
            BreakShell();
            FreedPiece.Release(pickableToContain);
        }
        RefreshCooldown();
    }

    /// <summary>Starts the one-second wait before the next knock counts.</summary>
    public void RefreshCooldown()
    {
        cooldown = DigCooldown.Seconds;
        DigCooldown.Start(CoolDown);
    }

    private void CoolDown() => DigCooldown.Tick(ref cooldown, CoolDown);

    protected override void OnDestroy() => DigCooldown.Stop(CoolDown);

    /// <summary>The hose breaks the object free at once; one already free stays as it is.</summary>
    public void OnDisableDustInScreen()
    {
        Log.Info("Current State :1: " + currentState);
        if (IsFreed) return;
        Hide(currentState);
        currentState = LastState;
        Log.Info("Current State :2: " + states.Length);
        BreakShell();
        FreedPiece.Release(pickableToContain);
        if (anvil != null) anvil.isNecessary = false;
        Show(currentState);
        RefreshCooldown();
    }

    // The broken shell no longer holds anything: its solid colliders go, so the freed piece is not trapped.
    private void BreakShell()
    {
        foreach (var c in GetComponents<Collider>())
            if (!c.IsTrigger) c.Enabled = false;
    }

    private void ShowOnly(int index)
    {
        for (int i = 0; i < states.Length; i++)
            states[i]?.SceneObject.SetActive(i == index);
    }

    private void Show(int index)
    {
        if (index >= 0 && index < states.Length) states[index]?.SceneObject.SetActive(true);
    }

    private void Hide(int index)
    {
        if (index >= 0 && index < states.Length) states[index]?.SceneObject.SetActive(false);
    }
}
