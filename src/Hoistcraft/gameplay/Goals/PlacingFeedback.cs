using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Meta;

namespace Hoistcraft.Gameplay;

/// <summary>
/// Tells the player how placing goes: the ghost of the held piece's marker brightens and pulses as the
/// piece comes within twice its placing distance, a piece that counts flashes with a burst at its marker,
/// a dropped piece that settles between one and two placing distances off raises the near-miss cue, and
/// goal surfaces glow while a piece rests on them.
/// </summary>
public class PlacingFeedback : Component
{
    /// <summary>Ghost pulses per second while a held piece is near its marker.</summary>
    public float pulseRate = 2.5f;
    /// <summary>Seconds the placed flash takes to fade.</summary>
    public float flashTime = 0.45f;
    /// <summary>A dropped piece has settled once it moves slower than this (world units per second).</summary>
    public float settleSpeed = 0.1f;
    /// <summary>Seconds after a drop when the near-miss check runs even if the piece still moves.</summary>
    public float settleTimeout = 2.5f;
    /// <summary>Colour a glowing goal surface takes on (its emission).</summary>
    public Color goalGlowColor = new(1f, 0.93f, 0.55f);

    /// <summary>A drop that settled off its marker by more than its placing distance but within twice it (piece, distance).</summary>
    public event Action<Pickable, float>? OnNearMiss;
    /// <summary>A released piece counts as placed (its marker or a goal surface).</summary>
    public event Action<Pickable>? OnPlaced;

    [NonCloned] private GameplayManager? manager;
    [NonCloned] private readonly Dictionary<MeshRenderer, Color> ghostColours = new();
    [NonCloned] private readonly HashSet<Pickable> placed = new();
    [NonCloned] private readonly HashSet<Pickable> held = new();
    [NonCloned] private readonly Dictionary<Pickable, (float age, float still)> dropped = new();
    [NonCloned] private readonly List<(MeshRenderer renderer, float age)> flashes = new();
    [NonCloned] private readonly List<(SceneObject goal, MeshRenderer[] renderers)> goals = new();
    [NonCloned] private SceneObject? nearGhost;
    [NonCloned] private ParticleEffect? burst;
    [NonCloned] private float clock;

    /// <summary>How near the held piece is to its marker: 0 at twice its placing distance or further, 1 within it.</summary>
    public float Closeness { get; private set; }

    protected override void OnStart()
    {
        manager = GetComponent<GameplayManager>() ?? GameplayManager.Instance;
        foreach (var goal in SceneObject.FindWithTag(Pickable.GoalTag))
            goals.Add((goal, goal.GetComponentsInChildren<MeshRenderer>(true).ToArray()));
        burst = MakeBurst();
    }

    /// <summary>How far a piece may be from its place and still count (world units).</summary>
    private float Limit(Pickable piece) => manager!.PlacingDistance(piece);

    protected override void OnLateUpdate()
    {
        if (manager == null || !manager.started) return;
        clock += Time.DeltaTime;
        var markers = manager.shapeToMatch != null ? manager.objectsInShape : null;
        var pieces = markers != null ? manager.currentStagePickables : manager.pickables;
        foreach (var piece in pieces)
        {
            if (!piece.IsAlive()) continue;
            TrackDrop(piece, markers);
            bool counts = manager.pickablesInGoal.Contains(piece) && !piece.isGrabbed;
            if (counts && placed.Add(piece)) Placed(piece, markers);
            else if (!manager.pickablesInGoal.Contains(piece)) placed.Remove(piece);
        }
        ShowNearGhost(markers);
        FadeFlashes();
        GlowGoals();
    }

    // ---- The held piece and its ghost ----

    private void ShowNearGhost(Dictionary<string, SceneObject>? markers)
    {
        var piece = manager!.player?.lastPickableHighlighted;
        SceneObject? marker = null;
        if (piece is { isGrabbed: true } && markers != null) markers.TryGetValue(piece.Name, out marker);
        if (marker != nearGhost && nearGhost != null) TintGhost(nearGhost, 0f, 0f);
        nearGhost = marker;
        if (marker == null) { Closeness = 0f; return; }
        float limit = Limit(piece!);
        float d = Vector3.Distance(piece!.Transform.Position, marker.Transform.Position);
        Closeness = limit <= 0f ? 0f : Math.Clamp((2f * limit - d) / limit, 0f, 1f);
        // Within reach the ghost beats faster, so "let go now" reads at a glance.
        float rate = Closeness >= 1f ? pulseRate * 2f : pulseRate;
        float pulse = 0.5f + 0.5f * MathF.Sin(clock * rate * MathF.Tau);
        TintGhost(marker, Closeness, pulse);
    }

    /// <summary>Brightens a marker's ghost towards white and opaque by <paramref name="closeness"/>, beating with <paramref name="pulse"/>.</summary>
    private void TintGhost(SceneObject marker, float closeness, float pulse)
    {
        foreach (var r in marker.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (!ghostColours.TryGetValue(r, out var baseColour)) ghostColours[r] = baseColour = r.Material.Color;
            if (closeness <= 0f) { r.Material.Color = baseColour; continue; }
            float light = closeness * (0.25f + 0.35f * pulse);
            var c = Color.Lerp(baseColour, Color.White, light);
            r.Material.Color = c.WithAlpha(baseColour.A + (0.95f - baseColour.A) * closeness * (0.6f + 0.4f * pulse));
        }
    }

