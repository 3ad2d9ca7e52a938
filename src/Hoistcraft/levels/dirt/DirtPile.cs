using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// A small pile of dirt over one piece: a brush in its trigger volume wipes its height scale down, with dust at
/// the brush, until the piece underneath comes free. The vacuum hose wipes it away in one go.
/// </summary>
public sealed class DirtPile : Component, IVacuumDirtPile
{
    /// <summary>Height scale at or below which brushing frees the piece.</summary>
    public const float FreedHeight = 0.1f;
    /// <summary>Height scale the hose wipes the pile down to.</summary>
    public const float ClearedHeight = 0.05f;

    public Pickable? pickableToContain;
    /// <summary>Height scale removed per second of brushing.</summary>
    public float wipeStrenght = 1f;
    public ParticleEffect? dustVfx;

    [NonCloned] private readonly List<Collider> brushes = new();
    [NonCloned] private bool released;
    [NonCloned] private bool clearPending;

    /// <summary>The piece underneath has been let go.</summary>
    public bool IsFreed => released;

    /// <summary>The pile's height scale, 1 when untouched.</summary>
    public float Height => Transform.LocalScale.Y;

    protected override void OnStart() => pickableToContain?.EnableColliders(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(DirtTags.Brush) && !brushes.Contains(other)) brushes.Add(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (brushes.Remove(other) && brushes.Count == 0) dustVfx?.Stop();
    }

    // Brushing goes by the frame, so its pace does not hang on how many physics steps a frame holds.
    protected override void OnUpdate()
    {
        if (clearPending) clearDirtPile();
        brushes.RemoveAll(b => !b.IsAlive() || !b.IsActiveAndEnabled);
        if (brushes.Count == 0) return;
        Brush(brushes[0].Transform.Position, Time.DeltaTime);
    }

    /// <summary>One frame of brushing by a brush at <paramref name="brushAt"/> over <paramref name="deltaTime"/> seconds.</summary>
    public void Brush(Vector3 brushAt, float deltaTime)
    {
        if (Height <= 0f) return;
        float h = Lower(Step(deltaTime));
        if (dustVfx != null)
        {
            dustVfx.Transform.Position = new Vector3(brushAt.X, h + Transform.Position.Y + 0.5f, brushAt.Z);
            if (!dustVfx.IsEmitting) dustVfx.Play();
        }
        if (h <= FreedHeight) Free();
    }

    /// <summary>
    /// Wipes the pile down at once (the hose). While time stands still or the strength is zero a step removes
    /// nothing: the pile stays as it is and the wipe is tried again each frame until a step makes progress.
    /// </summary>
    public void clearDirtPile()
    {
        float step = Step(Time.DeltaTime);
        clearPending = step <= 0f && !released;
        if (clearPending) return;
        float h = Height;
        while (h > ClearedHeight)
        {
            h = Lower(step);
            if (dustVfx != null) dustVfx.Transform.Position = new Vector3(Transform.Position.X, h + Transform.Position.Y + 0.5f, Transform.Position.Z);
        }
        dustVfx?.Play();
        Free();
    }

    private float Step(float deltaTime) => Math.Clamp(deltaTime * wipeStrenght, 0f, 1f);

    private float Lower(float step)
    {
        var s = Transform.LocalScale;
        s.Y -= step;
        Transform.LocalScale = s;
        return s.Y;
    }

    private void Free()
    {
        if (released) return;
        released = true;
        FreedPiece.Release(pickableToContain);
        ScheduleCall(StopDust, 0.4f);
    }

    private void StopDust() => dustVfx?.Stop();
}
