using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// A big pile dug out in three scoops with the shovel. Each scoop has its own zone; while the held shovel's
/// blade stays in the active zone, that scoop's blend shape grows to full. Lifting the blade out of a full
/// scoop moves on to the next zone after a one-second cool-down; the last full scoop frees the pieces. The
/// vacuum hose digs it all out at once.
/// </summary>
public sealed class DirtPileBig : Component, IVacuumDirtPile
{
    public const int Scoops = 3;
    public const float FullWeight = 100f;

    public Pickable? shovelPickable;
    public Pickable[] pickablesToContain = [];
    /// <summary>One scoop zone per scoop, indices 0 to 2.</summary>
    public Collider[] triggers = [];
    public Grapple? grapple;
    /// <summary>Share of a scoop dug per second (1: a scoop in one second).</summary>
    public float wipeStrength = 1f;
    /// <summary>Blend shapes 0 to 2 show the three scoops dug out (weights 0 to 100).</summary>
    public MeshRenderer? dirtMesh;
    public int currentScoop;
    public bool canScoop = true;
    /// <summary>Seconds left before the next scoop may start.</summary>
    public float cooldown;

    [NonCloned] private bool released;

    /// <summary>The pieces have been dug free.</summary>
    public bool IsFreed => released;

    /// <summary>Weight 0 to 100 of the scoop being dug.</summary>
    public float CurrentWeight => dirtMesh?.GetBlendShapeWeight(currentScoop) ?? 0f;

    protected override void OnStart()
    {
        // Buried pieces are not there to bump until they are dug out.
        foreach (var p in pickablesToContain) p?.EnableColliders(false);
        for (int i = 0; i < triggers.Length; i++)
            if (triggers[i] != null) triggers[i].SceneObject.SetActive(i == currentScoop);
    }

    /// <summary>Zone contact, reported by the zones' own relays (each zone is an object of its own).</summary>
    public void ZoneStay(Collider zone, Collider other)
    {
        if (currentScoop >= triggers.Length || zone != triggers[currentScoop]) return;
        if (!other.CompareTag(DirtTags.Brush) || !canScoop || !HoldsShovelByHandle()) return;
        if (shovelPickable == null || !shovelPickable.isGrabbed || dirtMesh == null) return;
        float w = Math.Clamp(dirtMesh.GetBlendShapeWeight(currentScoop) + Time.DeltaTime * wipeStrength * FullWeight, 0f, FullWeight);
        dirtMesh.SetBlendShapeWeight(currentScoop, w);
        canScoop = w < FullWeight;
        if (currentScoop == Scoops - 1 && w >= FullWeight) Release();
    }

    private void Release()
    {
        if (released) return;
        released = true;
        foreach (var p in pickablesToContain) FreedPiece.Release(p);
    }

    /// <summary>Every scoop dug out at once (the hose): the zones close and the pieces come free.</summary>
    public void clearDirtPile()
    {
        for (int i = 0; i < Scoops; i++) dirtMesh?.SetBlendShapeWeight(i, FullWeight);
        foreach (var zone in triggers) zone?.SceneObject.SetActive(false);
        currentScoop = Scoops - 1;
        canScoop = false;
        Release();
    }

    public void ZoneExit(Collider zone, Collider other)
    {
        if (currentScoop >= triggers.Length || zone != triggers[currentScoop]) return;
        if (!other.CompareTag(DirtTags.Brush) || cooldown > 0f || CurrentWeight < FullWeight) return;
        triggers[currentScoop].SceneObject.SetActive(false);
        currentScoop = Math.Min(currentScoop + 1, Scoops - 1);
        if (currentScoop < triggers.Length) triggers[currentScoop].SceneObject.SetActive(true);
        RefreshCooldown();
    }

    /// <summary>Starts the one-second wait before the next scoop.</summary>
    public void RefreshCooldown()
    {
        cooldown = DigCooldown.Seconds;
        DigCooldown.Start(CoolDown);
    }

    private void CoolDown()
    {
        if (DigCooldown.Tick(ref cooldown, CoolDown)) canScoop = true;
    }

    protected override void OnDestroy() => DigCooldown.Stop(CoolDown);

    // The claw must hold the shovel by its grip, not by the blade.
    private bool HoldsShovelByHandle()
    {
        if (grapple == null) return false;
        foreach (var claw in grapple.GrappleClaws)
        {
            if (claw == null) continue;
            foreach (var o in claw.pickablesOnTrigger)
                if (o.IsAlive() && o.CompareTag(DirtTags.ShovelHandle)) return true;
        }
        return false;
    }
}
