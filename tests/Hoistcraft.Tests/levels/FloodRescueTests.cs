/*
 * Checks the rules of the flood levels by building each scene in code and stepping a headless
 * host. A LevelFixture creates the objects in its callback, and a tap then starts the play or the
 * camera intro. FloodBed is the common rescue scene, with people, boats and solvers already
 * linked, and it counts wins and losses from the manager's events. The intro tests follow the
 * Stage number and the camera's position instead, and the last class uses a real grapple. Many
 * waits come in pairs, one just before and one just after an expected moment, so their lengths
 * belong together.
 */
using System.Numerics;
using Hoistcraft.Engine.Animation;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;
using Hoistcraft.Tests.Gameplay;

namespace Hoistcraft.Tests.levels;

/// <summary>The flood rules on small scenes built in code: deadly water, wrong platforms, the win road, plain water and the smaller variant.</summary>
public sealed class FloodRescueTests
{
    /// <summary>Marks the clones of an effect template, so a test can count them.</summary>
    private sealed class EffectMark : Component { }

    /// <summary>
    /// A HUD that does nothing except report whether the hose is out, which a test sets as it
    /// likes.
    /// </summary>
    private sealed class VacuumHud : IGameplayHud
    {
        public bool IsVacuumActive { get; set; }
        public void UpdateButtonsForGameplay() { }
        public void EnableVacuumButton() { }
        public void ShowMoveCloser() { }
    }

    /// <summary>A flood level: characters floating over deadly water, yellow and pink platforms, a boat each and the solvers.</summary>
    private sealed class FloodBed : IDisposable
    {
        public readonly LevelFixture Level;
        public readonly List<FloodCharacter> Characters = new();
        public WinPlatform Yellow = null!, Pink = null!;
        public readonly List<Boat> Boats = new();
        public FloodLevelEndgameSolver Solver = null!;
        public PlatformWinSolver Counter = null!;
        public SceneObject Bite = null!, Splash = null!;
        /// <summary>
        /// Raised by handlers on the manager's events, so an event fired twice shows up as 2.
        /// </summary>
        public int Lost, Won;

        /// <summary>
        /// Makes one person per colour, in the given order and 2 units apart from x = -6, so
        /// Characters[i] has colors[i]. The win counter's target is the number of people, so the
        /// level is won only with everyone aboard.
        /// </summary>
        public FloodBed(params CharacterColor[] colors)
        {
            Level = new LevelFixture(l =>
            {
                // The trigger box spans y from -3 to -1. Nothing solid lies below it, so whoever
                // falls in goes on through the water.
                var water = new SceneObject("Sea") { Tag = FloodTags.WaterLost };
                water.Transform.Position = new Vector3(0, -2, 0);
                var box = water.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(40, 2, 4);
                for (int i = 0; i < colors.Length; i++) Characters.Add(Character($"Person_{i}", new Vector3(-6 + 2 * i, 2, 0), colors[i]));
                Yellow = PlatformWithBoat("Yellow", CharacterColor.Yellow, new Vector3(4, 0, 0));
                Pink = PlatformWithBoat("Pink", CharacterColor.Pink, new Vector3(8, 0, 0));
                Bite = Effect("Bite");
                Splash = Effect("Splash");

                // The solvers refer to everything built above. They are added to an inactive
                // object that is switched on last, so they wake with all their fields set.
                var solvers = new SceneObject("Solvers");
                solvers.SetActive(false);
                Counter = solvers.AddComponent<PlatformWinSolver>();
                Counter.targetPlatforms = [Yellow, Pink];
                Counter.objectCount = colors.Length;
                Solver = solvers.AddComponent<FloodLevelEndgameSolver>();
                // ToList hands the solver a list of its own. When the smaller variant takes people
                // out of it, the bed's Characters still holds everyone, and the test can compare
                // the two.
                Solver.characters = Characters.ToList();
                Solver.platformWinSolver = Counter;
                Solver.safetyBoats = Boats.ToList();
                Solver.targetPlatforms = [Yellow, Pink];
                Solver.sharkEatTemplate = Bite;
                Solver.splashTemplate = Splash;
                solvers.SetActive(true);
            });
            Level.Manager.OnGameLost += () => Lost++;
            Level.Manager.OnGameWin += () => Won++;
            // The tap starts the level, and the step lets it take effect before a test touches
            // anyone.
            Level.Tap();
            Level.Host.Step();
        }

