/*
 * Loads the five shipped World 1 levels through the real boot and checks that they can be won. One
 * set of tests puts pieces straight onto their places with DropAt, which tests the puzzle without
 * flight; the other flies them there with DronePilot and Carry, using pointer input alone. Tests
 * begin with BootInto, and those that play follow it with StartLevel, since pieces count only in a
 * running level. Levels 1 to 4 are won stage by stage through shape markers, while level 5 has no
 * shapes and is won by stacking crates on pallets.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>The shipped World 1 scenes load through the real boot flow and hold together as puzzles.</summary>
public sealed class WorldOneSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so host and collected warnings
    /// start fresh every time.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly WarningLines problems = new();

    public WorldOneSceneTests() => Log.AddSink(problems);
    /// <summary>
    /// Log is shared by the whole process, so the sink must be taken out again or it would go on
    /// collecting lines from later tests. It goes before the host is disposed, which keeps shutdown
    /// messages out of it.
    /// </summary>
    public void Dispose() { Log.RemoveSink(problems); host.Dispose(); }

    /// <summary>
    /// Returns only when the level's scene is active and the fade is completely gone, so callers
    /// can tap at once. On a timeout the message lists the warnings gathered so far, which usually
    /// tell why the scene did not load.
    /// </summary>
    private void BootInto(int level)
    {
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
        Assert.True(GameEntry.Boot(host.Engine));
        string scene = $"Level_1_{level}";
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == scene && UIService.Instance is { IsFading: false, FadeAlpha: 0f }, 3f),
            $"'{scene}' not loaded; active '{host.Engine.ActiveScene.Name}'. Problems:\n{string.Join("\n", problems.Lines)}");
        FirstLevelLesson.Dismiss(host);
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)]
    public void LoadsCleanAndEveryPieceHasItsPlace(int level)
    {
        BootInto(level);
        var pieces = SceneObject.FindAll<Pickable>();
        // Positions are noted before time runs on, as the baseline for the drift check below. The
        // key is the piece itself, so two pieces with the same name would not collide here.
        var start = pieces.ToDictionary(p => p, p => p.Transform.Position);
        host.StepSeconds(2f);

        Assert.Empty(host.Engine.Errors);
        Assert.Empty(problems.Lines);
        var manager = GameplayManager.Instance;
        Assert.NotNull(manager);
        Assert.NotEmpty(pieces);
        Assert.Equal(pieces.Count, manager!.pickables.Count);

        // Nothing overlaps or hangs in the air at the start: every piece is at rest where it was put.
        foreach (var p in pieces)
            Assert.True(Vector3.Distance(start[p], p.Transform.Position) < 0.05f, $"{p.Name} moved from {start[p]} to {p.Transform.Position}");

        // A level without shapes has no markers to compare, so it only needs at least one object
        // tagged Goal.
        if (manager.shapesToMatch.Length == 0)
        {
            Assert.NotEmpty(SceneObject.FindWithTag("Goal"));
            return;
        }
        // Every marker names a piece, once, and its ghost has the piece's size.
        var markers = manager.shapesToMatch.SelectMany(s => s.Transform.Children).ToList();
        // Uniqueness needs its own check: two pieces and two markers all named "Crate" would pass
        // the sorted comparison on the next line.
        Assert.Equal(markers.Count, markers.Select(m => m.Name).Distinct().Count());
        Assert.Equal(pieces.Select(p => p.Name).OrderBy(n => n), markers.Select(m => m.Name).OrderBy(n => n));
        foreach (var marker in markers)
        {
            var piece = pieces.Single(p => p.Name == marker.Name);
            var size = piece.GetComponent<BoxCollider>()!.Size;
            var ghost = marker.Find("model")!.LocalScale;
            // A ghost fits either as it is or with its height doubled: a scale of (1, 0.5, 1) also
            // matches a piece of size (1, 1, 1).
            Assert.True(Vector3.Distance(size, ghost) < 0.01f || Vector3.Distance(size, ghost * new Vector3(1, 2, 1)) < 0.01f,
                $"{marker.Name}: ghost {ghost} for a piece of {size}");
        }
    }

    /// <summary>Drops a piece just above a world position, upright, at rest.</summary>
    private static void DropAt(Pickable piece, Vector3 position)
    {
        // Motion left over from before is cleared, since it would otherwise carry the piece away
        // from the new spot. The 0.05 lift keeps the piece from starting inside whatever lies
        // beneath it.
        piece.rb!.Velocity = Vector3.Zero;
        piece.rb.AngularVelocity = Vector3.Zero;
        piece.Transform.SetPositionAndRotation(position + new Vector3(0, 0.05f, 0), Quaternion.Identity);
    }

    private void StartLevel()
    {
        host.Tap(270, 480);
        Assert.True(host.StepUntil(() => GameplayManager.Instance!.started, 2f), "the first tap did not start the level");
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    public void PiecesSetOnTheirMarkersWinStageByStage(int level)
    {
        BootInto(level);
        StartLevel();
        var manager = GameplayManager.Instance!;
        int stages = manager.shapesToMatch.Length;
        for (int stage = 0; stage < stages; stage++)
        {
            Assert.Equal(stage, manager.currentStage);
            // The loop steps the game while it runs, and the manager may change its list
            // meanwhile, so a copy is walked instead.
            foreach (var piece in manager.currentStagePickables.ToList())
            {
                var marker = manager.objectsInShape![piece.Name];
                DropAt(piece, marker.Transform.Position);
                // Placed pieces are snapped, so later pieces stack on them.
                Assert.True(host.StepUntil(() => piece.IsSnapped, 1f), $"{piece.Name} was not snapped at its marker");
            }
            // The last stage may end in the win without currentStage moving on, so either sign
            // counts as completion.
            Assert.True(host.StepUntil(() => manager.currentStage > stage || manager.isWinCalled, 8f),
                $"stage {stage} of Level_1_{level} did not complete; in goal: {string.Join(", ", manager.pickablesInGoal.Select(p => p.Name))}");
        }
        Assert.True(manager.isWinCalled);
        Assert.Equal(level + 1, StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1));
        Assert.All(manager.pickables, p => Assert.True(p.playedPuffVfx, $"{p.Name} never puffed"));
    }

    [Fact]
    public void CratesOnThePalletsWinThePlainLevelOnlyWithTheStack()
    {
        BootInto(5);
        StartLevel();
        var manager = GameplayManager.Instance!;
        Assert.Empty(manager.shapesToMatch);
        var crates = manager.pickables.OrderBy(p => p.Name).ToList();
        var pallets = SceneObject.FindWithTag("Goal").OrderBy(g => g.Transform.Position.X).ToList();
        // Pallet centre to upper face is 0.15 and half a crate is 0.45. For a pallet at Y 0.15 the
        // top is 0.3, the resting crate's centre 0.75, and DropAt releases it at 0.8.
        float top(SceneObject pallet) => pallet.Transform.Position.Y + 0.15f;

        DropAt(crates[0], pallets[0].Transform.Position with { Y = top(pallets[0]) + 0.45f });
        DropAt(crates[1], pallets[1].Transform.Position with { Y = top(pallets[1]) + 0.45f });
        host.StepSeconds(1.5f);
        // Two crates on their goals must not be enough, otherwise the win below would prove
        // nothing about the stack.
        Assert.False(manager.isWinCalled);
        Assert.True(crates[0].isOnGoal && crates[1].isOnGoal);

        // The third crate only fits on top of another.
        DropAt(crates[2], crates[1].Transform.Position + new Vector3(0, 0.95f, 0));
        // The crate is released 1.0 above the other's centre (0.95 plus DropAt's 0.05), while
        // stacked crates rest 0.9 apart, so it has to fall and settle before the win can come.
        Assert.True(host.StepUntil(() => manager.isWinCalled, 3f), $"not won; on goal: {string.Join(", ", crates.Select(c => $"{c.Name}={c.isOnGoal}"))}");
        Assert.False(crates[2].isRoot);
    }

    /// <summary>Grabs <paramref name="piece"/> with a finger-up and sets it down at <paramref name="goal"/> with the next.</summary>
    private bool Carry(DronePilot pilot, Pickable piece, Vector3 goal, Func<bool>? releaseWhen = null)
    {
        // Each leg that fails ends the carry with false, leaving piece and claw where they are so
        // that the caller's message can report their positions.
        var player = GameplayManager.Instance!.player!;
        float half = piece.GetComponent<BoxCollider>()!.Bounds.Extents.Y;   // a piece lying on its side is low
        if (!pilot.DescendTo(DronePilot.Above(piece, half))) return false;
        pilot.Lift();                                              // finger up grabs
        if (!host.StepUntil(() => player.grapple!.IsClosed && player.lastPickableHighlighted == piece, 1.5f)) return false;
        // Up and clear of what is already built before crossing over to the goal.
        float clear = MathF.Max(goal.Y, 2.5f) + 2.5f - piece.Transform.Position.Y;
        // The climb brings the load to 2.5 above the goal or to height 5, whichever is higher.
        // With the goal at 0.5 and the piece at 1 it is 2.5 + 2.5 - 1 = 4 units.
        if (!pilot.FlyClawTo(player.grappleTransform!.Position + new Vector3(0, clear, 0), 0.3f, stillSpeed: 0.3f, load: () => piece.Transform.Position)) return false;
        // The distance is measured from the piece, not the claw, because the load may hang off
        // centre. Only X changes, which keeps the height just gained.
        if (!pilot.FlyClawTo(player.grappleTransform!.Position + new Vector3(goal.X - piece.Transform.Position.X, 0, 0), 0.3f, stillSpeed: 0.3f, load: () => piece.Transform.Position)) return false;
        // Without a condition the piece is brought right to the goal. With one, the flight may
        // also end by arriving, so the condition is asked once more before letting go.
        if (releaseWhen == null) { if (!pilot.BringPieceOver(piece, goal)) return false; }
        else if (!pilot.FlyClawTo(player.grappleTransform!.Position + (goal - piece.Transform.Position), 0.1f, 16f, stillSpeed: 0.3f,
                     until: releaseWhen, load: () => piece.Transform.Position) || !releaseWhen()) return false;
        pilot.Press();
        pilot.Lift();                                              // the next finger up lets go
        // The result is ignored on purpose: this only clears the claw away, and success is judged
        // by the piece alone on the next line.
        pilot.FlyClawTo(player.grappleTransform!.Position + new Vector3(0, 1.5f, 0), 0.4f, 3f, stillSpeed: 5f);
        return host.StepUntil(() => piece.IsSnapped || piece.isOnGoal, 3f);
    }

    /// <summary>Holds the piece over the middle of the marker's run and lets go as the marker passes below.</summary>
    private bool CarryOntoMoving(DronePilot pilot, Pickable piece, SceneObject marker)
    {
        var motion = marker.GetComponent<Levels.PingPongMotion>()!;
        // Origin is local to the marker's parent and must be converted to world space, whereas the
        // offset is added as it is. An offset of (4, 0, 0) puts the waiting point 2 units along
        // the run and 0.5 above it.
        var start = marker.Transform.Parent!.TransformPoint(motion.Origin);
        var middle = start + motion.offset / 2f + new Vector3(0, 0.5f, 0);
        // Within its reach the marker already pulls the held piece onto the cart; letting go then places it.
        return Carry(pilot, piece, middle, () => GameplayManager.Instance!.pickablesInGoal.Contains(piece));
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    public void APlayerWinsTheShapeLevelsByPointerAlone(int level)
    {
        BootInto(level);
        StartLevel();
        var manager = GameplayManager.Instance!;
        var pilot = new DronePilot(host);
        // Each pass must finish a stage or fail the assertion at its end, so the loop cannot run
        // on forever.
        while (!manager.isWinCalled)
        {
            // Read before any carrying, because the stage may already advance during the wait
            // inside the last Carry.
            int stage = manager.currentStage;
            // Lower markers first, so stacked pieces have something to stand on.
            foreach (var piece in manager.currentStagePickables.OrderBy(p => manager.objectsInShape![p.Name].Transform.Position.Y).ToList())
            {
                var marker = manager.objectsInShape![piece.Name];
                bool moving = manager.followShapes.Contains(piece.Name);
                Assert.True(moving ? CarryOntoMoving(pilot, piece, marker) : Carry(pilot, piece, marker.Transform.Position),
                    $"Level_1_{level}: {piece.Name} at {piece.Transform.Position}, marker {marker.Transform.Position}, claw {manager.player!.grappleTransform!.Position}");
            }
            Assert.True(host.StepUntil(() => manager.currentStage > stage || manager.isWinCalled, 8f), $"stage {stage} did not complete");
        }
        Assert.Equal(level + 1, StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1));
        Assert.Empty(host.Engine.Errors);
    }

    [Fact]
    public void APlayerStacksTheCratesOntoThePalletsByPointerAlone()
    {
        BootInto(5);
        StartLevel();
        var manager = GameplayManager.Instance!;
        var pilot = new DronePilot(host);
        var crates = manager.pickables.OrderBy(p => p.Name).ToList();
        var pallets = SceneObject.FindWithTag("Goal").OrderBy(g => g.Transform.Position.X).ToList();
        // Gives the centre of a crate resting on the pallet, 0.6 above the pallet's own centre.
        Vector3 OnTop(SceneObject pallet) => pallet.Transform.Position + new Vector3(0, 0.15f + 0.45f, 0);

        Assert.True(Carry(pilot, crates[0], OnTop(pallets[0])), $"{crates[0].Name} at {crates[0].Transform.Position}");
        Assert.True(Carry(pilot, crates[1], OnTop(pallets[1])), $"{crates[1].Name} at {crates[1].Transform.Position}");
        Assert.False(manager.isWinCalled);
        // The target is read from where the first crate really came to rest, plus 0.9 for one full
        // crate height.
        Assert.True(Carry(pilot, crates[2], crates[0].Transform.Position + new Vector3(0, 0.9f, 0)), $"{crates[2].Name} at {crates[2].Transform.Position}");
        Assert.True(host.StepUntil(() => manager.isWinCalled, 3f));
        Assert.Equal(6, StoredSettings.GetInt(LevelManager.CurrentLevelKey, 1));
    }
}
