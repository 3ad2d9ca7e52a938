using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;

namespace Hoistcraft.Debug;

// Reading the level: which piece to take next and where it goes.
public sealed partial class AutoPlayer
{
    private const int MaxAttemptsPerPiece = 6;

    /// <summary>The piece is only being moved out of the way of another one.</summary>
    private bool settingAside;

    private bool ShapeMode => gm!.shapesToMatch.Length > 0 && gm.objectsInShape != null;

    // A placed piece is snapped, or has become scenery with no body left ("Level_4_3").
    private bool IsPlaced(Pickable p) =>
        CharacterOf(p) is { } character ? character.Landed
        : ShapeMode ? gm!.pickablesInGoal.Contains(p) && (p.IsSnapped || (p.playedPuffVfx && !p.rb.IsAlive()))
        : pyramid != null ? OnPyramidSpot(p) && !p.isGrabbed
        : p.isOnGoal;

    private IEnumerable<Pickable> Open() =>
        (ShapeMode ? gm!.currentStagePickables : GroceryPieces() ?? gm!.pickables).Where(p => InPlay(p) && !IsPlaced(p));

    private void Choose()
    {
        var held = player!.lastPickableHighlighted;
        if (held != null && held.isGrabbed && IsDigTool(held) && !IsDone(dig!))
        {
            task = held;
            SetPhase(Phase.Dig);
            return;
        }
        if (held != null && held.isGrabbed)
        {
            // Something is already in the claw: take it where it belongs.
            task = held;
            settingAside = !Open().Contains(held);
            taskTarget = settingAside ? AsidePosition(held) : TargetOf(held);
            SetPhase(Phase.Carry);
            return;
        }
        if (Misplaced() is { } wrong)
        {
            // Good food in the bin comes out before anything else goes in.
            task = wrong;
            settingAside = true;
            taskTarget = AsidePosition(wrong);
            SetPhase(Phase.Approach);
            return;
        }
        var open = Open().ToList();
        // Only what the level's placing orders allow now: a piece out of turn is refused or loses the level.
        var allowed = open.Where(OrderAllows).ToList();
        if (allowed.Count == 0 && open.Count > 0 && Gliding())
        {
            // A placed piece is still on its way into its pose; the next in turn opens once it settles.
            Hover(HoldPosition());
            return;
        }
        if (allowed.Count > 0) open = allowed;
        if (open.Count == 0)
        {
            // Everything is placed; the stage check finishes on its own.
            if (phaseTime > 6f) Finish(AutoPlayOutcome.Stuck, $"every piece looks placed but the level did not end; {Progress()}");
            Hover(HoldPosition());
            return;
        }
        // Lowest place first: what goes on top needs the lower pieces in place.
        var next = open.OrderBy(p => ShapeMode ? TargetOf(p).Y : 0f)
                       .ThenBy(p => attempts.GetValueOrDefault(p))
                       .ThenBy(p => MathF.Abs(p.Transform.Position.X - DronePosition.X)).First();
        if (attempts.GetValueOrDefault(next) >= MaxAttemptsPerPiece)
        {
            Finish(AutoPlayOutcome.Stuck, $"gave up on {next.Name} after {MaxAttemptsPerPiece} attempts; {Progress()}");
            return;
        }
        // A buried or stuck piece is dug free first.
        if (LockOn(next) is { } job)
        {
            StartDig(job);
            return;
        }
        // A piece with another lying on it is freed first.
        var cover = CoveringPiece(next);
        // On goal surfaces a covering piece that still has to be placed goes straight to its own goal.
        settingAside = cover != null && (ShapeMode || !open.Contains(cover));
        task = cover ?? next;
        taskTarget = settingAside ? AsidePosition(task) : TargetOf(task);
        SetPhase(Phase.Approach);
    }

    /// <summary>A piece counted as placed has not yet reached its exact pose.</summary>
    private bool Gliding() => ShapeMode && gm!.pickablesInGoal.Any(p => p.IsAlive() && !p.playedPuffVfx);

    /// <summary>Every placing order of the level lets the piece be placed now: its placing orders, the tower's numbers, the stone circle's first stone.</summary>
    private bool OrderAllows(Pickable piece)
    {
        foreach (var order in Orders())
            if (!order.CanBePlaced(piece)) return false;
        foreach (var tower in SceneObject.FindAll<EiffelOrderManager>())
            if (!tower.IsNext(piece)) return false;
        foreach (var circle in SceneObject.FindAll<StonehengeManager>())
            if (!circle.MayGoNow(piece)) return false;
        return true;
    }