        /// <summary>
        /// Makes one person with gravity off, who therefore floats in place until Drop switches
        /// gravity on or SetDown moves them to a deck. The body cannot rotate or leave its Z plane,
        /// so a falling person stays upright.
        /// </summary>
        private static FloodCharacter Character(string name, Vector3 at, CharacterColor color)
        {
            var o = new SceneObject(name) { Layer = Layers.NameToLayer(Pickable.PickableLayerName) };
            o.Transform.Position = at;
            var rb = o.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotation;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 1.2f, 0.5f);
            o.AddComponent<Pickable>();
            // The speech bubble: shown and hidden, with the two triggers.
            var bubble = new SceneObject("Bubble");
            bubble.Transform.SetParent(o.Transform, false);
            // One state and the two triggers are enough for the character to fire its bubble
            // animations without a real animation asset.
            var controller = new AnimatorController()
                .AddParameter(FloodCharacter.ShowTrigger, AnimatorParameterType.Trigger)
                .AddParameter(FloodCharacter.ShowHappyTrigger, AnimatorParameterType.Trigger);
            controller.AddState("Up");
            var animator = bubble.AddComponent<Animator>();
            animator.Controller = controller;
            var words = bubble.AddComponent<TextMesh>();
            var c = o.AddComponent<FloodCharacter>();
            c.characterColor = color;
            c.emojiAnimator = animator;
            c.messageTxt = words;
            // With a single message in each list the bubble's text is known in advance.
            c.sosMessages = ["Help!"];
            c.happyMessages = ["Thanks!"];
            return c;
        }

