/*
 * Checks how a vacuum hose takes in pieces, together with the helpers around it: the distance
 * check, the coconut zone, the drone's floor and the hose head. HoseBed holds the common scene, in
 * which a VacuumDistanceCalculator on the piece watches the way to the hose. Once the piece is in
 * reach the calculator switches itself off, and the hose holds the piece, pulls it to its slot and
 * removes its body. Tests follow this through the calculator's Enabled, the body's IsKinematic and
 * the piece's parent while they step the host. The drag, floor and hose head tests build scenes of
 * their own.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;
using Hoistcraft.Tests.Gameplay;

namespace Hoistcraft.Tests.levels;

/// <summary>The hose's rules on small scenes built in code: suction distance, the pull-in, drops, floors and the hose head.</summary>
public sealed class VacuumHoseTests
{
    /// <summary>A bare scene holding a shown hose at the origin with one slot, and a loose piece.</summary>
    private sealed class HoseBed : IDisposable
    {
        public readonly HeadlessHost Host;
        /// <summary>
        /// These three are filled by the scene callback, which runs during LoadSceneNow, so they
        /// are set by the time the constructor returns.
        /// </summary>
        public vacuum_hose Hose = null!;
        public Pickable Piece = null!;
        public VacuumDistanceCalculator Calc = null!;

        public HoseBed(Vector3 piecePosition, bool developmentBuild = false, Action<HoseBed>? build = null)
        {
            Host = new HeadlessHost(developmentBuild: developmentBuild);
            Host.Engine.RegisterScene("VacuumBed", _ =>
            {
                var drone = new SceneObject("Drone");
                var hoseObject = new SceneObject(vacuum_hose.HoseObjectName);
                hoseObject.Transform.SetParent(drone.Transform, false);
                Hose = hoseObject.AddComponent<vacuum_hose>();
                Hose.isActiveAngle = false;
                var slot = new SceneObject("Slot_0");
                slot.Transform.SetParent(hoseObject.Transform, false);
                // The slot hangs 1 unit below the hose, so a piece that was pulled in ends at the
                // local position (0, -1, 0).
                slot.Transform.LocalPosition = new Vector3(0, -1f, 0);
                Hose.cubeTargetPosition = [slot.Transform];
                Piece = MakePiece("Piece", piecePosition);
                Calc = Piece.SceneObject.AddComponent<VacuumDistanceCalculator>();
                Calc.objVacuum = hoseObject.Transform;
                Calc.objToMove = Piece.SceneObject;
                // The extra setup runs when hose, piece and calculator exist but before the test
                // takes its first step, so it can change flags ahead of the first distance check.
                build?.Invoke(this);
            });
            Host.Engine.LoadSceneNow("VacuumBed");
        }

        public static Pickable MakePiece(string name, Vector3 position)
        {
            var o = new SceneObject(name) { Layer = Layers.NameToLayer("Pickable") };
            o.Transform.Position = position;
            var rb = o.AddComponent<RigidBody>();
            // Nothing supports the piece, so without gravity it stays exactly where it was put,
            // and any movement is the hose's doing.
            rb.UseGravity = false;
            o.AddComponent<BoxCollider>();
            return o.AddComponent<Pickable>();
        }

        /// <summary>
        /// The piece becomes a child of the hose itself and not of the slot, which only marks the
        /// place.
        /// </summary>
        public bool InHose => Piece.Transform.Parent == Hose.Transform;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The rule has a jump in it: 75 percent keeps the full 5 units, while 76 percent is applied
    /// and gives only 3.8. From 100 percent upwards the reach is the base or more.
    /// </summary>
    [Theory]
    [InlineData(75, 5f)]        // a factor of 0.75 leaves the base distance
    [InlineData(76, 3.8f)]      // the base 5 × 0.76
    [InlineData(150, 7.5f)]
    [InlineData(100, 5f)]
    public void SuctionPowerScalesTheDistanceOnlyAboveThreeQuarters(int power, float expected)
    {
        using var bed = new HoseBed(new Vector3(20, 0, 0), developmentBuild: true);
        // Only this row writes the base distance. The other rows rest on the calculator's default,
        // which their expected values require to be 5.
        if (power == 76) bed.Calc.distanceToMeasure = 5f;
        StoredSettings.SetInt(VacuumDistanceCalculator.SuckPowerKey, power);
        // A newly stored power takes effect through this call. The value is a whole percentage, so
        // 150 becomes a multiplier of 1.5.
        bed.Calc.RecalculateSuckDistance();
        Assert.Equal(expected, bed.Calc.finalDistanceToMeasure, 4);
        Assert.Equal(power / 100f, bed.Calc.distanceMultiplier, 4);
        Assert.True(bed.Host.LogContains("Final Vacuum Power : " + expected), string.Join("\n", bed.Host.LogLines));
    }

    [Fact]
    public void TheSuctionPowerLineIsWrittenOnlyInADevelopmentBuild()
    {
        using var bed = new HoseBed(new Vector3(20, 0, 0));
        bed.Calc.RecalculateSuckDistance();
        Assert.False(bed.Host.LogContains("Final Vacuum Power"));
    }

    [Fact]
    public void APieceWithinReachIsHeldThenPulledIntoItsSlotAndLosesItsBody()
    {
        // The distance to the hose is √(3² + 2²) ≈ 3.6, within the default reach of 5.
        using var bed = new HoseBed(new Vector3(3, -2, 0));
        // A single step is enough for the check to fire. It then turns itself off and freezes the
        // body, so the piece cannot be taken twice or drift during the hold.
        bed.Host.Step();
        Assert.False(bed.Calc.Enabled);
        Assert.False(bed.Calc.isCheckInUpdate);
        Assert.True(bed.Piece.rb!.IsKinematic);
        Assert.False(bed.Piece.rb.UseGravity);
        // The slot was created without a body, so the one found here was added when the piece was
        // taken.
        var slotBody = bed.Hose.cubeTargetPosition[0].GetComponent<RigidBody>();
        Assert.NotNull(slotBody);
        Assert.True(slotBody!.IsKinematic);                        // the object's settings, kept by the slot
        // The piece must not have moved after 0.45 s, and 0.6 s later it must sit in its slot. A
        // change to the hold or the pull time has to stay within these two limits.
        bed.Host.StepSeconds(0.45f);
        Assert.False(bed.InHose);                                  // the hold
        Assert.Equal(new Vector3(3, -2, 0), bed.Piece.Transform.Position);
        bed.Host.StepSeconds(0.6f);
        Assert.True(bed.InHose);
        Assert.Equal(new Vector3(0, -1, 0), bed.Piece.Transform.LocalPosition);
        // The body is looked for one step after the piece has arrived, so that its removal has had
        // a frame to take effect.
        bed.Host.Step();
        Assert.Null(bed.Piece.GetComponent<RigidBody>());
    }

    [Theory]
    [InlineData("selectable")]   // already on its selective goal
    [InlineData("kinematic")]    // no body the hose could take
    public void APieceThatFailsTheTestIsNotPulledIn(string why)
    {
        using var bed = new HoseBed(new Vector3(2, 0, 0), build: b =>
        {
            if (why == "selectable") b.Piece.isSelectable = true;
            else b.Piece.SceneObject.GetComponent<RigidBody>()!.IsKinematic = true;
        });
        // Waits longer than the 1.05 s in which a piece that passes the test is held and pulled
        // in.
        bed.Host.StepSeconds(1.5f);
        // The check is spent even though the hose refused the piece: it is off and does not try
        // again on the next step.
        Assert.False(bed.Calc.Enabled);                            // the check fired
        Assert.False(bed.InHose);
        Assert.Equal(new Vector3(2, 0, 0), bed.Piece.Transform.Position);
        // The refusal leaves the body as it was: still kinematic where the setup made it so, and
        // still free in the other case.
        Assert.Equal(why == "kinematic", bed.Piece.rb!.IsKinematic);
    }

    [Fact]
    public void AGoalAchievedPieceOrAHiddenHoseSucksNothing()
    {
        using var bed = new HoseBed(new Vector3(2, 0, 0), build: b => b.Piece.isGoalAchieved = true);
        bed.Host.Step(5);
        // Unlike a refused piece, a piece whose goal is achieved leaves the check armed, so it can
        // still fire later.
        Assert.True(bed.Calc.Enabled);
        // One obstacle is lifted as the other is put in place, so the next steps test the hidden
        // hose alone.
        bed.Piece.isGoalAchieved = false;
        bed.Hose.SceneObject.SetActive(false);
        bed.Host.Step(5);
        Assert.True(bed.Calc.Enabled);
        bed.Hose.SceneObject.SetActive(true);
        // With both obstacles gone, the same piece at 2 units is taken in one step, which shows
        // that only they had held it back.
        bed.Host.Step();
        Assert.False(bed.Calc.Enabled);
    }

    [Fact]
    public void AVoxelTerrainIsClearedInBatchesOfAHundredThenTheObjectMoves()
    {
        SceneObject terrain = null!;
        using var bed = new HoseBed(new Vector3(20, 0, 0), build: b =>
        {
            terrain = new SceneObject("voxel_terrain_big");
            for (int i = 0; i < 250; i++) new SceneObject("cell" + i).Transform.SetParent(terrain.Transform, false);
            b.Hose.pickableObstacleObjectChild = [terrain];
        });
        int Active() => terrain.Transform.Children.Count(c => c.SceneObject.ActiveSelf);
        // The piece lies 20 units away, out of reach of its own check, so this call alone starts
        // the work. It clears the first hundred cells before it returns (250 - 100 = 150), and
        // each step takes another batch, the last of only 50.
        bed.Hose.SuckObject(bed.Piece.SceneObject, bed.Piece.SceneObject, 0, false);
        Assert.Equal(150, Active());
        bed.Host.Step();
        Assert.Equal(50, Active());
        bed.Host.Step();
        Assert.Equal(0, Active());
        Assert.False(bed.Piece.rb!.IsKinematic);                   // the 0.1 s wait after the walk
        // The wait of 0.1 s starts after the last batch, and 0.12 s is just enough to see the body
        // taken over.
        bed.Host.StepSeconds(0.12f);
        Assert.True(bed.Piece.rb.IsKinematic);
        Assert.True(bed.Host.LogContains("voxel terrain = Piece : voxel_terrain_big"));
        Assert.True(bed.Host.LogContains("terrain = 250"));
    }

    private sealed class Dirt : Component, IVacuumDirtPile
    {
        public int Cleared;
        public void clearDirtPile() => Cleared++;
    }

    /// <summary>
    /// One method serves both interfaces, so a hose that asked through each of them would bring the
    /// counter to 2.
    /// </summary>
    private sealed class Dust : Component, IVacuumShovelDust, IVacuumBarnDust
    {
        public int Cleared;
        public void OnDisableDustInScreen() => Cleared++;
    }

    [Fact]
    public void ObstaclesNamedInTheTappedObjectAreClearedThroughTheirInterfaces()
    {
        Dirt pile = null!, other = null!;
        Dust dust = null!;
        using var bed = new HoseBed(new Vector3(20, 0, 0), build: b =>
        {
            pile = new SceneObject("Pile").AddComponent<Dirt>();
            other = new SceneObject("Mound").AddComponent<Dirt>();
            dust = new SceneObject("Dust").AddComponent<Dust>();
            b.Hose.pickableObstacleObjectChild = [pile.SceneObject, other.SceneObject, dust.SceneObject];
        });
        // The tapped object lends only its name, while the piece to be moved is passed separately.
        // The name contains Pile and Dust but not Mound, which decides what gets cleared.
        var tap = new SceneObject("Pile_Dust_Piece");
        bed.Hose.SuckObject(tap, bed.Piece.SceneObject, 0, false);
        bed.Host.StepSeconds(0.3f);
        Assert.Equal(1, pile.Cleared);
        Assert.Equal(0, other.Cleared);                            // not part of the tapped name
        Assert.Equal(1, dust.Cleared);                             // the shovel's dust; the barn's is not asked too
        Assert.True(bed.Piece.rb!.IsKinematic);
    }

    [Fact]
    public void ADroppedObjectCannotBeSuckedAgainDuringTheFirstSecond()
    {
        // The piece lies 2 units from the hose, well within reach, so nothing but the switched-off
        // check keeps it from being taken.
        using var bed = new HoseBed(new Vector3(2, 0, 0), build: b => b.Calc.isCheckInUpdate = false);
        bed.Calc.Enabled = false;
        // The component is enabled at once, but the distance check is armed only after a second.
        // Enabled alone therefore does not mean that the piece can be sucked in.
        bed.Calc.ChangedCheckUpdate();
        Assert.True(bed.Calc.Enabled);
        bed.Host.StepSeconds(0.95f);
        Assert.True(bed.Calc.Enabled);
        Assert.False(bed.Piece.rb!.IsKinematic);
        // This brings the total to 1.05 s, just past the delay, and the check fires.
        bed.Host.StepSeconds(0.1f);
        Assert.False(bed.Calc.Enabled);
        Assert.True(bed.Piece.rb.IsKinematic);
    }

    [Fact]
    public void DisablingTheCheckCancelsAPendingReArm()
    {
        using var bed = new HoseBed(new Vector3(2, 0, 0), build: b => b.Calc.isCheckInUpdate = false);
        bed.Calc.ChangedCheckUpdate();
        // Switching the component off has to drop the pending delay too. Otherwise the flag would
        // turn true after a second, within the 1.2 s waited here.
        bed.Calc.Enabled = false;
        bed.Host.StepSeconds(1.2f);
        Assert.False(bed.Calc.isCheckInUpdate);
    }

    [Fact]
    public void TheCoconutZoneWithNoDropPointWalksEveryObjectAndMovesNone()
    {
        VacuumColliderHandler_6_5 zone = null!;
        Pickable second = null!;
        using var bed = new HoseBed(new Vector3(20, 0, 0), build: b =>
        {
            second = HoseBed.MakePiece("Coco (2)", new Vector3(25, 0, 0));
            zone = new SceneObject("CocoZone").AddComponent<VacuumColliderHandler_6_5>();
            zone.lstRightObject = [b.Piece.Transform, second.Transform];
            zone.baseDelay = 0.2f;
            // Static placing is on, but no spot has been added to the zone, so there is no place
            // to drop anything.
            zone.shouldStaticPlace = true;
        });
        bed.Host.Step();
        // The routine is stepped by hand and not by the engine, so its waits take no time and each
        // MoveNext that returns true counts as one of them.
        var walk = zone.Release();
        int steps = 0;
        while (walk.MoveNext()) steps++;
        Assert.Equal(2, steps);                                    // one wait per object
        Assert.Equal(new Vector3(20, 0, 0), bed.Piece.Transform.Position);
        Assert.Equal(new Vector3(25, 0, 0), second.Transform.Position);
        Assert.False(bed.Piece.rb!.IsKinematic);
        Assert.Equal(0.72f, second.distanceToAutoPlaceShape);
    }

    [Fact]
    public void TheCoconutZoneKeepsOnlyThePyramidSpotsOnce()
    {
        using var host = new HeadlessHost();
        host.Engine.RegisterScene("Coco", _ => { });
        host.Engine.LoadSceneNow("Coco");
        var zone = new SceneObject("Zone").AddComponent<VacuumColliderHandler_6_5>();
        // Of the three names tried, only this one is accepted. It is added twice and must be
        // listed once.
        var spot = new SceneObject("Coco (6)").Transform;
        zone.AddTransformToList(spot);
        zone.AddTransformToList(spot);
        zone.AddTransformToList(new SceneObject("Coco (8)").Transform);
        // The name ends in a space and is not taken into the list.
        zone.AddTransformToList(new SceneObject("Coco (5) ").Transform);
        Assert.Equal([spot], zone.staticPlace);
        // One removal must empty the list, which would fail if the second add had left a
        // duplicate.
        zone.RemoveTransformFromList(spot);
        Assert.Empty(zone.staticPlace);
    }

    /// <summary>
    /// The objects are the same in every row and only the scene name differs, so the name alone
    /// picks the drag value and decides whether the body is steadied.
    /// </summary>
    [Theory]
    [InlineData("Level_5_4", 20f, true)]
    [InlineData("Level_7_4", 20f, true)]
    [InlineData("Level_4_2", 15f, true)]
    [InlineData("Level_7_3", 15f, true)]
    [InlineData("Level_3_1", 9f, false)]
    [InlineData("Level_6_5", 9f, false)]
    [InlineData("Level_1_2", 9f, false)]
    public void TheDragValueFollowsTheScene(string scene, float drag, bool steadied)
    {
        using var host = new HeadlessHost();
        RigidBody rb = null!;
        VacuumDistanceCalculator calc = null!;
        host.Engine.RegisterScene(scene, _ =>
        {
            var o = new SceneObject("Piece");
            rb = o.AddComponent<RigidBody>();
            // A known starting value shows whether the body was touched: steadied scenes raise it
            // to 5, and the others must leave it at 0.5.
            rb.AngularDrag = 0.5f;
            calc = o.AddComponent<VacuumDistanceCalculator>();
        });
        host.Engine.LoadSceneNow(scene);
        Assert.Equal(drag, calc.GetDragValue());
        Assert.Equal(steadied ? 5f : 0.5f, rb.AngularDrag);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: ten children still use the lower floor of 2,
    /// and the eleventh switches to 4.
    /// </summary>
    [Theory]
    [InlineData(10, 2f)]
    [InlineData(11, 4f)]
    public void TheFloorRisesOnceTheHoseHoldsMoreThanTenChildren(int children, float floor)
    {
        using var host = new HeadlessHost();
        Transform drone = null!;
        host.Engine.RegisterScene("Floor", _ =>
        {
            drone = new SceneObject("Drone").Transform;
            // The drone starts below both floors, so it has to be lifted in either row, with x and
            // z unchanged.
            drone.Position = new Vector3(1, 0.5f, 0.3f);
            var hose = new SceneObject(vacuum_hose.HoseObjectName);
            for (int i = 0; i < children; i++) new SceneObject("c" + i).Transform.SetParent(hose.Transform, false);
            var c = hose.AddComponent<VacuumPositionConstraint>();
            c.player = drone;
            c.minYPositionWithoutPick = 2f;
            c.minYPositionWithPick = 4f;
        });
        host.Engine.LoadSceneNow("Floor");
        host.Step();
        Assert.Equal(new Vector3(1, floor, 0.3f), drone.Position);
        // A height of 9 is above both floors. The constraint is a lower bound only and must not
        // pull the drone down.
        drone.Position = new Vector3(1, 9f, 0.3f);
        host.Step();
        Assert.Equal(9f, drone.Position.Y);                        // above the floor it is left alone
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]       // right of the drone
    [InlineData(-1f, 1f, 0f)]      // left: negative
    [InlineData(0f, 1f, 0f)]
    public void TheHoseAimsAlongTheLineToTheDrone(float dx, float dy, float _)
    {
        float a = vacuum_hose.AimAngle(new Vector3(dx, 0, 0), new Vector3(0, dy, 0));
        // The angle is measured from the vertical and takes the sign of dx: (1, 1) gives 45
        // degrees, (-1, 1) gives -45, and dx = 0 gives 0.
        float expected = MathF.Atan2(MathF.Abs(dx), dy) * 180f / MathF.PI * MathF.Sign(dx);
        Assert.Equal(expected, a, 3);
    }

    [Fact]
    public void TheHoseHeadTurnsBeforeItAnchorsToTheClaw()
    {
        HoseHead head = null!;
        RigidBody claw = null!;
        using var level = new LevelFixture(b =>
        {
            var p = b.Piece("HoseHead", new Vector3(0, 1, 0.4f));
            // The piece must not anchor itself when it is grabbed, because the head makes the
            // joint later, once it has turned.
            p.ignoreAutoAnchor = true;
            head = p.SceneObject.AddComponent<HoseHead>();
            head.pickable = p;
            head.rb = p.SceneObject.GetComponent<RigidBody>();
            head.headHoseRotation_z = 90f;
            var c = new SceneObject("Claw");
            c.Transform.Position = new Vector3(0, 2, 0);
            claw = c.AddComponent<RigidBody>();
            claw.UseGravity = false;
            c.AddComponent<BoxCollider>();
        });
        // The head takes its starting depth from its position in this step. It is the depth it
        // returns to after a release, so it has to be read before the head is moved.
        level.Host.Step();
        Assert.Equal(0.4f, head.initialZPosition, 4);
        // The claw is remembered at once, but the joint is not made yet. Code that looks only for
        // the joint would think the head is still free.
        head.pickable!.TryAnchorToAndNotify(claw);
        Assert.Same(claw, head.rigidBodyAnchor);
        level.Host.Step(3);
        Assert.Null(head.GetComponent<ConfigurableJoint>());       // still turning
        float angle = HoseHead.AngleBetween(head.Transform.LocalRotation, Euler.ToQuaternion(0, 0, 90));
        // The turn starts 90 degrees away from its target. Less than 89 shows that it has begun,
        // and more than 10 that it has not come close enough for the joint.
        Assert.InRange(angle, 10f, 89f);
        // The joint appears once the head is within 10 degrees of its target, so the rest of the
        // turn is not waited for.
        Assert.True(level.Host.StepUntil(() => head.GetComponent<ConfigurableJoint>() != null, 2f));
        Assert.True(HoseHead.AngleBetween(head.Transform.LocalRotation, Euler.ToQuaternion(0, 0, 90)) < 10f);
        Assert.Same(claw, head.GetComponent<ConfigurableJoint>()!.ConnectedBody);

        // Let go away from its depth: it drifts back.
        head.Transform.Position = head.Transform.Position with { Z = 2f };
        // The head is let go at z = 2, which is 1.6 from its starting depth of 0.4. Within 2 s it
        // must be back near that depth, though not exactly on it.
        head.pickable.NotifyReleased();
        level.Host.StepSeconds(2f);
        Assert.InRange(head.Transform.Position.Z, 0.3f, 0.6f);
    }
}
