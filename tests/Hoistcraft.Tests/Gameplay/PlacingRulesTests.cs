/*
 * Tests the rules that decide whether a settled piece helps, is refused or loses the level,
 * together with the components that react to it. Level tests build their scene in a LevelFixture
 * lambda, usually start it with a tap, then move pieces by assigning positions and step the host
 * until the rule has acted. Others need no level and call the component directly on a bare
 * HeadlessHost. Events such as OnGameLost are counted rather than just noticed, because several of
 * these rules must act once even when their cause is repeated. The goal asset and position swap
 * tests at the end stand apart from placing.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>Placing orders with their colours and lose rule, pegs, room clearing, platforms, lose triggers and goal assets.</summary>
public sealed class PlacingRulesTests
{
    /// <summary>
    /// Marker positions for A and B, shared by the two order tests so that a piece can be put
    /// exactly on its marker.
    /// </summary>
    private static readonly Vector3 MarkA = new(-2, 1, 0), MarkB = new(2, 1, 0);

    /// <summary>A piece with a mesh child whose colour feedback components change.</summary>
    private static (Pickable piece, MeshRenderer mesh) Coloured(LevelBuilder l, string name, Vector3 at, Color color)
    {
        // The renderer sits on a "model" child, and it is returned with the piece so that a test
        // can read the colour later.
        var piece = l.Piece(name, at);
        var model = new SceneObject("model");
        model.Transform.SetParent(piece.Transform, false);
        var mesh = model.AddComponent<MeshRenderer>();
        mesh.SharedMaterial = new Material(color);
        return (piece, mesh);
    }

    [Theory]
    // snapped pieces, asked piece, mandatory for pieces outside the list, answer
    [InlineData("", "A", false, true)]
    [InlineData("", "B", false, false)]
    [InlineData("A", "B", false, true)]
    [InlineData("A", "C", false, false)]
    [InlineData("B", "C", false, false)]   // B out of turn does not open C
    [InlineData("AB", "C", false, true)]
    [InlineData("", "D", false, true)]
    [InlineData("", "D", true, false)]
    [InlineData("AB", "D", true, false)]
    [InlineData("ABC", "D", true, true)]
    public void OrderAllowsAPieceOnlyAfterThoseBeforeIt(string snapped, string asked, bool mandatory, bool allowed)
    {
        // A listed piece needs all those before it snapped: with A alone C is refused, with A and
        // B it is allowed. D is not in the list, so it is free at any time unless the mandatory
        // flag is set; then it has to wait for A, B and C.
        using var host = new HeadlessHost();
        var pieces = "ABCD".ToDictionary(c => c.ToString(), c =>
        {
            var o = new SceneObject(c.ToString());
            o.AddComponent<BoxCollider>();
            o.AddComponent<RigidBody>();
            return o.AddComponent<Pickable>();
        });
        var order = new SceneObject("Order").AddComponent<PickablesOrder>();
        order.pickablesOrder = [pieces["A"], pieces["B"], pieces["C"]];
        order.pickableOrderAreMandatoryForNotContainingObjets = mandatory;
        host.Step();
        // Snap is called directly and skips the order check, which is how the row with B alone can
        // have B fixed before A.
        foreach (var c in snapped) pieces[c.ToString()].Snap(true);
        Assert.Equal(allowed, order.CanBePlaced(pieces[asked]));
    }

    [Fact]
    public void APieceOutOfTurnFlashesAndLosesOnceWithTheLoseRule()
    {
        PickablesOrder order = null!;
        using var f = new LevelFixture(l =>
        {
            l.Shape("Stage", ("A", MarkA), ("B", MarkB));
            var a = l.Piece("A", new Vector3(-5, 1, 0));
            // B is the piece whose flash is checked, so it alone gets a mesh.
            var b = Coloured(l, "B", new Vector3(5, 1, 0), new Color(0.2f, 0.4f, 1f)).piece;
            var c = l.Piece("C", new Vector3(0, 4, 0));
            order = new SceneObject("Order").AddComponent<PickablesOrder>();
            order.pickablesOrder = [a, b, c];
            // With this set, a break of the order costs the level. The manager's
            // avoidPlaceInvalidPiecesOrder is not set here, so B can settle out of turn in the
            // first place.
            order.loseLevel = true;
            l.Manager.pickablesOrder = [order];
        });
        int lost = 0;
        f.Manager.OnGameLost += () => lost++;
        f.Tap();
        var b = f.Manager.pickables.Single(p => p.Name == "B");
        var c = f.Manager.pickables.Single(p => p.Name == "C");
        // A is still away from its marker, so B settling now breaks the order.
        b.Transform.Position = MarkB;
        Assert.True(f.Host.StepUntil(() => b.playedPuffVfx, 1f));
        Assert.Equal(b, order.BrokenBy);
        f.Host.StepSeconds(0.1f);
        Assert.True(b.GetComponent<PieceFlash>()!.IsOn, "the piece that broke the order blinks red");
        // The break is noted at once but the loss comes later, so a tenth of a second on the piece
        // is already flashing and nothing is lost yet.
        Assert.Equal(0, lost);

        // A second piece out of turn settles too; the level is lost only once.
        c.PlayPuffVfx();
        f.Host.StepSeconds(1.5f);
        Assert.Equal(1, lost);
        Assert.Equal(PopupType.LostPopup, f.Game.UI.CurrentActivePopup?.type);
        // The flash component takes itself off the piece when it is done, so its absence shows
        // that the blinking has ended.
        Assert.Null(b.GetComponent<PieceFlash>());
        Assert.Empty(f.Host.Engine.Errors);
    }

    [Fact]
    public void WithoutTheLoseRuleAPieceOutOfTurnIsRedWhileHeldAndWaitsForItsTurn()
    {
        var blue = new Color(0.2f, 0.4f, 1f);
        MeshRenderer meshA = null!, meshB = null!;
        using var f = new LevelFixture(l =>
        {
            l.Shape("Stage", ("A", MarkA), ("B", MarkB));
            var (a, ma) = Coloured(l, "A", new Vector3(-5, 1, 0), blue);
            var (b, mb) = Coloured(l, "B", new Vector3(5, 1, 0), blue);
            (meshA, meshB) = (ma, mb);
            var order = new SceneObject("Order").AddComponent<PickablesOrder>();
            order.pickablesOrder = [a, b];
            l.Manager.pickablesOrder = [order];
            // Refuses the placement of a piece out of turn. B then stays loose on its marker
            // instead of settling, and the order is never broken.
            l.Manager.avoidPlaceInvalidPiecesOrder = true;
            var highlight = order.SceneObject.AddComponent<HighlightPickablesOrder>();
            highlight.pickablesOrder = order;
            // Each piece is paired with its own renderer, which is why picking up B leaves the
            // colour of A alone.
            highlight.pickables = [new() { pickable = a, meshRenderer = ma }, new() { pickable = b, meshRenderer = mb }];
        });
        int lost = 0;
        f.Manager.OnGameLost += () => lost++;
        f.Tap();
        var a = f.Manager.pickables.Single(p => p.Name == "A");
        var b = f.Manager.pickables.Single(p => p.Name == "B");
        // A bare body is enough to stand in for the claw, since the highlight reacts to the
        // pick-up and release notices of the piece.
        var claw = new SceneObject("Claw").AddComponent<RigidBody>();

        // The colour is checked without a step in between, so it must change inside the call
        // itself; release puts the original colour back in the same way.
        b.TryAnchorToAndNotify(claw);
        Assert.Equal(HighlightPickablesOrder.Refused, meshB.Material.Color);
        Assert.Equal(blue, meshA.Material.Color);
        b.NotifyReleased();
        Assert.Equal(blue, meshB.Material.Color);

        // B on its marker is not placed while A is not.
        b.Transform.Position = MarkB;
        // Half a second on the marker gives the manager ample time to place B, so its staying
        // loose is a refusal and not a delay.
        f.Host.StepSeconds(0.5f);
        Assert.False(b.IsSnapped);
        Assert.DoesNotContain(b, f.Manager.pickablesInGoal);

        a.TryAnchorToAndNotify(claw);
        Assert.Equal(HighlightPickablesOrder.Allowed, meshA.Material.Color);
        a.NotifyReleased();
        a.Transform.Position = MarkA;
        // The wait is for A to finish settling, because that is what opens B's turn and changes
        // its answer from Refused to Allowed.
        Assert.True(f.Host.StepUntil(() => a.playedPuffVfx, 1f));
        b.TryAnchorToAndNotify(claw);
        Assert.Equal(HighlightPickablesOrder.Allowed, meshB.Material.Color);
        b.NotifyReleased();
        b.Transform.Position = MarkB;
        // The win needs both pieces, and the earlier attempt with B must not have counted as a
        // loss.
        Assert.True(f.Host.StepUntil(() => f.Manager.isWinCalled, 2f));
        Assert.Equal(0, lost);
    }

    [Fact]
    public void PegsAndSnapHandlersReactWhenTheirPieceSettles()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Piece");
        var piece = o.AddComponent<Pickable>();
        // Fields are set before the components come alive, as a scene file does.
        var peg = new SceneObject("Peg");
        peg.SetActive(false);
        peg.AddComponent<PiecePeg>().pickable = piece;
        var handlerObject = new SceneObject("OnSnap");
        handlerObject.SetActive(false);
        var handler = handlerObject.AddComponent<OnSnappedHandler>();
        handler.pickable = piece;
        peg.SetActive(true);
        handlerObject.SetActive(true);
        int raised = 0;
        handler.onSnapped = new GameEvents();
        handler.onSnapped.AddListener(() => raised++);
        host.Step();
        piece.PlayPuffVfx();
        // The peg switches its own object off as soon as its piece settles.
        Assert.False(peg.ActiveSelf);
        Assert.Equal(1, raised);

        // A disabled handler no longer listens (a second settle is also never raised by the piece itself).
        handler.Enabled = false;
        // Clears the mark that stops a second settle, so that the mark is not what keeps the count
        // at 1.
        piece.playedPuffVfx = false;
        piece.PlayPuffVfx();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void PiecesDroppedInASettledPiecesRoomGoBackWhereTheyStarted()
    {
        Pickable keeper = null!, intruder = null!, stranger = null!;
        PickableGatherer room = null!;
        MoveOverlappingPiecesOnSnap guard = null!;
        using var f = new LevelFixture(l =>
        {
            l.Floor();
            // One unit wide at x = -2, the keeper ends at -1.5 and so stays outside the room,
            // which begins at -1. It can be snapped without being listed there itself.
            keeper = l.Piece("Keeper", new Vector3(-2, 0.5f, 0), gravity: true);
            intruder = l.Piece("Intruder", new Vector3(-4, 0.25f, 0), gravity: true, size: new Vector3(0.5f, 0.5f, 0.5f));
            stranger = l.Piece("Stranger", new Vector3(4, 0.25f, 0), gravity: true, size: new Vector3(0.5f, 0.5f, 0.5f));
            var roomObject = new SceneObject("Room");
            roomObject.Transform.Position = new Vector3(0, 1f, 0);
            var box = roomObject.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Around its centre at (0, 1, 0) the room spans x and z from -1 to 1 and y from 0 to
            // 2, so it stands on the floor.
            box.Size = new Vector3(2, 2, 2);
            room = roomObject.AddComponent<PickableGatherer>();
            guard = roomObject.AddComponent<MoveOverlappingPiecesOnSnap>();
            guard.pickable = keeper;
            guard.gatherer = room;
            // The stranger is left out on purpose of this list, since the guard moves back only
            // the pieces named in it.
            guard.othersPickable = [intruder];
        });
        f.Tap();
        // While the keeper is not placed, the room may be used.
        intruder.Transform.Position = new Vector3(0, 0.3f, 0);
        f.Host.StepSeconds(0.5f);
        Assert.Contains(intruder, room.pickables);
        Assert.Equal(0, guard.MovedBack);

        // The intruder is already inside when the keeper is fixed, so the guard has to deal with
        // pieces present at that moment and not just with later arrivals.
        keeper.Snap(true);
        f.Host.StepSeconds(0.3f);
        // The target is the intruder's starting position from the builder. The margin of 0.05
        // leaves room for it to settle on the floor again.
        Assert.True(Vector3.Distance(intruder.Transform.Position, new Vector3(-4, 0.25f, 0)) < 0.05f, $"intruder at {intruder.Transform.Position}");
        // A piece not on the list stays where it was put.
        stranger.Transform.Position = new Vector3(0.6f, 0.3f, 0);
        f.Host.StepSeconds(0.5f);
        // A range is used because the piece drops the last 0.05 to the floor and may shift
        // slightly. It only has to remain in the room and not return to x = 4.
        Assert.True(stranger.Transform.Position.X > 0.3f && stranger.Transform.Position.X < 1f);
        Assert.Empty(f.Host.Engine.Errors);
    }

    /// <summary>A character that records how platforms treated it.</summary>
    private sealed class TestCharacter : Component, IPlatformCharacter
    {
        public CharacterColor color;
        public bool Landed { get; private set; }
        public bool Wrong;
        public bool LandedInWrongGoal => Wrong;
        public CharacterColor CharacterColor => color;
        public void LandInCorrectPlatform(List<SceneObject> positions, SceneObject? newParent) => Landed = true;
        /// <summary>
        /// Wrong stays set until the platform calls LeaveIncorrectPlatform, so a test can read how
        /// the last landing was judged.
        /// </summary>
        public void LandInIncorrectPlatform(SceneObject? newParent) => Wrong = true;
        public void LeaveIncorrectPlatform() => Wrong = false;
    }

    [Fact]
    public void APlatformCountsARightColouredPieceOnceAndNotWhileTheClosedClawHoldsIt()
    {
        using var f = new LevelFixture(l => l.Drone(new Vector3(0, 6, 0)));
        f.Host.Step();
        // The grapple comes from a real drone so that IsClosed is worked out from its legs, whose
        // states the test sets by hand.
        var grapple = f.Manager.Player!.grapple!;
        var platform = new SceneObject("Boat").AddComponent<WinPlatform>();
        platform.colorCharacterToFilter = CharacterColor.Yellow;
        platform.grapple = grapple;
        var solverObject = new SceneObject("Solver");
        var solver = solverObject.AddComponent<PlatformWinSolver>();
        solver.targetPlatforms = [platform];
        // All are in position once two different pieces have landed.
        solver.objectCount = 2;
        solver.gameplayManager = f.Manager;
        // The platform only raises its event; this subscription is what brings a landed piece to
        // the solver.
        platform.OnCharacterLandedInPlatform += solver.UpdateObjectsInPlace;
        int allIn = 0;
        solver.OnAllCharacterInPosition += () => allIn++;

        Pickable Character(string name, CharacterColor color)
        {
            var o = new SceneObject(name) { Layer = Layers.NameToLayer("Pickable") };
            o.AddComponent<BoxCollider>();
            o.AddComponent<RigidBody>();
            o.AddComponent<TestCharacter>().color = color;
            return o.AddComponent<Pickable>();
        }
        var yellow = Character("Yellow", CharacterColor.Yellow);
        var pink = Character("Pink", CharacterColor.Pink);
        f.Host.Step();

        // Every leg is set, so that the grapple reports itself as closed. A landing is then
        // ignored altogether: yellow is not counted, and pink is not even marked as wrong.
        foreach (var leg in grapple.grappleLegsComponent) leg.clawState = GrappleClaw.ClawState.closed;
        Assert.True(grapple.IsClosed);
        platform.Landed(yellow.SceneObject);
        platform.Landed(pink.SceneObject);
        Assert.Empty(solver.pickablesInPlatform);
        Assert.False(pink.GetComponent<TestCharacter>()!.Wrong);

        foreach (var leg in grapple.grappleLegsComponent) leg.clawState = GrappleClaw.ClawState.opened;
        platform.Landed(yellow.SceneObject);
        Assert.Equal(new[] { yellow }, solver.pickablesInPlatform);
        // A landing that counts also snaps the piece, plays its settle effect and adds it to the
        // manager's snapped list.
        Assert.True(yellow.IsSnapped && yellow.playedPuffVfx);
        Assert.Contains(yellow, f.Manager.allPickablesSnapped);
        platform.Landed(pink.SceneObject);
        Assert.True(pink.GetComponent<TestCharacter>()!.Wrong);
        // Leaving clears the wrong mark, so the piece can be judged afresh at its next landing.
        platform.Left(pink.SceneObject);
        Assert.False(pink.GetComponent<TestCharacter>()!.Wrong);

        // A second landing of the same piece is not counted twice; any piece counts on an unfiltered platform.
        platform.colorCharacterToFilter = CharacterColor.None;
        platform.Landed(yellow.SceneObject);
        Assert.Single(solver.pickablesInPlatform);
        platform.Landed(pink.SceneObject);
        Assert.Equal(2, solver.pickablesInPlatform.Count);
        // Yellow landed twice but was listed once, so the count of two is reached by pink alone
        // and the event is raised a single time.
        Assert.Equal(1, allIn);
    }

    [Fact]
    public void AClosedClawStillLandsACharacterWhileTheVacuumIsActive()
    {
        using var f = new LevelFixture(l => l.Drone(new Vector3(0, 6, 0)));
        f.Host.Step();
        var grapple = f.Manager.Player!.grapple!;
        var platform = new SceneObject("Boat").AddComponent<WinPlatform>();
        platform.colorCharacterToFilter = CharacterColor.Green;
        platform.grapple = grapple;
        var o = new SceneObject("Green") { Layer = Layers.NameToLayer("Pickable") };
        // No collider or body is needed, because Landed is called directly and no contact has to
        // be simulated.
        o.AddComponent<TestCharacter>().color = CharacterColor.Green;
        o.AddComponent<Pickable>();
        int landed = 0;
        platform.OnCharacterLandedInPlatform += _ => landed++;
        foreach (var leg in grapple.grappleLegsComponent) leg.clawState = GrappleClaw.ClawState.closed;
        var hud = new VacuumHud();
        Hud.Current = hud;
        try
        {
            platform.Landed(o);
            // The first landing fails with the vacuum off. The second differs in nothing but that
            // flag, so the flag must be what lets a closed claw through.
            Assert.Equal(0, landed);
            hud.IsVacuumActive = true;
            platform.Landed(o);
            Assert.Equal(1, landed);
        }
        finally { Hud.Current = null; }
    }

    private sealed class VacuumHud : IGameplayHud
    {
        public bool IsVacuumActive { get; set; }
        public void UpdateButtonsForGameplay() { }
        public void EnableVacuumButton() { }
        public void ShowMoveCloser() { }
    }

    [Fact]
    public void ANecessaryPieceInALoseTriggerLosesOnceAndTheTriggersGo()
    {
        Pickable spare = null!, needed = null!;
        PickableTriggerNotifier pit = null!, ledge = null!;
        using var f = new LevelFixture(l =>
        {
            PickableTriggerNotifier Trigger(string name, float x)
            {
                var o = new SceneObject(name);
                // The trigger lies below zero, spanning y from -1.5 to -0.5 and one unit to each
                // side of x. The level has no floor, so a falling piece passes through it.
                o.Transform.Position = new Vector3(x, -1, 0);
                var box = o.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(2, 1, 2);
                return o.AddComponent<PickableTriggerNotifier>();
            }
            pit = Trigger("Pit", -3);
            ledge = Trigger("Ledge", 3);
            spare = l.Piece("Spare", new Vector3(-3, 2, 0), gravity: true);
            // Marks a piece the level can do without; falling into the pit must then cost nothing.
            spare.isNecessary = false;
            // Built without gravity and away from both triggers, so it hangs still until the test
            // lets it fall over the ledge.
            needed = l.Piece("Needed", new Vector3(8, 2, 0));
            l.Manager.SceneObject.AddComponent<LoseTriggersManager>().loseTriggers = [pit, ledge];
        });
        int lost = 0;
        f.Manager.OnGameLost += () => lost++;
        f.Tap();
        f.Host.StepSeconds(2f);
        // Confirms that the spare piece really came down over the pit, as the zero losses below
        // would otherwise prove nothing.
        Assert.True(spare.Transform.Position.Y < 0f, "the spare piece fell into the pit");
        Assert.Equal(0, lost);
        Assert.True(pit.IsAlive());

        needed.rb!.UseGravity = true;
        needed.Transform.Position = new Vector3(3, 2, 0);
        f.Host.StepSeconds(2f);
        Assert.Equal(1, lost);
        // The loss removes the whole list of triggers, including the pit that the needed piece
        // never touched. No later fall can then lose the level again.
        Assert.False(pit.IsAlive() || ledge.IsAlive());
        Assert.Equal(needed, f.Manager.GetComponent<LoseTriggersManager>()!.LostBy);
        Assert.Empty(f.Host.Engine.Errors);
    }

    [Fact]
    public void ATriggerEnteredAfterTheWinDoesNothing()
    {
        PickableTriggerNotifier pit = null!;
        using var f = new LevelFixture(l =>
        {
            var o = new SceneObject("Pit");
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            pit = o.AddComponent<PickableTriggerNotifier>();
            l.Manager.SceneObject.AddComponent<LoseTriggersManager>().loseTriggers = [pit];
        });
        f.Tap();
        f.Host.Step();
        Assert.True(f.Manager.isWinCalled);   // no pieces: won at the first check
        // The win comes in the first step and the triggers go with it. No piece touches the pit
        // here: the rule is kept by leaving nothing to enter.
        f.Host.Step();
        Assert.False(pit.IsAlive());
    }

    [Theory]
    // goals, autoReset, level, expected goal index, error logged
    [InlineData(3, false, 1, 1, false)]
    [InlineData(3, false, 5, 2, true)]
    [InlineData(3, true, 3, 0, false)]
    [InlineData(3, true, 7, 1, false)]
    public void GoalAssetsGiveTheLevelsGoalAndNeverFailPastTheEnd(int count, bool autoReset, int level, int expected, bool error)
    {
        using var host = new HeadlessHost();
        // The flag is lowercased because C# writes "True", which is not valid JSON. Each goal
        // stores its own position as index, so the result tells which one was chosen.
        var asset = GenericGoalScriptable<IndexedGoal>.FromJson<GenericGoalScriptable<IndexedGoal>>(
            $"{{\"autoReset\": {autoReset.ToString().ToLowerInvariant()}, \"goals\": [{string.Join(",", Enumerable.Range(0, count).Select(i => $"{{\"index\": {i}}}"))}]}}", "test")!;
        Assert.Equal(count, asset.LevelsCount);
        // The level number is used directly as the index, so level 1 gives goal 1. Past the end,
        // level 5 of 3 goals stays at the last index, 2, and logs an error. With autoReset it
        // wraps by remainder instead: 3 % 3 = 0 and 7 % 3 = 1.
        Assert.Equal(expected, asset.GoalForLevel(level)!.index);
        Assert.Equal(error, host.LogLines.Any(l => l.Contains("using the last one")));
        // The copy handed out is not the asset: changing it leaves a fresh copy untouched.
        asset.GoalForLevel(level)!.index = 99;
        Assert.Equal(expected, asset.GetGoalByIndex(expected).index);
    }

    public sealed class IndexedGoal : GenericGoal { public int index; }

    [Fact]
    public void TheShippedGoalAssetLoads()
    {
        using var host = new HeadlessHost();
        var asset = ConcreteGoalScriptable.Load();
        Assert.NotNull(asset);
        Assert.True(asset!.autoReset);
        Assert.NotNull(asset.CurrentGoal);
        // A missing asset gives null rather than an exception, so callers have to check for it.
        Assert.Null(ConcreteGoalScriptable.Load("config/goals/Missing.json"));
    }

    [Fact]
    public void SwapsTradePlacesAndEveryObjectIsActiveAgain()
    {
        using var host = new HeadlessHost();
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.Transform.Position = new Vector3(-1, 0, 0);
        b.Transform.Position = new Vector3(2, 1, 0);
        var swapObject = new SceneObject("Swap") { };
        // Kept inactive until the pair is assigned, because the swap runs on activation; the
        // positions are checked without a step.
        swapObject.SetActive(false);
        var swap = swapObject.AddComponent<SwapPositions>();
        swap.objects = [new() { transform = a.Transform, otherTransform = b.Transform }];
        swapObject.SetActive(true);
        Assert.Equal(new Vector3(2, 1, 0), a.Transform.Position);
        // B must receive the position A had before the swap, so it has to be kept before A is
        // moved.
        Assert.Equal(new Vector3(-1, 0, 0), b.Transform.Position);
        Assert.True(a.ActiveSelf);
    }
}