    private IEnumerable<PickablesOrder> Orders() =>
        gm!.pickablesOrder.Where(o => o.IsAlive()).Concat(SceneObject.FindAll<PickablesOrder>()).Distinct();

    /// <summary>A goal surface takes the piece: any piece, or only those of its selective goal's tag.</summary>
    private static bool GoalAccepts(Collider goal, Pickable piece)
    {
        var selective = goal.GetComponent<SelectiveGoal>();
        return selective == null || selective.SelectionTag == piece.Tag;
    }

    /// <summary>
    /// Stretches of x where nothing may be put down: the level's lose triggers, and the rooms that settled
    /// pieces keep clear.
    /// </summary>
    private List<(float min, float max)> KeepOutZones()
    {
        var zones = new List<(float min, float max)>();
        void Add(Component? c)
        {
            if (c == null) return;
            foreach (var col in c.GetComponents<Collider>())
                if (col.Enabled) zones.Add((col.Bounds.Min.X, col.Bounds.Max.X));
        }
        foreach (var lose in SceneObject.FindAll<LoseTriggersManager>())
            foreach (var t in lose.loseTriggers) if (t.IsAlive()) Add(t);
        foreach (var circle in SceneObject.FindAll<StonehengeManager>())
            foreach (var t in circle.loseTriggers) if (t.IsAlive() && t.SceneObject.ActiveInHierarchy) Add(t);
        foreach (var room in SceneObject.FindAll<MoveOverlappingPiecesOnSnap>())
            if (room.gatherer.IsAlive()) Add(room.gatherer);
        foreach (var bin in SceneObject.FindAll<Levels.RottenFruitLevelWinSolver>()) Add(bin);
        // A ship's deck takes only its cargo, and a vehicle's way stays clear.
        foreach (var port in SceneObject.FindAll<PortShipHandler>())
            if (port.IsActiveAndEnabled) Add(port);
        foreach (var vehicle in gm!.cars)
        {
            if (vehicle is not Car car || !car.IsAlive() || !car.SceneObject.ActiveInHierarchy || car.HasArrived) continue;
            var b = car.BodyBounds;
            if (MathF.Abs(car.Transform.Forward.X) < 0.5f) zones.Add((b.Min.X, b.Max.X));
        }
        return zones;
    }

    /// <summary>Where the piece's position must end up: its marker, or the top of the emptiest goal surface that takes it.</summary>
    private Vector3 TargetOf(Pickable piece)
    {
        if (RescueTarget(piece) is { } aboard) return aboard;
        if (ShapeMode && gm!.objectsInShape!.TryGetValue(piece.Name, out var marker)) return marker.Transform.Position;
        if (PyramidSpotFor(piece) is Vector3 spot) return spot;
        var goals = SceneObject.FindWithTag(Pickable.GoalTag)
            .Select(g => g.GetComponent<Collider>()).Where(c => c != null && c.Enabled && !c.IsTrigger && GoalAccepts(c, piece)).ToList();
        if (goals.Count == 0) return piece.Transform.Position;
        var half = HalfHeight(piece);
        Vector3 best = default;
        float bestTop = float.MaxValue;
        foreach (var g in goals)
        {
            var b = g!.Bounds;
            float top = b.Max.Y;
            foreach (var other in gm!.pickables)
            {
                if (other == piece || !other.IsAlive()) continue;
                var ob = BoundsOf(other);
                if (ob.Center.X > b.Min.X && ob.Center.X < b.Max.X && ob.Max.Y > top - 0.05f && ob.Min.Y < top + 3f) top = MathF.Max(top, ob.Max.Y);
            }
            if (top < bestTop)
            {
                bestTop = top;
                best = new Vector3(b.Center.X, top + half + 0.04f, piece.Transform.Position.Z);
            }
        }
        return best;
    }

    /// <summary>Placing tolerance of the piece (world units).</summary>
    private float Threshold(Pickable piece) =>
        ShapeMode ? gm!.PlacingDistance(piece) : 0.3f;

    /// <summary>Another loose piece resting on top of this one.</summary>
    private Pickable? CoveringPiece(Pickable piece)
    {
        var b = BoundsOf(piece);
        foreach (var other in gm!.pickables)
        {
            if (other == piece || !other.IsAlive() || other.IsSnapped) continue;
            var o = BoundsOf(other);
            bool overlapsX = o.Min.X < b.Max.X - 0.05f && o.Max.X > b.Min.X + 0.05f;
            if (overlapsX && o.Min.Y > b.Center.Y && o.Min.Y < b.Max.Y + 0.3f) return CoveringPiece(other) ?? other;
        }
        return null;
    }

