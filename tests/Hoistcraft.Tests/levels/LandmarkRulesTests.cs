/*
 * Plays small four-piece levels to check two landmark rules: a tower whose pieces must settle in
 * their numbered order, and a stone circle where one stone must settle before the others and lose
 * zones catch fallen stones. Level builds the stage, lets a Tower or Circle callback attach the
 * rule to the gameplay manager's object, then starts play and counts losses. Tests move pieces
 * with Place, which waits for the settle, and then step past PieceFlash.LoseDelay, because a loss
 * is counted only once the blink is over. The vacuum flag of the stub HUD is shared with the
 * running level, so a test can change it between two placements.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;
using Hoistcraft.Tests.Gameplay;

namespace Hoistcraft.Tests.levels;

/// <summary>The tower's numbered order and the stone circle's first stone and lose zones, played through the stage check.</summary>
public sealed class LandmarkRulesTests
{
    /// <summary>
    /// A stub HUD whose methods do nothing; only the vacuum flag matters, and tests flip it during
    /// play to switch the landmark rules off and on.
    /// </summary>
    private sealed class VacuumHud : IGameplayHud
    {
        public bool IsVacuumActive { get; set; }
        public void UpdateButtonsForGameplay() { }
        public void EnableVacuumButton() { }
        public void ShowMoveCloser() { }
    }

    /// <summary>
    /// Markers stand two units apart at x = -3, -1, 1 and 3, all at height 1.
    /// </summary>
    private static Vector3 Mark(int i) => new(-3 + 2 * i, 1, 0);

    /// <summary>A level of four floating pieces "P0" … "P3", one marker each; <paramref name="rules"/> adds the landmark's manager.</summary>
    private static LevelFixture Level(Action<LevelBuilder, Pickable[]> rules, out VacuumHud hud, out Func<int> lost)
    {
        var vacuum = new VacuumHud();
        var f = new LevelFixture(l =>
        {
            l.Shape("Stage", Enumerable.Range(0, 4).Select(i => ($"P{i}", Mark(i))).ToArray());
            var pieces = Enumerable.Range(0, 4).Select(i =>
            {
                // Each piece starts four units above its own marker, so none is settled until
                // Place moves it there.
                var piece = l.Piece($"P{i}", new Vector3(-3 + 2 * i, 5, 0));
                // A mesh to blink.
                var model = new SceneObject("model");
                model.Transform.SetParent(piece.Transform, false);
                model.AddComponent<MeshRenderer>().SharedMaterial = new Material(Color.White);
                return piece;
            }).ToArray();
            // Runs last in the build because the rules need the finished pieces. The ToArray above
            // matters too: a lazy sequence would build new pieces each time it was read.
            rules(l, pieces);
        });
        Hud.Current = vacuum;
        int losses = 0;
        // Subscribed before the tap and the first step, so a loss raised at the very start of play
        // would be counted as well.
        f.Manager.OnGameLost += () => losses++;
        f.Tap();
        f.Host.Step();
        hud = vacuum;
        // Handed out as a function because the count keeps changing after Level returns; a plain
        // int would stay frozen at its value here.
        lost = () => losses;
        return f;
    }

    /// <summary>
    /// Single makes a missing or doubled name fail here at once instead of testing the wrong piece.
    /// </summary>
    private static Pickable Piece(LevelFixture f, int i) => f.Manager.pickables.Single(p => p.Name == $"P{i}");

    /// <summary>Puts the piece on its marker and steps until it has settled there.</summary>
    private static void Place(LevelFixture f, int i)
    {
        // The wait ends on playedPuffVfx, so a piece that has already settled would pass it
        // without a new settle. Clear the flag before placing the same piece again.
        var piece = Piece(f, i);
        piece.Transform.Position = Mark(i);
        Assert.True(f.Host.StepUntil(() => piece.playedPuffVfx, 1f), $"P{i} did not settle");
    }

    /// <summary>
    /// Gives the pieces zero-based orders in array order, so P0 is due when nothing has been
    /// counted and P3 when three have. The manager sits on the gameplay manager's own object, which
    /// is where the tests look it up with GetComponent.
    /// </summary>
    private static EiffelOrderManager Tower(LevelBuilder l, Pickable[] pieces)
    {
        var tower = l.Manager.SceneObject.AddComponent<EiffelOrderManager>();
        tower.gameplayManager = l.Manager;
        tower.allPickablesOrder = pieces.Select((p, i) =>
        {
            var entry = p.SceneObject.AddComponent<OrderedPickable>();
            entry.pickable = p;
            entry.order = i;
            return entry;
        }).ToList();
        return tower;
    }

    /// <summary>
    /// A piece is in turn when its order equals the number of pieces counted before it, and a wrong
    /// piece is counted too. In "021", P0 meets count 0, P2 meets count 1 and loses, then P1 meets
    /// count 2 and loses again, giving "012".
    /// </summary>
    [Theory]
    // pieces in the order they settle, losses after each (once the blink is over)
    [InlineData("0123", "0000")]
    [InlineData("021", "012")]
    [InlineData("10", "12")]
    [InlineData("0132", "0012")]
    public void TowerPiecesOutOfTurnBlinkThenLoseAtEverySnapOutOfTurn(string snaps, string losses)
    {
        using var f = Level((l, p) => Tower(l, p), out _, out var lost);
        var tower = f.Manager.GetComponent<EiffelOrderManager>()!;
        for (int k = 0; k < snaps.Length; k++)
        {
            int i = snaps[k] - '0';
            int before = lost();
            Place(f, i);
            // The digits are running totals, so a piece is out of turn only where its digit
            // exceeds the losses so far.
            bool outOfTurn = losses[k] - '0' > before;
            if (outOfTurn)
            {
                // One step lets the blink start while the loss is still pending, so the loss count
                // must not have moved yet.
                f.Host.Step();
                Assert.True(Piece(f, i).GetComponent<PieceFlash>()?.IsOn, $"P{i} out of turn blinks");
                Assert.Equal(before, lost());
                Assert.Equal(Piece(f, i), tower.BrokenBy);
            }
            f.Host.StepSeconds(PieceFlash.LoseDelay + 0.1f);
            Assert.Equal(losses[k] - '0', lost());
            Assert.Equal(k + 1, tower.pickablesSnapped);
        }
        // A tower finished after a loss stays lost.
        Assert.Equal(snaps.Length == 4 && losses[^1] == '0', f.Manager.isWinCalled);
        Assert.Empty(f.Host.Engine.Errors);
    }

    [Fact]
    public void ATowerPieceSnappedTwiceCountsOnceAndSnapsUnderTheHoseAreNotCounted()
    {
        using var f = Level((l, p) => Tower(l, p), out var hud, out var lost);
        var tower = f.Manager.GetComponent<EiffelOrderManager>()!;
        Place(f, 0);
        Assert.True(tower.IsNext(Piece(f, 1)));
        // Knocked off and snapped again: the piece raises its settle again, but it was counted already.
        var first = Piece(f, 0);
        // Takes the piece out of the goal list and clears its flag, so that the PlayPuffVfx call
        // below stands for a fresh settle of the same piece.
        f.Manager.pickablesInGoal.Remove(first);
        first.playedPuffVfx = false;
        first.PlayPuffVfx();
        Assert.Equal(1, tower.pickablesSnapped);

        // P2 settles with the vacuum on and leaves the count at 1, so P1, whose order is 1, is
        // still in turn afterwards.
        hud.IsVacuumActive = true;
        Place(f, 2);
        Assert.Equal(1, tower.pickablesSnapped);
        hud.IsVacuumActive = false;
        Place(f, 1);
        f.Host.StepSeconds(PieceFlash.LoseDelay + 0.1f);
        Assert.Equal(0, lost());
        Assert.Equal(2, tower.pickablesSnapped);
        // The count goes on from the claw's: the fourth piece is only the third counted, out of turn.
        Assert.False(tower.IsNext(Piece(f, 3)));
        Place(f, 3);
        f.Host.StepSeconds(PieceFlash.LoseDelay + 0.1f);
        Assert.Equal(1, lost());
    }

    /// <summary>
    /// Makes P0 the stone that has to come first. Zones are optional, and passing none leaves an
    /// empty trigger list.
    /// </summary>
    private static StonehengeManager Circle(LevelBuilder l, Pickable[] pieces, params PickableTriggerNotifier[] zones)
    {
        var circle = l.Manager.SceneObject.AddComponent<StonehengeManager>();
        circle.gameplayManager = l.Manager;
        circle.firstToPositionPickable = pieces[0];
        circle.allPickables = pieces.ToList();
        circle.loseTriggers = zones.ToList();
        return circle;
    }

    /// <summary>
    /// Only the first settle and P0 itself are judged. In "12", P1 loses for opening the circle and
    /// P2 adds nothing, giving "11"; in "10", P1 loses for opening and P0 loses for coming second,
    /// giving "12".
    /// </summary>
    [Theory]
    // stones in the order they settle (P0 is the first stone), losses after each
    [InlineData("0123", "0000")]
    [InlineData("10", "12")]
    [InlineData("12", "11")]
    public void TheFirstStoneMustComeFirstAndNoOtherBeforeIt(string snaps, string losses)
    {
        using var f = Level((l, p) => Circle(l, p), out _, out var lost);
        var circle = f.Manager.GetComponent<StonehengeManager>()!;
        Assert.True(circle.MayGoNow(Piece(f, 0)));
        Assert.False(circle.MayGoNow(Piece(f, 1)));
        for (int k = 0; k < snaps.Length; k++)
        {
            Place(f, snaps[k] - '0');
            f.Host.StepSeconds(PieceFlash.LoseDelay + 0.1f);
            Assert.Equal(losses[k] - '0', lost());
        }
        Assert.Equal(snaps.Length, circle.pickablesSnapped);
    }

    /// <summary>
    /// With the vacuum off, opening with P2 would cost a loss; here neither stone is counted, so no
    /// loss follows.
    /// </summary>
    [Fact]
    public void UnderTheHoseTheFirstStoneRuleIsNotApplied()
    {
        using var f = Level((l, p) => Circle(l, p), out var hud, out var lost);
        var circle = f.Manager.GetComponent<StonehengeManager>()!;
        hud.IsVacuumActive = true;
        Place(f, 2);
        Place(f, 1);
        f.Host.StepSeconds(PieceFlash.LoseDelay + 0.1f);
        Assert.Equal(0, lost());
        Assert.Equal(0, circle.pickablesSnapped);
    }

    [Fact]
    public void TheLoseZonesFireOnceThenSwitchThemselvesOff()
    {
        // Assigned inside the build callback, which has run by the time Level returns, so the null
        // placeholders are not read.
        PickableTriggerNotifier left = null!, right = null!;
        using var f = Level((l, p) =>
        {
            PickableTriggerNotifier Zone(string name, float x)
            {
                var o = new SceneObject(name);
                o.Transform.Position = new Vector3(x, -1, 0);
                // A trigger box two units wide and one high, centred at y = -1, so it spans y from
                // -1.5 to -0.5, below the height-1 markers and well outside their row.
                var box = o.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(2, 1, 2);
                return o.AddComponent<PickableTriggerNotifier>();
            }
            left = Zone("LoseLeft", -8);
            right = Zone("LoseRight", 8);
            Circle(l, p, left, right);
        }, out _, out var lost);
        var circle = f.Manager.GetComponent<StonehengeManager>()!;
        // Settles the first stone properly, so that the one loss expected later can come only from
        // the zone.
        Place(f, 0);
        var fallen = Piece(f, 1);
        // The pieces float, so gravity has to be turned on before this one can drop from y = 1
        // into the left zone.
        fallen.rb!.UseGravity = true;
        fallen.Transform.Position = new Vector3(-8, 1, 0);
        Assert.True(f.Host.StepUntil(() => !left.SceneObject.ActiveSelf, 3f), "the zone saw the stone");
        // The right zone was not touched, yet it goes off as well: one hit closes the whole list.
        Assert.False(right.SceneObject.ActiveSelf);
        Assert.Equal(fallen, circle.BrokenBy);
        // BrokenBy is already set when the zone closes, but the blink is checked one step later.
        f.Host.Step();
        Assert.True(fallen.GetComponent<PieceFlash>()?.IsOn);
        f.Host.StepSeconds(PieceFlash.LoseDelay + 0.1f);
        Assert.Equal(1, lost());

        // Another stone falls where the other zone was: nothing more happens.
        var second = Piece(f, 2);
        second.rb!.UseGravity = true;
        second.Transform.Position = new Vector3(8, 1, 0);
        f.Host.StepSeconds(2f);
        // Falling below y = -1 proves the stone reached the right zone's place, so the unchanged
        // loss count is not just a stone that never got there.
        Assert.True(second.Transform.Position.Y < -1f);
        Assert.Equal(1, lost());
        Assert.Empty(f.Host.Engine.Errors);
    }
}
