using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;

namespace Hoistcraft.Debug;

// Digging: a piece that is buried or stuck is first freed with the tool its lock asks for. The player takes the
// tool, works with it until the piece is free (brush strokes, scoops, digging into grains, drilling, knocks),
// puts the tool down out of the way, and then carries the piece like any other.
public sealed partial class AutoPlayer
{
    private enum DigKind { Brush, Scoop, Shovel, Drill, Knock }

    /// <summary>What holds a piece and which tool frees it.</summary>
    private sealed record DigJob(DigKind Kind, Component? Lock, Pickable Piece, Pickable Tool);

    /// <summary>Height of the claw's centre above a tool's top when it takes it (world units).</summary>
    public const float ToolGrabHeight = 0.45f;

    private DigJob? dig;
    // Where each tool stood before it was first taken: it goes back there, out of the way of the dig.
    private readonly Dictionary<Pickable, Vector3> toolHome = new();
    // Inside a job: whether the tool is being lifted between two strokes, since when, and what the lock showed.
    private bool digLifting;
    private float digStrokeTime;
    private int digSeenStage = -1;
    private bool digShown;
    // How far the job has come, and for how long that has not changed.
    private float digProgress;
    private float digStalledFor;

    /// <summary>The job that frees <paramref name="piece"/>, or null when nothing holds it (or no tool is there to free it).</summary>
    private DigJob? LockOn(Pickable piece)
    {
        foreach (var pile in SceneObject.FindAll<DirtPile>())
            if (pile.pickableToContain == piece && !pile.IsFreed) return Job(DigKind.Brush, pile, piece, Brushes().FirstOrDefault());
        foreach (var big in SceneObject.FindAll<DirtPileBig>())
            if (!big.IsFreed && big.pickablesToContain.Contains(piece)) return Job(DigKind.Scoop, big, piece, big.shovelPickable);
        foreach (var heap in SceneObject.FindAll<DirtVolume>())
            if (!heap.IsFreed && heap.pickablesToContain.Contains(piece))
                return Job(DigKind.Shovel, heap, piece, SceneObject.FindAll<Shovel>().FirstOrDefault(s => s.dirtVolume == heap)?.pickable);
        foreach (var stuck in SceneObject.FindAll<Ambar>())
            if (stuck.pickableToContain == piece && !stuck.IsFreed) return Job(DigKind.Knock, stuck, piece, stuck.anvil);
        if (TopSoilAbove(piece) != null) return Job(DigKind.Drill, null, piece, SceneObject.FindFirst<Drill>()?.GetComponent<Pickable>());
        return null;
    }

    private static DigJob? Job(DigKind kind, Component? lockedBy, Pickable piece, Pickable? tool) =>
        tool.IsAlive() ? new DigJob(kind, lockedBy, piece, tool!) : null;

    /// <summary>Pieces with a brush head that are not shovels.</summary>
    private static IEnumerable<Pickable> Brushes() =>
        SceneObject.FindAll<Pickable>().Where(p => p.GetComponent<Shovel>() == null && p.colliders.Any(c => c.IsAlive() && c.SceneObject.CompareTag(DirtTags.Brush)));

    private bool IsDone(DigJob job) => job.Kind switch
    {
        DigKind.Brush => ((DirtPile)job.Lock!).IsFreed,
        DigKind.Scoop => ((DirtPileBig)job.Lock!).IsFreed,
        DigKind.Shovel => ((DirtVolume)job.Lock!).IsFreed,
        DigKind.Knock => ((Ambar)job.Lock!).IsFreed,
        _ => TopSoilAbove(job.Piece) == null,
    };

    /// <summary>Half the width the open claw needs to come down round a piece (world units).</summary>
    private const float ClawRoom = 1.0f;

    /// <summary>The highest soil piece over the piece or in the claw's way down to it, if any is left.</summary>
    private static Collider? TopSoilAbove(Pickable piece)
    {
        var b = BoundsOf(piece);
        b.Encapsulate(b.Center - new Vector3(ClawRoom, 0f, 0f));
        b.Encapsulate(b.Center + new Vector3(ClawRoom, 0f, 0f));
        Collider? top = null;
        foreach (var c in SceneObject.FindAll<Collider>())
        {
            if (!c.Enabled || c.IsTrigger || c.SceneObject.IsDestroying || !c.SceneObject.Name.Contains(DirtTags.SoilSurfaceName, StringComparison.Ordinal)) continue;
            var s = c.Bounds;
            if (s.Max.X < b.Min.X + 0.05f || s.Min.X > b.Max.X - 0.05f || s.Min.Y < b.Center.Y) continue;
            if (top == null || s.Max.Y > top.Bounds.Max.Y) top = c;
        }
        return top;
    }