        /// <summary>
        /// The deck and the spots are children of the boat, so they sail with it to a point 6 units
        /// to the right. Boats grows in call order, which makes Yellow's boat number 0 and Pink's
        /// number 1. viewRest is the object a landed character is parented to, and that is how
        /// riders travel along.
        /// </summary>
        private WinPlatform PlatformWithBoat(string name, CharacterColor color, Vector3 at)
        {
            var boat = new SceneObject("Boat_" + name);
            boat.Transform.Position = at;
            var gone = new SceneObject("Gone_" + name);
            gone.Transform.Position = at + new Vector3(6, 0, 0);
            var b = boat.AddComponent<Boat>();
            b.outOfScreenTargetLocation = gone.Transform;
            b.speed = 4f;
            Boats.Add(b);
            var deck = new SceneObject("Deck_" + name);
            deck.Transform.SetParent(boat.Transform, false);
            deck.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 1);
            var platform = deck.AddComponent<WinPlatform>();
            platform.colorCharacterToFilter = color;
            platform.viewRest = boat;
            foreach (var dx in new[] { -0.6f, 0.6f })
            {
                var spot = new SceneObject("Spot");
                spot.Transform.SetParent(boat.Transform, false);
                // 0.85 is the height of a character standing on the deck: the deck's top at 0.1
                // plus 0.75 from feet to origin.
                spot.Transform.LocalPosition = new Vector3(dx, 0.85f, 0);
                platform.platformPositions.Add(spot);
            }
            return platform;
        }

        /// <summary>
        /// The template hangs 50 units up, away from the play. Its mark is copied along with it, so
        /// Clones can find the copies.
        /// </summary>
        private static SceneObject Effect(string name)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(0, 50, 0);
            o.AddComponent<EffectMark>();
            return o;
        }

        /// <summary>
        /// Counts the copies that exist at this moment, leaving out the template itself. It relies
        /// on a copy's name beginning with the template's name, so Bite and Splash must not share a
        /// beginning.
        /// </summary>
        public int Clones(SceneObject template) => SceneObject.FindAll<EffectMark>().Count(m => m.SceneObject != template && m.Name.StartsWith(template.Name, StringComparison.Ordinal));

        /// <summary>Lets the character fall from where it floats.</summary>
        public static void Drop(FloodCharacter c) => c.GetComponent<RigidBody>()!.UseGravity = true;

        /// <summary>Sets the character down on the platform with the claw open.</summary>
        public static void SetDown(FloodCharacter c, WinPlatform platform)
        {
            // The 0.75 is measured from the deck's centre and not from its top, so the character
            // starts 0.1 too low and the landing has to lift it to 0.85. Landed is then called
            // directly, without waiting for a collision.
            c.Transform.Position = platform.Transform.Position + new Vector3(0, 0.75f, 0);
            platform.Landed(c.SceneObject);
        }

        public void Dispose() => Level.Dispose();
    }

    [Fact]
    public void DeadlyWaterIsIgnoredWhileTheHoseIsOut()
    {
        using var bed = new FloodBed(CharacterColor.Yellow);
        // Set before the drop, so the hose is already out when the character reaches the water.
        Hud.Current = new VacuumHud { IsVacuumActive = true };
        var c = bed.Characters[0];
        FloodBed.Drop(c);
        bed.Level.Host.StepSeconds(2f);
        // The water starts at y = -1, so being below -2 shows that the character really was in it
        // and did not just stop short.
        Assert.True(c.Transform.Position.Y < -2f, "it fell through the water");
        Assert.False(c.dead);
        Assert.Equal(0, bed.Lost);
        Assert.Equal(0, bed.Clones(bed.Bite));
    }

    [Fact]
    public void TheFirstDeathLosesOnceAndASecondFallGetsNoBiteAndNoSplash()
    {
        using var bed = new FloodBed(CharacterColor.Yellow, CharacterColor.Pink);
        var first = bed.Characters[0];
        FloodBed.Drop(first);
        Assert.True(bed.Level.Host.StepUntil(() => first.dead, 2f));
        Assert.Equal(1, bed.Lost);
        // The bite appears with the death itself, while the splash comes later in the sequence.
        Assert.Equal(1, bed.Clones(bed.Bite));
        Assert.Equal(0, bed.Clones(bed.Splash));
        // 1.6 s after the death the splash has appeared and the character is still there. Another
        // 0.5 s makes 2.1 s, just past the moment it is taken away.
        bed.Level.Host.StepSeconds(1.6f);
        Assert.Equal(1, bed.Clones(bed.Splash));
        Assert.True(first.SceneObject.ActiveSelf);
        bed.Level.Host.StepSeconds(0.5f);
        Assert.False(first.SceneObject.ActiveSelf, "the shark took it 2 s after the bite");

        var second = bed.Characters[1];
        FloodBed.Drop(second);
        Assert.True(bed.Level.Host.StepUntil(() => second.dead, 2f));
        // Longer than the whole sequence of the first death, so a bite, a splash or a removal that
        // was merely late would show up here.
        bed.Level.Host.StepSeconds(2.5f);
        Assert.Equal(1, bed.Clones(bed.Bite));
        Assert.Equal(1, bed.Clones(bed.Splash));
        Assert.Equal(1, bed.Lost);
        Assert.True(second.SceneObject.ActiveSelf);
        // Both counters stay at 1, so the second death is not counted at all, and the second
        // character is left active.
        Assert.Equal((1, 1), (bed.Solver.deadCounter, bed.Solver.savedOrDeadCounter));
    }

    [Fact]
    public void AWrongPlatformSettlesTheCharacterEachTimeButCallsForHelpOnce()
    {
        using var bed = new FloodBed(CharacterColor.Pink);
        var c = bed.Characters[0];
        FloodBed.SetDown(c, bed.Yellow);
        Assert.True(c.LandedInWrongGoal);
        Assert.Equal(FloodCharacter.GetUpAnim, c.CurrentAnim);
        Assert.Equal(bed.Yellow.viewRest!.Transform, c.Transform.Parent);
        // Moves the character out of place, so that the second landing cannot pass just because it
        // was still settled from the first.
        c.Transform.Position += new Vector3(0, 0.3f, 0);
        FloodBed.SetDown(c, bed.Yellow);
        Assert.Equal(0.85f, c.Transform.Position.Y, 3);   // settled again: the deck's top (0.1) + 0.75
        // The call for help comes about a second after the landing: none yet at 0.9 s, one by 1.2
        // s.
        bed.Level.Host.StepSeconds(0.9f);
        Assert.Equal(0, c.HelpCalls);
        bed.Level.Host.StepSeconds(0.3f);
        Assert.Equal(1, c.HelpCalls);
        Assert.True(c.IsBubbleShown);
        Assert.Equal("Help!", c.BubbleText);
        // Two landings could have led to two calls. The extra 2 s give a second one time to
        // appear.
        bed.Level.Host.StepSeconds(2f);
        Assert.Equal(1, c.HelpCalls);
        // A person on the wrong boat must not count towards the win.
        Assert.Empty(bed.Counter.pickablesInPlatform);

        // Lifted off again: in the air, quiet, free.
        bed.Yellow.Left(c.SceneObject);
        Assert.False(c.LandedInWrongGoal);
        Assert.Null(c.Transform.Parent);
        Assert.Equal(FloodCharacter.InAirAnim, c.CurrentAnim);
        Assert.False(c.IsBubbleShown);
        // On its own platform it lands for good.
        FloodBed.SetDown(c, bed.Pink);
        Assert.True(c.Landed);
        Assert.Contains(c.GetComponent<Pickable>()!, bed.Counter.pickablesInPlatform);
    }

    [Fact]
    public void EveryoneAboardCheersThenTheBoatsSailAfterASecondAndTheLevelIsWonAFewTenthsLater()
    {
        using var bed = new FloodBed(CharacterColor.Yellow, CharacterColor.Pink);
        var host = bed.Level.Host;
        FloodBed.SetDown(bed.Characters[0], bed.Yellow);
        // The first passenger settles and starts walking within about 2 s. By then its body is
        // gone and its Pickable is disabled, so it can no longer be picked up.
        Assert.True(host.StepUntil(() => bed.Characters[0].CurrentAnim == FloodCharacter.WalkAnim, 2.1f));
        Assert.Null(bed.Characters[0].GetComponent<RigidBody>());
        Assert.False(bed.Characters[0].GetComponent<Pickable>()!.Enabled);

        // This is the last person needed, and the cheering starts inside the call: the checks
        // below run without a step in between.
        FloodBed.SetDown(bed.Characters[1], bed.Pink);
        foreach (var c in bed.Characters)
        {
            Assert.True(c.ended);
            Assert.Equal(FloodCharacter.CheeringAnim, c.CurrentAnim);
            Assert.True(c.IsBubbleShown);
            Assert.Equal("Thanks!", c.BubbleText);
        }
        var boatStart = bed.Boats[0].Transform.Position;
        // Counted from the last landing, the boats have not sailed at 0.95 s and have at 1.05 s.
        // The win is still missing at 1.2 s and there at 1.3 s, so it follows the sailing by
        // roughly 0.2 s.
        host.StepSeconds(0.95f);
        Assert.False(bed.Solver.BoatsSailing);
        Assert.Equal(boatStart, bed.Boats[0].Transform.Position);
        host.StepSeconds(0.1f);
        Assert.True(bed.Solver.BoatsSailing);
        Assert.Equal(0, bed.Won);
        host.StepSeconds(0.15f);
        Assert.Equal(0, bed.Won);
        host.StepSeconds(0.1f);
        Assert.Equal(1, bed.Won);
        Assert.True(bed.Boats[0].Transform.Position.X > boatStart.X, "the boats are on their way");
        // The riders have no body of their own any more, so this movement comes from being
        // children of the boat.
        var rider = bed.Characters[0].Transform.Position;
        host.StepSeconds(0.5f);
        Assert.True(bed.Characters[0].Transform.Position.X > rider.X, "the rescued sail off with their boat");
        Assert.Equal(0, bed.Lost);
    }

    [Fact]
    public void ACharacterOnTheRightPlatformStrollsBetweenItsSpotsStandingOnTheDeck()
    {
        // Two people are needed and just one is set down, so the level is not won and the boat
        // stays put while the character strolls.
        using var bed = new FloodBed(CharacterColor.Yellow, CharacterColor.Yellow);
        var c = bed.Characters[0];
        FloodBed.SetDown(c, bed.Yellow);
        var xs = new List<float>();
        // 600 steps are ten seconds at 60 frames a second, time enough to visit both ends.
        for (int i = 0; i < 600; i++)
        {
            bed.Level.Host.Step();
            Assert.Equal(0.85f, c.Transform.Position.Y, 3);
            // Yellow's spots are at 4 ± 0.6, which is 3.4 and 4.6; the range leaves 0.05 to spare
            // on either side.
            Assert.InRange(c.Transform.Position.X, 3.35f, 4.65f);
            xs.Add(c.Transform.Position.X);
        }
        // Staying in range would also hold for a character that never moved, so these two checks
        // ask that it came near both spots.
        Assert.Contains(xs, x => x < 3.6f);
        Assert.Contains(xs, x => x > 4.4f);
    }

    [Fact]
    public void PlainWaterLosesOnceOnTheFirstPieceAndSplashesForEach()
    {
        int lost = 0;
        Water water = null!;
        SceneObject splash = null!;
        Pickable a = null!, b = null!;
        SceneObject stone = null!;
        using var f = new LevelFixture(l =>
        {
            var o = new SceneObject("Lake") { Tag = FloodTags.Water };
            o.Transform.Position = new Vector3(0, -1, 0);
            var box = o.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(40, 2, 4);
            splash = new SceneObject("Splash");
            splash.Transform.Position = new Vector3(0, 50, 0);
            splash.AddComponent<EffectMark>();
            water = o.AddComponent<Water>();
            water.splashVfxTemplate = splash;
            // A starts 2 units lower than B, so it reaches the water first and the test can look
            // between the two falls.
            a = l.Piece("A", new Vector3(-2, 2, 0), gravity: true);
            b = l.Piece("B", new Vector3(2, 4, 0), gravity: true);
            // The stone has a body and a collider but no Pickable. It falls into the water as
            // well, and must neither lose the level nor be listed or make a splash.
            stone = new SceneObject("Stone");
            stone.Transform.Position = new Vector3(0, 2, 0);
            stone.AddComponent<RigidBody>();
            stone.AddComponent<BoxCollider>();
        });
        f.Manager.OnGameLost += () => lost++;
        f.Tap();
        int Splashes() => SceneObject.FindAll<EffectMark>().Count(m => m.SceneObject != splash);
        Assert.True(f.Host.StepUntil(() => water.ended, 2f));
        Assert.Equal(1, lost);
        Assert.Equal(new[] { a.SceneObject }, water.fallenColliders);
        Assert.True(f.Host.StepUntil(() => water.fallenColliders.Count == 2, 2f));
        // Gives a second loss or a third splash time to show before the counts are read.
        f.Host.StepSeconds(0.5f);
        Assert.Equal(1, lost);
        Assert.Equal(2, Splashes());
        Assert.DoesNotContain(stone, water.fallenColliders);
        // The splash copies are cleaned up by themselves within this time; the template stays.
        f.Host.StepSeconds(3f);
        Assert.Equal(0, Splashes());
    }

    [Fact]
    public void TheSmallerVariantRemovesIndexesInTurnAndCountsFewerPeople()
    {
        using var bed = new FloodBed(CharacterColor.Yellow, CharacterColor.Yellow, CharacterColor.Pink, CharacterColor.Pink);
        var spot = new SceneObject("Zoom");
        var camSpot = new SceneObject("CamSpot");
        camSpot.Transform.Position = new Vector3(1, 2, 3);
        var o = new SceneObject("E1");
        // Kept inactive until every field is set, because the variant does its work when it is
        // switched on.
        o.SetActive(false);
        var e1 = o.AddComponent<Level_Flood_E1_Test>();
        e1.endGameSolver = bed.Solver;
        e1.platformWinSolver = bed.Counter;
        e1.newTotalPeople = 2;
        // The indexes are applied one after another to the shrinking list: removing 0 from [0, 1,
        // 2, 3] leaves [1, 2, 3], and removing 0 again leaves [2, 3]. Taken as positions in the
        // first list they would remove one person only.
        e1.characterIndexesToRemove = [0, 0];
        e1.boatIndexesToRemove = [1];
        e1.tutorialCameraLocationTransform = camSpot.Transform;
        e1.zoomOutLocation = spot.Transform;
        // Switching it on applies the variant at once, so the checks below need no step.
        o.SetActive(true);
        Assert.Equal(new[] { bed.Characters[2], bed.Characters[3] }, bed.Solver.characters);
        Assert.Equal(new[] { bed.Boats[0] }, bed.Solver.safetyBoats);
        Assert.Equal(2, bed.Counter.objectCount);
        // The zoom-out spot has been moved to the tutorial camera's position.
        Assert.Equal(new Vector3(1, 2, 3), spot.Transform.Position);
        Assert.False(bed.Characters[0].SceneObject.ActiveSelf);
        Assert.True(bed.Characters[2].SceneObject.ActiveSelf);
    }
}

