using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// A heap of dirt grains: the grains are the children of <see cref="particlesContainer"/> (colliders on layer
/// "Dirt"), and the heap is drawn from their positions through the material's "_Positions" array. The shovel
/// digs grains out one by one; a grain left with none of its neighbours falls away with it. Once the heap is
/// down to <see cref="freeAtFill"/> of its grains, the pieces buried in it come free.
/// </summary>
public sealed class DirtVolume : Component
{
    public const string PositionsProperty = "_Positions";
    /// <summary>Grains within this distance of each other hold each other up (world units).</summary>
    public const float NeighbourReach = 0.75f;

    /// <summary>Per grain: (x, y, z, 0) while it is there, zero once removed; handed to the material.</summary>
    [NonCloned] public Vector4[] positions = [];
    public Transform? particlesContainer;
    /// <summary>Draws the heap from "_Positions"; the renderer's own material when unset.</summary>
    public Material? dirtSDFMat;
    [NonCloned] public int positionsId;
    /// <summary>All grains in child order; filled at start, never shortened.</summary>
    [NonCloned] public List<SceneObject> enabledParticles = new();
    [NonCloned] public List<DirtParticle> dirtParticles = new();
    /// <summary>Pieces buried in the heap, let go once it is dug down far enough.</summary>
    public Pickable[] pickablesToContain = [];
    /// <summary>Share of the grains (0 to 1) at or below which the buried pieces come free.</summary>
    public float freeAtFill = 0.35f;

    [NonCloned] private int remaining;
    [NonCloned] private bool released;

    /// <summary>Share of the grains still in the heap, 1 when untouched.</summary>
    public float FillPercentage => positions.Length == 0 ? 0f : remaining / (float)positions.Length;

    /// <summary>The buried pieces have been let go.</summary>
    public bool IsFreed => released;

    protected override void OnStart()
    {
        positionsId = Shader.PropertyToID(PositionsProperty);
        dirtSDFMat ??= GetComponent<MeshRenderer>()?.Material;
        if (particlesContainer == null) return;
        int n = particlesContainer.ChildCount;
        positions = new Vector4[n];
        int dirtMask = 1 << Layers.NameToLayer(DirtTags.DirtLayer);
        for (int i = 0; i < n; i++)
        {
            var child = particlesContainer.GetChild(i);
            var p = child.Position;
            positions[i] = new Vector4(p, 0f);
            enabledParticles.Add(child.SceneObject);
            var neighbours = new List<SceneObject>();
            foreach (var c in ScenePhysics.OverlapSphere(p, NeighbourReach, dirtMask, QueryTriggerInteraction.Collide))
                if (c.SceneObject != child.SceneObject && !neighbours.Contains(c.SceneObject)) neighbours.Add(c.SceneObject);
            dirtParticles.Add(new DirtParticle(neighbours, child));
        }
        remaining = n;
        foreach (var p in pickablesToContain) p?.EnableColliders(false);
        Publish();
    }

    /// <summary>Removes grain <paramref name="particleIndex"/> and every grain then left with no neighbour in place.</summary>
    public void UpdateDirt(int particleIndex)
    {
        if (particleIndex < 0 || particleIndex >= positions.Length) return;
        Remove(particleIndex);
        // One pass in list order: a grain that goes late in the pass does not make earlier ones fall now.
        for (int i = 0; i < dirtParticles.Count; i++)
            if (dirtParticles[i].IsUnsupported) Remove(i);
        if (!released && FillPercentage <= freeAtFill)
        {
            released = true;
            foreach (var p in pickablesToContain) BreakOut(p);
        }
        Publish();
    }

    /// <summary>Room the piece breaking out clears around itself (world units): its grains and the claw's reach.</summary>
    public const float BreakOutRoom = 0.8f;

    // The grains still lying in and around the piece crumble as it comes out: a piece let go inside solid grains
    // would be shot out of them, and one hemmed in by them could not be taken.
    private void BreakOut(Pickable? piece)
    {
        if (!piece.IsAlive()) return;
        foreach (var c in piece!.colliders)
        {
            if (!c.IsAlive() || c.IsTrigger) continue;
            var b = c.Bounds;
            b.Expand(BreakOutRoom * 2f);
            for (int i = 0; i < enabledParticles.Count; i++)
                if (enabledParticles[i].ActiveSelf && b.Contains(enabledParticles[i].Transform.Position)) Remove(i);
        }
        FreedPiece.Release(piece);
    }

    /// <summary>The whole heap goes (the hose).</summary>
    public void DisableAllObject()
    {
        for (int i = 0; i < enabledParticles.Count; i++)
            UpdateDirt(enabledParticles[i].Transform.GetSiblingIndex());
    }

    private void Remove(int i)
    {
        var grain = enabledParticles[i];
        if (grain.ActiveSelf)
        {
            grain.SetActive(false);
            remaining--;
        }
        positions[i] = Vector4.Zero;
    }

    private void Publish() => dirtSDFMat?.SetVectorArray(positionsId, positions);
}