    /// <summary>Starts freeing a piece: straight to work when the tool is in the claw, else off to fetch it.</summary>
    private void StartDig(DigJob job)
    {
        dig = job;
        toolHome.TryAdd(job.Tool, job.Tool.Transform.Position);
        digLifting = false;
        digStrokeTime = 0f;
        digSeenStage = -1;
        digShown = false;
        digProgress = float.NegativeInfinity;
        digStalledFor = 0f;
        Log.Info($"Autoplay: {job.Piece.Name} is held by {job.Lock?.Name ?? "soil"}; taking the {job.Tool.Name}.");
        var held = player!.lastPickableHighlighted;
        if (held == job.Tool && held.isGrabbed) { task = held; SetPhase(Phase.Dig); return; }
        task = job.Tool;
        settingAside = true;
        taskTarget = job.Tool.Transform.Position;
        SetPhase(Phase.Approach);
    }

    /// <summary>The tool just taken is the one the current job needs.</summary>
    private bool IsDigTool(Pickable held) => dig != null && held == dig.Tool;

    /// <summary>The part of the tool that does the work: brush head or blade, drill tip, anvil face (a world box).</summary>
    private static Bounds WorkPart(DigJob job)
    {
        if (job.Kind is DigKind.Brush or DigKind.Scoop or DigKind.Shovel)
        {
            Bounds? all = null;
            foreach (var c in job.Tool.colliders)
            {
                if (!c.IsAlive() || !c.SceneObject.CompareTag(DirtTags.Brush)) continue;
                var b = c.Bounds;
                if (all is Bounds a) { a.Encapsulate(b); all = a; } else all = b;
            }
            if (all is Bounds head) return head;
        }
        return BoundsOf(job.Tool);
    }

    private void DigWork()
    {
        var job = dig!;
        var tool = job.Tool;
        if (!tool.IsAlive() || player!.lastPickableHighlighted != tool || !tool.isGrabbed)
        {
            dig = null;
            Retry(tool, "the tool fell out of the claw");
            return;
        }
        if (IsDone(job))
        {
            // Another piece the same tool frees is worked on straight away.
            if (Open().Select(LockOn).FirstOrDefault(j => j != null && j.Tool == tool) is { } again)
            {
                Log.Info($"Autoplay: {job.Piece.Name} is free after {phaseTime:0.0} s of {job.Kind}; the {tool.Name} goes on to {again.Piece.Name}.");
                StartDig(again);
                return;
            }
            Log.Info($"Autoplay: {job.Piece.Name} is free after {phaseTime:0.0} s of {job.Kind}; putting the {tool.Name} down.");
            dig = null;
            task = tool;
            settingAside = true;
            taskTarget = toolHome.TryGetValue(tool, out var home) ? home : AsidePosition(tool);
            SetPhase(Phase.Carry);
            return;
        }
        float progress = Progress(job);
        if (progress > digProgress) { digProgress = progress; digStalledFor = 0f; }
        else if (InPlaceToDig(job)) digStalledFor += Time.DeltaTime;
        // A tool held the wrong way (the big pile digs only for a shovel held by its grip) goes back to be taken again.
        if (digStalledFor > 3f)
        {
            Log.Info($"Autoplay: the {tool.Name} makes no headway on {job.Piece.Name}; putting it back to take it again.");
            dig = null;
            task = tool;
            settingAside = true;
            taskTarget = toolHome.TryGetValue(tool, out var back) ? back : AsidePosition(tool);
            SetPhase(Phase.Carry);
            return;
        }
        if (phaseTime > 60f) { Finish(AutoPlayOutcome.Stuck, $"could not free {job.Piece.Name} with the {tool.Name}; {Progress()}"); return; }

        if (!digShown && ShowsWork(job))
        {
            // One line per job, once the work shows: window checks take their picture on it.
            digShown = true;
            Log.Info($"Autoplay: the {job.Tool.Name} is at work on {job.Lock?.Name ?? "the soil"} ({job.Kind}).");
        }
        var part = WorkPart(job);
        // Where the working part's bottom centre should be now.
        var bottom = new Vector3(part.Center.X, part.Min.Y, part.Center.Z);
        var want = WorkTarget(job, part);
        var pos = tool.Transform.Position;
        var goal = want + (pos - bottom) with { Z = 0f };
        goal.Z = pos.Z;
        lastTarget = goal;
        targetVelocity = Vector3.Zero;
        if (!descending && AtRest(PieceVelocity(tool))) loadOffset = Smooth(loadOffset, DronePosition - pos, 0.5f);
        float below = pos.Y - BoundsOf(tool).Min.Y;
        Steer(Route(goal, pos, PieceVelocity(tool), loadOffset, below, tool, 0.3f), descending ? 0.6f : cruiseSpeed * 0.7f, pos.X + loadOffset.X - DronePosition.X);
    }

    /// <summary>The blade sits in the scoop zone that is open now, so the pile should be giving way.</summary>
    private bool InPlaceToDig(DigJob job)
    {
        if (job.Lock is not DirtPileBig big || digLifting || !big.canScoop || !descending) return false;
        var zone = big.triggers[Math.Min(big.currentScoop, big.triggers.Length - 1)];
        return zone.SceneObject.ActiveInHierarchy && zone.Bounds.Contains(WorkPart(job).Center);
    }

