using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// The shovel: its blade loads up while it is held in dirt and digs grains out of a dirt volume it strikes.
/// Only the blade's trigger meeting the ground, or the shovel put down on the ground, empties it: a held shovel
/// that merely bumps the ground keeps its load. While loaded and moving it spills a few grains.
/// </summary>
public sealed class Shovel : Component, IVacuumShovelDust
{
    /// <summary>Load of the blade, 0 to 1.</summary>
    public float FillPercentage { get; private set; }
    /// <summary>The load has reached 1.</summary>
    public bool FullShovel { get; private set; }

    public Grapple? grapple;
    public Pickable? pickable;
    /// <summary>Dust while the blade is in dirt.</summary>
    public ParticleEffect? shovelParticleEffect;
    public RigidBody? rb;
    /// <summary>Its local position becomes the body's centre of mass.</summary>
    public Transform? customCOM;
    /// <summary>The dirt shown on the blade.</summary>
    public MeshRenderer? dirtVFX;
    /// <summary>Burst when the blade is emptied, and at each grain dug.</summary>
    public ParticleEffect? fullClearVFX;
    /// <summary>Seconds between two fill steps while the blade stays in dirt.</summary>
    public float fillTick = 0.2f;
    /// <summary>Load added per step.</summary>
    public float fillStep = 0.1f;
    /// <summary>Scale of <see cref="dirtVFX"/> at full load.</summary>
    public Vector3 maxSize = Vector3.One;
    public DirtVolume? dirtVolume;
    public DirtVolume? dirtVolumeLow;
    public float currentFillTime;
    /// <summary>Grains that trickle off a loaded blade while the shovel moves.</summary>
    public ParticleEffect? spillVfx;
    /// <summary>Grains spilled per second at full load and speed.</summary>
    public float spillRate = 14f;

    [NonCloned] private float spillOwed;

    private bool IsHeld => pickable != null && pickable.isGrabbed;

    protected override void OnCreate()
    {
        rb ??= GetComponent<RigidBody>();
        if (rb != null && customCOM != null) rb.CenterOfMass = customCOM.LocalPosition;
    }

    protected override void OnStart()
    {
        pickable ??= GetComponent<Pickable>();
        UpdateService.Instance?.AddOnUpdateHandler(View, false);
        View();
    }

    protected override void OnDestroy() => UpdateService.Instance?.RemoveOnUpdateHandler(View, false);

    /// <summary>Shows the load on the blade, and lets a loaded, moving shovel spill.</summary>
    public void View()
    {
        float fill = FillPercentage;
        if (dirtVFX != null)
        {
            dirtVFX.SetBlendShapeWeight(0, (1f - fill) * 100f);
            dirtVFX.Transform.LocalScale = new Vector3(maxSize.X * fill, maxSize.Y * fill, maxSize.Z);
            dirtVFX.SceneObject.SetActive(fill > 0f);
        }
        if (spillVfx == null || fill <= 0f || rb == null) return;
        float speed = rb.Velocity.Length();
        if (speed < 0.4f) return;
        spillOwed += fill * spillRate * MathF.Min(1f, speed / 2f) * Time.DeltaTime;
        int n = (int)spillOwed;
        if (n <= 0) return;
        spillOwed -= n;
        spillVfx.Emit(n);
    }

    /// <summary>One fill step.</summary>
    public void FillShovel()
    {
        FillPercentage = MathF.Min(1f, FillPercentage + fillStep);
        FullShovel = FillPercentage >= 1f;
    }

    /// <summary>Empties the blade, with a burst when there was something on it.</summary>
    public void FullClear()
    {
        if (FillPercentage > 0f) fullClearVFX?.Play();
        FillPercentage = 0f;
        FullShovel = false;
        if (dirtVFX != null) dirtVFX.Transform.LocalScale = Vector3.Zero;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(DirtTags.Dirt)) shovelParticleEffect?.Play();
        else if (other.CompareTag(DirtTags.Ground)) FullClear();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(DirtTags.Dirt)) shovelParticleEffect?.Stop();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(DirtTags.Dirt) || !IsHeld) return;
        if (currentFillTime <= 0f && FillPercentage <= 1f)
        {
            FillShovel();
            currentFillTime = fillTick;
        }
        else currentFillTime -= Time.DeltaTime;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.SceneObject;
        if (other.CompareTag(DirtTags.Ground))
        {
            if (!IsHeld) FullClear();
            return;
        }
        if (!other.CompareTag(DirtTags.Dirt) || !IsHeld) return;
        // A grain of either heap: the two hold the same grains at two levels of detail.
        var heap = other.Transform.Parent;
        if (heap == null || (heap != dirtVolume?.particlesContainer && heap != dirtVolumeLow?.particlesContainer)) return;
        int index = other.Transform.GetSiblingIndex();
        Dig(dirtVolume, index);
        Dig(dirtVolumeLow, index);
        FillShovel();
        BurstAt(other.Transform.Position);
    }

    private static void Dig(DirtVolume? volume, int index)
    {
        if (volume != null && volume.SceneObject.ActiveInHierarchy) volume.UpdateDirt(index);
    }

    private void BurstAt(Vector3 at)
    {
        if (fullClearVFX == null) return;
        var copy = Instantiate(fullClearVFX.SceneObject, at, Quaternion.Identity);
        copy.SetActive(true);
        copy.GetComponent<ParticleEffect>()?.Play();
        Destroy(copy, 1.5f);
    }

    /// <summary>The hose clears the heaps this shovel digs, at once.</summary>
    public void OnDisableDustInScreen()
    {
        foreach (var volume in new[] { dirtVolume, dirtVolumeLow })
        {
            if (volume == null || !volume.SceneObject.ActiveInHierarchy) continue;
            volume.DisableAllObject();
            FillShovel();
            volume.SceneObject.SetActive(false);
            FullClear();
        }
    }
}