    // ---- Counting ----

    private void Placed(Pickable piece, Dictionary<string, SceneObject>? markers)
    {
        dropped.Remove(piece);
        foreach (var r in piece.GetComponentsInChildren<MeshRenderer>())
        {
            flashes.RemoveAll(f => f.renderer == r);
            flashes.Add((r, 0f));
        }
        var at = markers != null && markers.TryGetValue(piece.Name, out var marker) ? marker.Transform.Position : piece.Transform.Position;
        burst?.Emit(burst.BurstCount, at);
        // A shape piece snaps audibly when its puff plays, a moment later; a goal surface has no puff.
        if (markers == null) SoundManager.Play(SoundEffect.Snap);
        OnPlaced?.Invoke(piece);
    }

    private void FadeFlashes()
    {
        for (int i = flashes.Count - 1; i >= 0; i--)
        {
            var (r, age) = flashes[i];
            age += Time.DeltaTime;
            if (!r.IsAlive()) { flashes.RemoveAt(i); continue; }
            float k = Math.Clamp(1f - age / flashTime, 0f, 1f);
            r.Material.EmissionColor = Color.White;
            r.Material.EmissionIntensity = 0.8f * k * k;
            if (k <= 0f) { r.Material.EmissionColor = Color.Black; flashes.RemoveAt(i); }
            else flashes[i] = (r, age);
        }
    }

    // ---- Drops that land close ----

    private void TrackDrop(Pickable piece, Dictionary<string, SceneObject>? markers)
    {
        if (piece.isGrabbed) { held.Add(piece); dropped.Remove(piece); return; }
        if (held.Remove(piece) && markers != null) dropped[piece] = (0f, 0f);
        if (!dropped.TryGetValue(piece, out var watch)) return;
        if (markers == null || !markers.TryGetValue(piece.Name, out var marker) || manager!.pickablesInGoal.Contains(piece))
        {
            dropped.Remove(piece);
            return;
        }
        float speed = piece.rb.IsAlive() ? piece.rb!.Velocity.Length() : 0f;
        watch = (watch.age + Time.DeltaTime, speed < settleSpeed ? watch.still + Time.DeltaTime : 0f);
        if (watch.still < 0.2f && watch.age < settleTimeout) { dropped[piece] = watch; return; }
        dropped.Remove(piece);
        float limit = Limit(piece);
        float d = Vector3.Distance(piece.Transform.Position, marker.Transform.Position);
        if (d > limit && d <= 2f * limit) NearMiss(piece, marker, d);
    }

    private void NearMiss(Pickable piece, SceneObject marker, float distance)
    {
        // The ghost blinks once, so the player sees where the piece should have gone.
        foreach (var r in marker.GetComponentsInChildren<MeshRenderer>(true))
        {
            flashes.RemoveAll(f => f.renderer == r);
            flashes.Add((r, flashTime * 0.3f));
        }
        SoundManager.Play(SoundEffect.NearMiss);
        OnNearMiss?.Invoke(piece, distance);
    }

    // ---- Goal surfaces ----

    private void GlowGoals()
    {
        foreach (var (goal, renderers) in goals)
        {
            if (!goal.IsAlive()) continue;
            bool resting = PieceRestsOn(goal);
            foreach (var r in renderers)
            {
                if (!r.IsAlive()) continue;
                float target = resting ? 0.35f + 0.1f * MathF.Sin(clock * pulseRate * MathF.Tau) : 0f;
                float now = r.Material.EmissionColor == goalGlowColor ? r.Material.EmissionIntensity : 0f;
                float next = now + (target - now) * Math.Clamp(Time.DeltaTime * 20f, 0f, 1f);
                if (next < 0.005f && !resting) { if (now > 0f) r.Material.EmissionColor = Color.Black; continue; }
                r.Material.EmissionColor = goalGlowColor;
                r.Material.EmissionIntensity = next;
            }
        }
    }

    /// <summary>A piece on a goal stands over this surface (resting on it or on pieces that do).</summary>
    private bool PieceRestsOn(SceneObject goal)
    {
        var area = goal.GetComponent<Engine.Physics.Collider>()?.Bounds;
        if (area == null) return false;
        foreach (var piece in manager!.pickables)
        {
            if (!piece.IsAlive() || !piece.isOnGoal || piece.isGrabbed) continue;
            var p = piece.Transform.Position;
            if (p.X >= area.Value.Min.X && p.X <= area.Value.Max.X && p.Y >= area.Value.Min.Y) return true;
        }
        return false;
    }

    /// <summary>The sparkle burst shown at a marker when its piece counts.</summary>
    private ParticleEffect MakeBurst()
    {
        var o = new SceneObject("PlacedBurst");
        o.Transform.SetParent(Transform, false);
        var e = o.AddComponent<ParticleEffect>();
        e.PlayOnAwake = false;
        e.BurstCount = 28;
        e.StartSpeed = 3.2f;
        e.StartLifetime = 0.55f;
        e.StartSize = 0.22f;
        e.EndSize = 0.02f;
        e.StartColor = new Color(1f, 0.98f, 0.8f);
        e.EndColor = new Color(1f, 0.9f, 0.5f, 0f);
        e.Shape = EmitterShape.Sphere;
        e.Radius = 0.4f;
        e.Drag = 3f;
        e.GravityModifier = -0.1f;
        return e;
    }
}