    /// <summary>A free spot on the ground, clear of pieces and markers, nearest to where the piece is.</summary>
    private Vector3 AsidePosition(Pickable piece)
    {
        var b = BoundsOf(piece);
        float halfW = b.Extents.X, halfH = b.Extents.Y;
        var blocked = new List<(float min, float max)>();
        foreach (var other in gm!.pickables)
            if (other != piece && other.IsAlive()) { var o = BoundsOf(other); blocked.Add((o.Min.X, o.Max.X)); }
        if (gm.objectsInShape != null)
            foreach (var m in gm.shapesToMatch.SelectMany(s => s.Transform.Children))
            {
                var ghost = m.Find("model");
                float half = ghost != null ? ghost.LossyScale.X * 0.5f : 0.5f;
                blocked.Add((m.Position.X - half, m.Position.X + half));
            }
        foreach (var zone in KeepOutZones()) blocked.Add((zone.min - 0.3f, zone.max + 0.3f));
        var bounds = PlayBounds();
        // The spot with the most room, preferring one near the piece among those that are clear.
        float best = b.Center.X, bestCost = float.MaxValue;
        for (float x = bounds.Min.X + halfW + 0.05f; x <= bounds.Max.X - halfW - 0.05f; x += 0.05f)
        {
            float overlap = blocked.Sum(r => MathF.Max(0f, MathF.Min(x + halfW + 0.1f, r.max) - MathF.Max(x - halfW - 0.1f, r.min)));
            float cost = overlap * 100f + MathF.Abs(x - b.Center.X);
            if (cost < bestCost) { bestCost = cost; best = x; }
        }
        float ground = GroundBelow(new Vector3(best, b.Max.Y + 2f, b.Center.Z));
        return new Vector3(best, ground + halfH + 0.05f, piece.Transform.Position.Z) - (b.Center - piece.Transform.Position) with { X = 0, Z = 0 };
    }

    private float GroundBelow(Vector3 from)
    {
        int mask = ScenePhysics.AllLayers & ~(1 << Layers.NameToLayer(Pickable.PickableLayerName));
        foreach (var hit in ScenePhysics.RaycastAll(from, -Vector3.UnitY, 50f, mask).OrderBy(h => h.Distance))
            if (hit.Collider != null && !hit.Collider.IsTrigger) return hit.Point.Y;
        return 0f;
    }

    /// <summary>World box around the piece's solid colliders.</summary>
    private static Bounds BoundsOf(Pickable piece)
    {
        Bounds? all = null;
        foreach (var c in piece.colliders)
        {
            if (!c.IsAlive() || c.IsTrigger) continue;
            var b = c.Bounds;
            if (all is Bounds a) { a.Encapsulate(b); all = a; } else all = b;
        }
        return all ?? new Bounds(piece.Transform.Position, Vector3.One * 0.5f);
    }

    private static float HalfHeight(Pickable piece) => BoundsOf(piece).Extents.Y;

    /// <summary>The box the drone may fly in (the level's movement bounds), or a generous default.</summary>
    private static Bounds PlayBounds()
    {
        var mb = SceneObject.FindFirst<MovementBounds>();
        var c = mb?.bounds ?? mb?.GetComponent<Collider>();
        return c != null ? c.Bounds : new Bounds(new Vector3(0, 5, 0), new Vector3(10, 10, 4));
    }

    /// <summary>The highest top of anything the load could hit: pieces, markers and static scenery below the drone.</summary>
    private float HighestObstacle(Pickable? except)
    {
        float top = 0f;
        foreach (var p in gm!.pickables)
            if (p != except && p.IsAlive()) top = MathF.Max(top, BoundsOf(p).Max.Y);
        if (gm.objectsInShape != null)
            foreach (var m in gm.objectsInShape.Values)
            {
                var ghost = m.Transform.Find("model");
                float h = ghost != null ? ghost.LossyScale.Y * 0.5f : 0.5f;
                top = MathF.Max(top, m.Transform.Position.Y + h);
            }
        foreach (var c in SceneObject.FindAll<Collider>())
        {
            if (!c.Enabled || c.IsTrigger || c.AttachedRigidBody != null) continue;
            var b = c.Bounds;
            if (b.Size.X > 8f) continue; // the ground itself
            top = MathF.Max(top, b.Max.Y);
        }
        return top;
    }
}