/// <summary>The two camera intros of the flood levels: their stops, the fog blend and the level start at the end.</summary>
public sealed class FloodIntroTests
{
    /// <summary>
    /// Builds the camera, links it to the manager and adds one crate as the level's piece. The
    /// build callback runs last, so the intro it creates can already refer to the camera and the
    /// manager.
    /// </summary>
    private static (LevelFixture f, CameraFollow cam) Scene(Action<LevelBuilder, CameraFollow> build)
    {
        CameraFollow cam = null!;
        var f = new LevelFixture(l =>
        {
            var camObject = new SceneObject("Camera");
            camObject.Transform.Position = new Vector3(0, 5, -13);
            camObject.AddComponent<Camera>();
            cam = camObject.AddComponent<CameraFollow>();
            l.Manager.camera = cam;
            l.Piece("Crate", new Vector3(0, 1, 0));
            // Clears the calls the fixture has set up, so that the tap runs just the intro a test
            // adds.
            l.Manager.OnStartGame!.Calls.Clear();
            build(l, cam);
        });
        return (f, cam);
    }

    private static Transform Spot(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        return o.Transform;
    }

    [Fact]
    public void TheFirstIntroVisitsTheBoatThenTheHouseAndThenStartsTheLevelWithItsHint()
    {
        FloodLevelInitSolver intro = null!;
        SceneObject hint = null!;
        var (f, cam) = Scene((l, cam) =>
        {
            intro = new SceneObject("Intro").AddComponent<FloodLevelInitSolver>();
            intro.camera = cam;
            intro.gameplayManager = l.Manager;
            intro.safetyBoatLocation = Spot("BoatView", new Vector3(6, 5, -13));
            intro.floodedHouseLocation = Spot("HouseView", new Vector3(-3, 5, -13));
            hint = new SceneObject("Hint");
            intro.tutorial = hint;
            l.Manager.tutorial = hint;
            // The call names its method by a string; nameof keeps that string right when the
            // method is renamed.
            l.Manager.OnStartGame!.Calls.Add(new Hoistcraft.Engine.UI.PersistentCall { Target = intro, Method = nameof(FloodLevelInitSolver.StartTutorial) });
        });
        using var _ = f;
        f.Tap();
        // 6 units at 6 per second, a rest of 1 s, 9 units back, a rest of 1 s.
        Assert.True(f.Host.StepUntil(() => intro.Stage == 2, 1.2f));
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(6, 5, -13)) < 0.1f);
        Assert.False(f.Manager.started);
        // The 1 s rest and 9 units at 6 per second make 1 + 1.5 = 2.5 s, so the limit leaves 0.3 s
        // to spare. Stage 4 is reached on arrival at the house, with the last rest still to come.
        Assert.True(f.Host.StepUntil(() => intro.Stage == 4, 2.8f));
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(-3, 5, -13)) < 0.1f);
        Assert.False(f.Manager.started);
        Assert.True(f.Host.StepUntil(() => f.Manager.started, 1.1f));
        Assert.True(hint.ActiveSelf);
        // The hint appears with the start of the level and must have gone by itself after this
        // time.
        f.Host.StepSeconds(3.1f);
        Assert.False(hint.ActiveSelf);
    }

    [Fact]
    public void TheSecondIntroThickensTheFogOnTheWayOutAndClearsItOnTheWayToTheHouse()
    {
        NewFloodLevelsIntroSolver intro = null!;
        PostProcessVolume volume = null!;
        var (f, cam) = Scene((l, cam) =>
        {
            volume = new SceneObject("PostProcess").AddComponent<PostProcessVolume>();
            volume.DepthOfField.StartDistance = 30f;
            intro = new SceneObject("Intro").AddComponent<NewFloodLevelsIntroSolver>();
            intro.camera = cam;
            intro.gameplayManager = l.Manager;
            intro.introSpeed = 10f;
            intro.zoomedOutLocation = Spot("Wide", new Vector3(0, 9, -33));
            intro.floodedHouseLocation = Spot("HouseView", new Vector3(-3, 5, -13));
            intro.fogTotalTimeToLerp = 1f;
            intro.targetFog = 13f;
            intro.targetDepth = 18f;
            intro.postProcess = volume;
            l.Manager.OnStartGame!.Calls.Add(new Hoistcraft.Engine.UI.PersistentCall { Target = intro, Method = nameof(NewFloodLevelsIntroSolver.StartTutorial) });
        });
        using var _ = f;
        // Read before the tap, because the intro changes this global setting; it has to be back at
        // this value when the level starts.
        float startFog = RenderSettings.FogStartDistance;
        f.Tap();
        f.Host.StepSeconds(0.5f);
        // Half-way through the blend.
        Assert.InRange(RenderSettings.FogStartDistance, 13f + (startFog - 13f) * 0.4f, 13f + (startFog - 13f) * 0.6f);
        // The end of the fog keeps a fixed distance of 11 behind its start all through the blend.
        Assert.Equal(RenderSettings.FogStartDistance + 11f, RenderSettings.FogEndDistance, 3);
        // Half-way from 30 to 18 is 24, with 2 allowed either way.
        Assert.InRange(volume.DepthOfField.StartDistance, 22f, 26f);
        Assert.Equal(15f, volume.DepthOfField.Range);
        // The way out is √(4² + 20²) ≈ 20.4 units, about 2 s at 10 per second, of which 0.5 s has
        // passed. The fog blend takes just 1 s, so both values have reached their targets on
        // arrival.
        Assert.True(f.Host.StepUntil(() => intro.Stage == 2, 2.5f));
        Assert.Equal(13f, RenderSettings.FogStartDistance, 3);
        Assert.Equal(18f, volume.DepthOfField.StartDistance, 3);
        // The way to the house is about 20.6 units, another 2 s; the limit is generous because the
        // order of events matters here and not the exact time.
        Assert.True(f.Host.StepUntil(() => f.Manager.started, 6f));
        Assert.True(Vector3.Distance(cam.Transform.Position, new Vector3(-3, 5, -13)) < 0.1f);
        Assert.Equal(startFog, RenderSettings.FogStartDistance, 3);
        Assert.Equal(30f, volume.DepthOfField.StartDistance, 3);
    }
}

