/*
 * Tests the feedback around placing a piece: the near miss and placed events, the ghost that
 * brightens as a held piece approaches, and the glow of a goal surface. Bed builds a small level,
 * and Hold and Drop imitate the claw by setting the state a real grab would leave, so a test can
 * put the piece at an exact distance and step the host. The last test boots the shipped levels
 * instead and plays them to the win, with drops just inside the placing distance.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

public sealed class PlacingFeedbackTests
{
    /// <summary>
    /// Bed makes this the manager's distanceThreshold, and the tests express their offsets as
    /// multiples of it.
    /// </summary>
    private const float Reach = 0.4f;
    private static readonly Vector3 MarkerAt = new(0, 0.5f, 0);

    /// <summary>A floor, one marker with a see-through ghost, a one-unit piece three units beside it and a drone well away.</summary>
    private static LevelFixture Bed(out Pickable piece)
    {
        // C# does not let a lambda capture an out parameter, so the piece is kept in a local and
        // handed over at the end.
        Pickable p = null!;
        var f = new LevelFixture(l =>
        {
            l.Floor();
            l.Manager.distanceThreshold = Reach;
            var shape = l.Shape("Shape", ("Cube", MarkerAt));
            // The marker for "Cube" is the shape's first child, and its "model" child serves as
            // the ghost. It gets a material of its own with alpha 0.7, which leaves room to
            // brighten.
            var ghost = shape.Transform.GetChild(0).Find("model")!.SceneObject;
            ghost.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Color(0.8f, 0.7f, 0.9f, 0.7f)) { Unlit = true };
            l.Drone(new Vector3(8, 4, 0));
            p = l.Piece("Cube", MarkerAt + new Vector3(3f, 0, 0), gravity: true);
        });
        // The tap comes before the wait, so the half second passes in a level that has been
        // started and the piece can come to rest.
        f.Tap();
        f.Host.StepSeconds(0.5f);
        piece = p;
        return f;
    }

    private static void Hold(LevelFixture f, Pickable piece)
    {
        // A grab shows in two places, the piece's flag and the drone's reference. Drop has to undo
        // both, or the piece would still look held to one side.
        piece.isGrabbed = true;
        f.Manager.player!.lastPickableHighlighted = piece;
    }

    private static void Drop(LevelFixture f, Pickable piece)
    {
        piece.isGrabbed = false;
        f.Manager.player!.lastPickableHighlighted = null;
    }

    // Offsets as multiples of the placing distance: within it the piece counts; out to twice it the drop is a near miss.
    [Theory]
    [InlineData(0.75f, true, false)]
    [InlineData(1.2f, false, true)]
    [InlineData(1.9f, false, true)]
    [InlineData(2.2f, false, false)]
    [InlineData(3.5f, false, false)]
    public void ADropCountsWithinItsPlacingDistanceAndIsANearMissOutToTwiceIt(float reaches, bool counts, bool nearMiss)
    {
        using var f = Bed(out var piece);
        var feedback = f.Manager.GetComponent<PlacingFeedback>()!;
        var misses = new List<float>();
        var placed = new List<Pickable>();
        feedback.OnNearMiss += (_, d) => misses.Add(d);
        feedback.OnPlaced += placed.Add;

        Hold(f, piece);
        // With a reach of 0.4 the rows stand 0.3, 0.48, 0.76, 0.88 and 1.4 from the marker. The
        // limits are 0.4 for a placement and 0.8 for a near miss, so the middle rows fall on both
        // sides of each limit.
        piece.Transform.Position = MarkerAt + new Vector3(reaches * Reach, 0.02f, 0);
        f.Host.StepSeconds(0.3f);
        Assert.Empty(placed);   // a held piece within reach is not placed yet
        Drop(f, piece);
        f.Host.StepSeconds(3f);

        Assert.Equal(counts, f.Manager.pickablesInGoal.Contains(piece));
        Assert.Equal(counts ? 1 : 0, placed.Count);
        Assert.Equal(nearMiss ? 1 : 0, misses.Count);
        // The event passes on the distance of the drop itself, for example about 0.48 in the 1.2
        // row.
        if (nearMiss) Assert.InRange(misses[0], Reach, 2 * Reach);
        Assert.Empty(f.Host.Engine.Errors);
    }

    [Fact]
    public void TheGhostBrightensAsTheHeldPieceComesWithinTwiceItsPlacingDistance()
    {
        using var f = Bed(out var piece);
        var feedback = f.Manager.GetComponent<PlacingFeedback>()!;
        var ghost = f.Manager.objectsInShape!["Cube"].Transform.Find("model")!.SceneObject.GetComponent<MeshRenderer>()!;
        var start = ghost.Material.Color;
        // No claw carries the piece here, so gravity is switched off to keep it at the chosen
        // distance through the steps below.
        piece.rb!.UseGravity = false;
        Hold(f, piece);

        float Lit() => Brightness(ghost.Material.Color);
        // Far away: untouched.
        f.Host.StepSeconds(0.2f);
        Assert.Equal(0f, feedback.Closeness);
        Assert.Equal(start, ghost.Material.Color);

        // Between one and two placing distances: partly lit, and beating.
        piece.Transform.Position = MarkerAt + new Vector3(1.5f * Reach, 0.05f, 0);
        var seen = new List<float>();
        // The brightness beats, so one reading could fall anywhere in the cycle. Forty readings
        // show both that the lowest is above the starting level and that the value really varies.
        for (int i = 0; i < 40; i++) { f.Host.Step(); seen.Add(Lit()); }
        // Closeness is 0 at two placing distances and 1 at one, so 1.5 lies midway and should give
        // about 0.5.
        Assert.InRange(feedback.Closeness, 0.3f, 0.7f);
        Assert.True(seen.Min() > Brightness(start) && seen.Max() - seen.Min() > 0.05f, $"ghost brightness {seen.Min()}..{seen.Max()} from {Brightness(start)}");

        // Within reach: fully lit.
        piece.Transform.Position = MarkerAt + new Vector3(0.5f * Reach, 0.05f, 0);
        // One step is enough because closeness follows the current position at once and does not
        // ease towards it.
        f.Host.Step();
        Assert.Equal(1f, feedback.Closeness);
        Assert.True(ghost.Material.Color.A > start.A + 0.1f);

        // Let go elsewhere: back to its own colour.
        piece.Transform.Position = MarkerAt + new Vector3(3f, 0.05f, 0);
        // The piece is moved away and let go before the same step, so that single step must
        // restore the colour.
        Drop(f, piece);
        f.Host.Step();
        Assert.Equal(start, ghost.Material.Color);

        // Alpha is part of the sum, so a ghost that only becomes less see-through also counts as
        // brighter. The untouched ghost gives 0.8 + 0.7 + 0.9 + 0.7 = 3.1.
        static float Brightness(Color c) => c.R + c.G + c.B + c.A;
    }

    [Fact]
    public void APlacedPieceFlashesAndAGoalSurfaceGlowsWhileAPieceRestsOnIt()
    {
        Pickable piece = null!;
        MeshRenderer pad = null!;
        using var f = new LevelFixture(l =>
        {
            l.Floor();
            var goal = new SceneObject("Pad") { Tag = Pickable.GoalTag };
            // Centred at 0.15 and 0.3 high, the pad has its top at 0.3. A one-unit crate rests on
            // it at 0.8, so the 0.85 used below is a drop of 0.05.
            goal.Transform.Position = new Vector3(0, 0.15f, 0);
            goal.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(1.2f, 0.3f, 1.2f);
            var model = new SceneObject("model");
            model.Transform.SetParent(goal.Transform, false);
            pad = model.AddComponent<MeshRenderer>();
            pad.SharedMaterial = new Material(new Color(0.7f, 0.6f, 0.5f));
            piece = l.Piece("Crate", new Vector3(3, 0.5f, 0), gravity: true);
        });
        var feedback = f.Manager.GetComponent<PlacingFeedback>()!;
        var placed = new List<Pickable>();
        feedback.OnPlaced += placed.Add;
        f.Tap();
        f.Host.StepSeconds(0.5f);
        // The product is zero if either the intensity or the colour is zero, and both mean that
        // the pad does not glow.
        Assert.Equal(0f, pad.Material.EmissionIntensity * pad.Material.EmissionColor.R);

        piece.Transform.Position = new Vector3(0, 0.85f, 0);
        f.Host.StepSeconds(0.15f);
        Assert.True(piece.isOnGoal);
        Assert.Equal([piece], placed);
        Assert.True(pad.Material.EmissionIntensity > 0.15f && pad.Material.EmissionColor == feedback.goalGlowColor, "the pad does not glow");

        // Lifted off again: the glow goes.
        piece.rb!.IsKinematic = true;
        piece.Transform.Position = new Vector3(3, 2f, 0);
        // The glow may fade rather than stop at once, so a full second passes before the colour
        // must be exactly black.
        f.Host.StepSeconds(1f);
        Assert.False(piece.isOnGoal);
        Assert.Equal(Color.Black, pad.Material.EmissionColor);
    }

    /// <summary>The shipped World 1 shape levels: a piece let go within its placing distance counts, one further out does not.</summary>
    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)]
    public void ShippedLevelsCountADropAlmostAPlacingDistanceOff(int level)
    {
        using var host = new HeadlessHost();
        // The level number must be stored before Boot, which reads it to choose the scene; the
        // wait below confirms this by the scene's name.
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, level);
        Assert.True(GameEntry.Boot(host.Engine));
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == $"Level_1_{level}" && UIService.Instance is { IsFading: false }, 3f));
        FirstLevelLesson.Dismiss(host);
        host.Tap(270, 480);
        Assert.True(host.StepUntil(() => GameplayManager.Instance!.started, 2f));
        var manager = GameplayManager.Instance!;
        // The first level's lesson places from three times the level's distance.
        float lesson = level == 1 ? TutorialManager.PlacingDistanceFactor : 1f;

        // Too far: the first piece of the level lands beside its marker and stays out.
        var first = manager.currentStagePickables.OrderBy(p => manager.objectsInShape![p.Name].Transform.Position.Y).First();
        var firstMarker = manager.objectsInShape![first.Name];
        float firstReach = manager.PlacingDistance(first);
        Assert.InRange(firstReach, 0.3f, 1.2f * lesson);
        Set(first, firstMarker.Transform.Position + new Vector3(1.15f * firstReach, 0.02f, 0));
        host.StepSeconds(0.3f);
        Assert.DoesNotContain(first, manager.pickablesInGoal);

        while (!manager.isWinCalled)
        {
            // Remembered before any piece is placed, so the wait after the loop can tell that the
            // stage has moved on. The last stage has no successor and ends with the win instead.
            int stage = manager.currentStage;
            foreach (var piece in manager.currentStagePickables.OrderBy(p => manager.objectsInShape![p.Name].Transform.Position.Y).ToList())
            {
                var marker = manager.objectsInShape![piece.Name];
                // Off to the side by nine tenths of its reach, as an eager player drops it.
                Set(piece, marker.Transform.Position + new Vector3(0.9f * manager.PlacingDistance(piece), 0.02f, 0));
                Assert.True(host.StepUntil(() => piece.IsSnapped, 1f), $"{piece.Name} {0.9f * manager.PlacingDistance(piece)} off its marker did not count");
            }
            Assert.True(host.StepUntil(() => manager.currentStage > stage || manager.isWinCalled, 8f), $"stage {stage} did not complete");
        }
        Assert.Empty(host.Engine.Errors);

        static void Set(Pickable piece, Vector3 at)
        {
            // Speed left over from falling or from an earlier spot would carry the piece off its
            // marker, so motion and rotation are cleared with the move.
            piece.rb!.Velocity = Vector3.Zero;
            piece.rb.AngularVelocity = Vector3.Zero;
            piece.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        }
    }
}