    /// <summary>A number that grows as the job gets on.</summary>
    private static float Progress(DigJob job) => job.Kind switch
    {
        DigKind.Brush => -((DirtPile)job.Lock!).Height,
        DigKind.Scoop => ((DirtPileBig)job.Lock!).currentScoop * DirtPileBig.FullWeight + ((DirtPileBig)job.Lock!).CurrentWeight,
        DigKind.Shovel => -((DirtVolume)job.Lock!).FillPercentage,
        DigKind.Drill => -SceneObject.FindAll<Collider>().Count(c => c.Enabled && !c.SceneObject.IsDestroying && c.SceneObject.Name.Contains(DirtTags.SoilSurfaceName, StringComparison.Ordinal)),
        _ => ((Ambar)job.Lock!).currentState,
    };

    /// <summary>The tool's work can be seen: dust over a brushed pile, a loaded blade, soil gone, a crack.</summary>
    private static bool ShowsWork(DigJob job) => job.Kind switch
    {
        DigKind.Brush => ((DirtPile)job.Lock!).Height < 0.7f,
        DigKind.Scoop or DigKind.Shovel => job.Tool.GetComponent<Shovel>() is { FillPercentage: >= 0.6f },
        DigKind.Drill => job.Tool.GetComponent<Drill>() is { SoilRemoved: >= 2 },
        _ => ((Ambar)job.Lock!).currentState >= 1,
    };

    /// <summary>Where the tool's working part should touch next: a stroke, a scoop, a grain, the soil or a knock.</summary>
    private Vector3 WorkTarget(DigJob job, Bounds part)
    {
        digStrokeTime += Time.DeltaTime;
        switch (job.Kind)
        {
            case DigKind.Brush:
            {
                var pile = (DirtPile)job.Lock!;
                var p = pile.Transform.Position;
                // Side-to-side strokes over the pile, low enough for the head to sweep the ground.
                return new Vector3(p.X + 0.3f * MathF.Sin(digStrokeTime * 2.5f), p.Y + 0.02f, p.Z);
            }
            case DigKind.Scoop:
            {
                var big = (DirtPileBig)job.Lock!;
                var zone = big.triggers[Math.Min(big.currentScoop, big.triggers.Length - 1)].Bounds;
                if (digSeenStage != big.currentScoop) { digSeenStage = big.currentScoop; digLifting = false; }
                // Lift the full scoop clear of its zone; the next zone opens once the blade is out.
                if (big.CurrentWeight >= DirtPileBig.FullWeight) digLifting = true;
                return digLifting
                    ? new Vector3(zone.Center.X, zone.Max.Y + 0.8f, zone.Center.Z)
                    : new Vector3(zone.Center.X, zone.Min.Y + 0.1f, zone.Center.Z);
            }
            case DigKind.Shovel:
            {
                var heap = (DirtVolume)job.Lock!;
                var piece = BoundsOf(job.Piece);
                // Dig into the highest grain over the piece, else the nearest one left.
                SceneObject? best = null;
                float bestScore = float.MinValue;
                foreach (var g in heap.enabledParticles)
                {
                    if (!g.ActiveSelf) continue;
                    var gp = g.Transform.Position;
                    float score = gp.Y - MathF.Abs(gp.X - piece.Center.X) * 0.8f;
                    if (score > bestScore) { bestScore = score; best = g; }
                }
                if (best == null) return new Vector3(piece.Center.X, piece.Max.Y + 0.5f, piece.Center.Z);
                var at = best.Transform.Position;
                return new Vector3(at.X, at.Y - 0.1f, at.Z);
            }
            case DigKind.Drill:
            {
                var soil = TopSoilAbove(job.Piece)!.Bounds;
                return new Vector3(soil.Center.X, soil.Max.Y - 0.15f, soil.Center.Z);
            }
            default:
            {
                var stuck = (Ambar)job.Lock!;
                var box = stuck.GetComponent<Collider>()?.Bounds ?? new Bounds(stuck.Transform.Position, Vector3.One);
                // Down onto it until the knock shows, then up and wait out the cool-down before the next one.
                if (stuck.currentState != digSeenStage)
                {
                    if (digSeenStage >= 0) { digLifting = true; digStrokeTime = 0f; }
                    digSeenStage = stuck.currentState;
                }
                if (!digLifting && digStrokeTime > 4f) { digLifting = true; digStrokeTime = 0f; }
                if (digLifting && digStrokeTime > 1.4f && stuck.cooldown <= 0f) { digLifting = false; digStrokeTime = 0f; }
                return digLifting
                    ? new Vector3(box.Center.X, box.Max.Y + 0.9f, box.Center.Z)
                    : new Vector3(box.Center.X, box.Max.Y - 0.1f, box.Center.Z);
            }
        }
    }
}