/// <summary>Platforms and a real claw: a character set down while the claw is still closed is taken once it opens.</summary>
public sealed class FloodPlatformClawTests
{
    /// <summary>
    /// Covers the case where the character already rests on the deck when the claw opens, so the
    /// opening itself must lead to the landing. The deck takes yellow, and the two rows differ only
    /// in the character's colour.
    /// </summary>
    [Theory]
    [InlineData(CharacterColor.Yellow, true)]    // its own boat: aboard for good
    [InlineData(CharacterColor.Pink, false)]     // another colour: on the wrong boat, calling again
    public void ACharacterLoweredByAClosedClawIsTakenOnceTheClawOpens(CharacterColor color, bool ownBoat)
    {
        FloodCharacter character = null!;
        WinPlatform deck = null!;
        using var f = new LevelFixture(l =>
        {
            l.Drone(new Vector3(-6, 6, 0));
            var d = new SceneObject("Deck") { Layer = Layers.NameToLayer("Goal") };
            d.Transform.Position = new Vector3(4, 0, 0);
            d.AddComponent<BoxCollider>().Size = new Vector3(2, 0.2f, 1);
            deck = d.AddComponent<WinPlatform>();
            deck.colorCharacterToFilter = CharacterColor.Yellow;
            // There is no boat in this scene, so the deck itself serves as the object a landed
            // character is parented to.
            deck.viewRest = d;
            var o = new SceneObject("Person") { Layer = Layers.NameToLayer(Pickable.PickableLayerName) };
            o.Transform.Position = new Vector3(4, 1.1f, 0);
            var body = o.AddComponent<RigidBody>();
            body.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotation;
            // Gravity stays off until the deck and the character have been given the claw, which
            // the test can fetch only once the fixture is built.
            body.UseGravity = false;
            // Feet 0.75 below the origin, as the characters stand.
            var box = o.AddComponent<BoxCollider>();
            // The box reaches from the origin down to -0.15 - 0.6 = -0.75. On the deck's top at
            // 0.1 the origin therefore rests at 0.85, the middle of the range checked below.
            box.Center = new Vector3(0, -0.15f, 0);
            box.Size = new Vector3(0.5f, 1.2f, 0.5f);
            o.AddComponent<Pickable>();
            character = o.AddComponent<FloodCharacter>();
            character.characterColor = color;
        });
        var grapple = f.Manager.Player!.grapple!;
        deck.grapple = grapple;
        character.grappe = grapple;
        character.GetComponent<RigidBody>()!.UseGravity = true;
        // The idle drone opens its claw; held shut here, as while the character still hangs in it.
        for (int i = 0; i < 60; i++)
        {
            // Set again before every step, because the drone would open the legs in between. A
            // single step with an open claw could already let the deck take the character.
            foreach (var leg in grapple.grappleLegsComponent) leg.clawState = GrappleClaw.ClawState.closed;
            f.Host.Step();
        }
        Assert.InRange(character.Transform.Position.Y, 0.8f, 0.9f);   // resting on the deck
        Assert.False(character.Landed || character.LandedInWrongGoal, "taken while the claw was still closed");
        foreach (var leg in grapple.grappleLegsComponent) leg.clawState = GrappleClaw.ClawState.opened;
        // Long enough for the call for help as well, which comes about a second after a wrong
        // landing and is checked last.
        f.Host.StepSeconds(1.2f);
        Assert.Equal(ownBoat, character.Landed);
        Assert.Equal(!ownBoat, character.LandedInWrongGoal);
        if (!ownBoat) Assert.Equal(1, character.HelpCalls);
    }
}
