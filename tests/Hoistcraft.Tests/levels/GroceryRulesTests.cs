/*
 * Plays small grocery-store scenes built in code and checks when each is won or lost and what its
 * dial, outlines, colours and counters show. A test hands Store a build callback, which runs
 * inside the constructor once the manager, the optional drone and the start-up solver exist, and
 * then calls Start to tap the level into play. From there it moves fruits or sets flags such as
 * isOnGoal by hand, steps simulated time so triggers and components can react, and reads
 * isWinCalled and isFailedCalled on the manager. Good, Fruit and Scale make the props, while Can
 * wraps a Store around a ready trash can.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;
using Hoistcraft.Tests.Gameplay;

namespace Hoistcraft.Tests.levels;

/// <summary>The grocery store's rules: the scale and its dial, the pyramid, washing, and the rotten-fruit can.</summary>
public sealed class GroceryRulesTests
{
    /// <summary>
    /// Stands in for the game's HUD so a test can switch the hose on and off through Active; the
    /// interface's other calls do nothing here.
    /// </summary>
    private sealed class HoseHud : IGameplayHud
    {
        public bool Active;
        public void UpdateButtonsForGameplay() { }
        public void EnableVacuumButton() { }
        public bool IsVacuumActive => Active;
        public void ShowMoveCloser() { }
    }

    /// <summary>A grocery level built in code: the shared start-up and whatever the test adds, started by a tap.</summary>
    private sealed class Store : IDisposable
    {
        public readonly LevelFixture Level;
        public GroceryStoreLevelInitSolver Init = null!;
        public Player? Drone;
        /// <summary>The level's gameplay manager, already while the scene is being built.</summary>
        public GameplayManager Gm = null!;

        /// <summary>
        /// The drone is optional because only some rules need one; without it Drone stays null and
        /// the start-up solver gets a null player.
        /// </summary>
        public Store(Action<Store> build, string scene = "Level_6_2", bool drone = false)
        {
            Level = new LevelFixture(b =>
            {
                Gm = b.Manager;
                // The drone has to exist before the next statement, which copies Drone into the
                // solver's player field.
                if (drone) Drone = b.Drone(new Vector3(0, 8, 0));
                Init = SceneSetup.Make<GroceryStoreLevelInitSolver>(s => { s.gameplayManager = b.Manager; s.player = Drone; });
                // As the grocery scenes wire it: the manager's level start only ends the intro.
                b.Manager.OnStartGame!.Calls.Clear();
                // Play is begun through a named method on Init, as a scene's saved event would do
                // it; nameof keeps that string right if the method is renamed.
                b.Manager.OnStartGame.Calls.Add(new Hoistcraft.Engine.UI.PersistentCall { Target = Init, Method = nameof(GroceryStoreLevelInitSolver.StartTutorial) });
                // Runs last, so the callback can already read Gm, Drone and Init from the store it
                // is given.
                build(this);
            }, scene: scene);
        }

        /// <summary>
        /// Usable only after construction: Level is still null while the build callback runs, so
        /// callbacks go through Gm instead.
        /// </summary>
        public GameplayManager Manager => Level.Manager;

        /// <summary>
        /// Taps, then steps three frames so the tap is handled, and checks that both the manager
        /// and the store's start-up have begun play. Tests rely on this before they touch any
        /// piece.
        /// </summary>
        public void Start()
        {
            Level.Tap();
            Level.Host.Step(3);
            Assert.True(Manager.started);
            Assert.True(Init.TutorialEnded);
        }

        public void Step(float seconds) => Level.Host.StepSeconds(seconds);

        public void Dispose() => Level.Dispose();
    }

    /// <summary>
    /// Builds one pickable with its body on the parent and its collider on a child, and returns the
    /// Pickable while handing the weight component out separately. The extra setup in more runs
    /// before activation, so components added there wake up already configured.
    /// </summary>
    private static Pickable Good(string name, Vector3 at, float weight, out PickableWeight w, Action<SceneObject>? more = null)
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer(Pickable.PickableLayerName) };
        // Kept inactive until every field is set, so no component starts up half configured.
        o.SetActive(false);
        o.Transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        // With gravity off and the settled constraints on, a piece stays where the test puts it,
        // and later position changes are the test's own.
        rb.UseGravity = false;
        rb.Constraints = Pickable.SettledConstraints;
        // The child carries the same layer as its parent, since the collider sits on the child.
        var model = new SceneObject("model") { Layer = o.Layer };
        model.Transform.SetParent(o.Transform, false);
        model.AddComponent<SphereCollider>().Radius = 0.3f;
        var piece = o.AddComponent<Pickable>();
        w = o.AddComponent<PickableWeight>();
        w.pickable = piece;
        w.weight = weight;
        more?.Invoke(o);
        o.SetActive(true);
        return piece;
    }

    /// <summary>
    /// For tests where weight plays no part. The piece still carries a PickableWeight of 1; only
    /// the reference to it is dropped.
    /// </summary>
    private static Pickable Fruit(string name, Vector3 at, Action<SceneObject>? more = null) => Good(name, at, 1f, out _, more);

    /// <summary>
    /// Builds a scale whose dial is divided by the number of marks: 12 marks give 360 / 12 = 30°
    /// per unit of weight.
    /// </summary>
    private static GroceryStoreScale Scale(IEnumerable<PickableWeight> goods, float target, int marks = 12)
    {
        var arrow = new SceneObject("Arrow");
        return SceneSetup.Make<GroceryStoreScale>(s =>
        {
            s.scaleArrow = arrow;
            s.scales = Enumerable.Range(0, marks).Select(i => new SceneObject($"Mark {i}")).ToList();
            // The list is copied here, so goods must be complete before this is called; a piece
            // added afterwards would not be weighed.
            s.allPickableWeight = goods.ToList();
            s.currentTargetWeight = target;
        });
    }

    private static float PointerZ(GroceryStoreScale scale)
    {
        // Signed turn about z of the pointer's up from the world up, in (−360, 0] for a clockwise dial.
        var up = scale.scaleArrow!.Transform.Up;
        // Turning the up vector by t about z gives (−sin t, cos t), so this recovers t in degrees,
        // but only between −180 and 180.
        float z = MathF.Atan2(-up.X, up.Y) * 180f / MathF.PI;
        // Shifts the positive half below zero so that a clockwise sweep reads as one falling
        // number: a pointer at −210° comes out of the arctangent as 150 and becomes 150 − 360 =
        // −210.
        return z > 0f ? z - 360f : z;
    }

    /// <summary>
    /// The error is the clockwise turn minus the turn the weight calls for. For weight 7 on 12
    /// marks that is 7 × 30 = 210°, so a pointer turned 180° gives 180 − 210 = −30, and one turned
    /// 210° against weight 5 gives 210 − 150 = 60.
    /// </summary>
    [Theory]
    [InlineData(12, 3f, -90f, 0f)]     // a quarter turn shows 3 on a 12-mark dial
    [InlineData(12, 6f, -180f, 0f)]    // half the dial still counts from the top
    [InlineData(12, 7f, -210f, 0f)]    // past half: 150° from the top, measured from the other side
    [InlineData(12, 7f, -180f, -30f)]  // a mark short of 7
    [InlineData(12, 7f, -150f, -60f)]  // 150° from the top on the near side shows 5, not 7
    [InlineData(12, 5f, -210f, 60f)]   // and 150° past half shows 7, not 5
    [InlineData(8, 2f, -90f, 0f)]
    public void TheDialMeasuresThePointerFromTheSideItIsOn(int marks, float weight, float turn, float error)
    {
        // Turns are given in degrees and are negative for clockwise, the direction in which the
        // dial counts up.
        var pointer = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn * MathF.PI / 180f);
        Assert.Equal(error, GroceryStoreScale.PointerError(pointer, weight, marks), 2);
    }

    /// <summary>
    /// Loads the scale in two stages, 4 units and then 7, so that the second sweep has to cross the
    /// half-way mark at 180°, where the shortest rotation would run backwards.
    /// </summary>
    [Fact]
    public void ATwelveMarkDialTurnsThirtyDegreesPerUnitAndShowsSevenPastHalfway()
    {
        PickableWeight a = null!, b = null!;
        GroceryStoreScale scale = null!;
        using var store = new Store(s =>
        {
            Good("Melon", new Vector3(-1, 1, 0), 4f, out a);
            Good("Box", new Vector3(1, 1, 0), 3f, out b);
            scale = Scale([a, b], target: 7f);
        });
        int reached = 0;
        scale.OnTargetWeightReached += () => reached++;
        Assert.Equal(-30f, scale.CurrentScaleDistance);
        store.Start();
        // Setting the flag is enough to put the weight on the scale; the melon itself does not
        // move.
        a.pickable!.isOnGoal = true;
        store.Step(6f);
        Assert.Equal(4f, scale.CurrentWeightInScale);
        // Four units at 30° each, compared to the nearest degree after six seconds for the pointer
        // to settle.
        Assert.Equal(-120f, PointerZ(scale), 0);
        Assert.Equal(0, reached);
        b.pickable!.isOnGoal = true;
        // The pointer sweeps on clockwise past half the dial, never the short way back.
        float last = PointerZ(scale);
        // Steps frame by frame so the direction can be checked on each one; the limit of 600 ends
        // the loop if the target is never reached.
        for (int i = 0; i < 600 && reached == 0; i++)
        {
            store.Level.Host.Step();
            float z = PointerZ(scale);
            // Clockwise readings fall, so each must be no higher than the last, with a thousandth
            // of a degree allowed for rounding.
            Assert.True(z <= last + 1e-3f, $"the pointer went back from {last} to {z}");
            last = z;
        }
        Assert.Equal(1, reached);
        // Seven units call for −210°, with 3° allowed on either side.
        Assert.InRange(last, -213f, -207f);
        store.Step(1f);
        Assert.Equal(1, reached);   // raised once
    }

    /// <summary>
    /// Uses one load in two situations: four boxes of 2 make 8 against a target of 5, which wins
    /// nothing until the drone's hose becomes active.
    /// </summary>
    [Fact]
    public void TheHoseCompletesAScaleLoadedWithEightOrMoreAtOnceWithThePointerAtItsEnd()
    {
        var goods = new List<PickableWeight>();
        GroceryStoreScale scale = null!;
        GroceryScaleWeightLevelWinSolver solver = null!;
        using var store = new Store(s =>
        {
            for (int i = 0; i < 4; i++) { Good($"Box {i}", new Vector3(i - 2, 1, 0), 2f, out var w); goods.Add(w); }
            scale = Scale(goods, target: 5f);
            solver = SceneSetup.Make<GroceryScaleWeightLevelWinSolver>(v =>
            {
                v.gameplayManager = s.Gm; v.groceryStoreLevelInitSolver = s.Init; v.storeScale = scale; v.allPickables = goods;
            });
        }, drone: true);
        store.Start();
        // The solver's hose state is driven here by the drone's own hose object, found by name and
        // switched active, not by the HUD flag the trash can tests use.
        var hose = store.Drone!.Transform.Find(Pickable.VacuumHoseName)!.SceneObject;
        // Without the hose eight units on a target of 5 is simply the wrong weight.
        foreach (var w in goods) w.pickable!.isOnGoal = true;
        store.Step(1f);
        Assert.False(scale.completeLevelForcefully);
        Assert.False(store.Manager.isWinCalled);
        hose.SetActive(true);
        store.Step(0.1f);
        Assert.True(scale.completeLevelForcefully);
        Assert.True(store.Manager.isWinCalled);
        Assert.Equal(GroceryStoreScale.PointerEndRotation, scale.scaleArrow!.Transform.LocalRotation);
        // Twice the arc cosine of W is a quaternion's angle. The absolute value is needed because
        // a quaternion and its negative are the same rotation, and only the positive form gives
        // the smaller angle.
        Assert.Equal(74.9f, 2f * MathF.Acos(MathF.Abs(GroceryStoreScale.PointerEndRotation.W)) * 180f / MathF.PI, 1);
    }

    /// <summary>
    /// The loss depends on what is left on screen, not on what is on the scale. The goods total 3 +
    /// 3 + 2 = 8 against a target of 6: losing the apple leaves 6, and losing a box as well leaves
    /// 3.
    /// </summary>
    [Fact]
    public void KnockingSoMuchOffScreenThatTheRestCannotReachTheTargetLosesBeforeTheScaleIsTouched()
    {
        var goods = new List<PickableWeight>();
        GroceryScaleWeightLevelWinSolver solver = null!;
        using var store = new Store(s =>
        {
            foreach (var (name, kg) in new[] { ("Melon", 3f), ("Box", 3f), ("Apple", 2f) })
            {
                // The count is read before the piece is added, which spaces the goods at x = −2,
                // −0.5 and 1, well clear of the wall.
                Good(name, new Vector3(goods.Count * 1.5f - 2f, 1, 0), kg, out var w);
                goods.Add(w);
            }
            var wall = new SceneObject("Wall");
            wall.Transform.Position = new Vector3(6, 1, 0);
            var box = wall.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The wall covers x from 5.5 to 6.5 and y from −1 to 3, so both drop points used
            // below, at y = 1 and y = 2, lie inside it.
            box.Size = new Vector3(1, 4, 2);
            var notifier = wall.AddComponent<PickableTriggerNotifier>();
            var scale = Scale(goods, target: 6f);
            solver = SceneSetup.Make<GroceryScaleWeightLevelWinSolver>(v =>
            {
                v.gameplayManager = s.Gm; v.groceryStoreLevelInitSolver = s.Init; v.storeScale = scale;
                v.allPickables = goods; v.wallTriggers = [notifier];
            });
        });
        store.Start();
        // 2 off leaves 6: still reachable.
        goods[2].pickable!.Transform.Position = new Vector3(6, 1, 0);
        store.Step(0.2f);
        Assert.False(store.Manager.isFailedCalled);
        Assert.Equal(2, solver.currentInScreenPickables.Count);
        // Placed one unit above the apple, so the two colliders of radius 0.3 do not overlap
        // inside the wall.
        goods[1].pickable!.Transform.Position = new Vector3(6, 2, 0);
        store.Step(0.2f);
        Assert.True(store.Manager.isFailedCalled);
        Assert.False(store.Manager.isWinCalled);
    }

    /// <summary>
    /// The share is effectively rounded up to whole fruits: nine of ten is exactly 0.9, while four
    /// of five is only 0.8, so five fruits must all be clean.
    /// </summary>
    [Theory]
    [InlineData(10, 9)]
    [InlineData(5, 5)]
    public void AWashingLevelIsWonByNineTenthsOfItsFruitsClean(int fruits, int cleanToWin)
    {
        var washable = new List<CleneableFruit>();
        using var store = new Store(s =>
        {
            for (int i = 0; i < fruits; i++)
                washable.Add(Fruit($"Apple {i}", new Vector3(i - 5, 1, 0)).SceneObject.AddComponent<CleneableFruit>());
            SceneSetup.Make<GroceryHoseLevelWinSolver>(v =>
            {
                v.cleneableFruits = washable; v.gameplayManager = s.Gm; v.groceryStoreLevelInitSolver = s.Init;
            });
        });
        store.Start();
        for (int i = 0; i < cleanToWin; i++)
        {
            // Checked before each fruit is washed, so the win can come neither early nor late,
            // only with the last fruit of the count.
            Assert.False(store.Manager.isWinCalled, $"won with {i} clean");
            // Three calls are enough for a fruit to count as clean with the default step. No time
            // is stepped afterwards, so the win has to follow from the calls themselves.
            for (int step = 0; step < 3; step++) washable[i].Clear();
        }
        Assert.True(store.Manager.isWinCalled);
    }

    /// <summary>
    /// Separates two thresholds: OnFullClear is raised at 0.75, which is when the fruit counts,
    /// while the fullClear flag comes only at 1 and stops the washing.
    /// </summary>
    [Fact]
    public void WashingInTheMistInStepsOfAQuarterCountsCleanOnTheThirdStepAndIsCleanOnTheFourth()
    {
        CleneableFruit washer = null!;
        Pickable apple = null!;
        using var store = new Store(_ =>
        {
            var mist = new SceneObject("Mist") { Tag = CleneableFruit.MistTag };
            mist.Transform.Position = new Vector3(3, 1, 0);
            var box = mist.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // The mist reaches from x = 2.25 to 3.75, so the apple starts dry at −2 and is soaked
            // once it is moved to 3.
            box.Size = new Vector3(1.5f, 2, 2);
            apple = Fruit("Apple", new Vector3(-2, 1, 0), o =>
            {
                var renderer = o.Transform.Find("model")!.SceneObject.AddComponent<MeshRenderer>();
                washer = o.AddComponent<CleneableFruit>();
                // A quarter every 0.2 seconds takes about 0.8 seconds to finish, well inside the
                // 120 frames allowed below.
                washer.meshRenderer = renderer; washer.clearStep = 0.25f; washer.clearTickTime = 0.2f;
                washer.dirty = new Color(0.4f, 0.3f, 0.2f); washer.clear = new Color(1f, 0.2f, 0.2f);
            });
        });
        Assert.Equal(washer.dirty, washer.meshRenderer!.Material.Color);
        int raised = 0;
        var steps = new List<float>();
        // Stores the percentage at the moment of the event, because by the end of the loop it has
        // already moved on to 1.
        washer.OnFullClear += () => { raised++; steps.Add(washer.cleanPercent); };
        store.Start();
        store.Step(1f);
        Assert.Equal(0f, washer.cleanPercent);   // dry outside the mist
        apple.Transform.Position = new Vector3(3, 1, 0);
        var seen = new List<float>();
        for (int i = 0; i < 120 && !washer.fullClear; i++)
        {
            store.Level.Host.Step();
            // Records only changes, so the list holds one entry per washing step however many
            // frames lie between them.
            if (seen.Count == 0 || seen[^1] != washer.cleanPercent) seen.Add(washer.cleanPercent);
        }
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f, 1f], seen);
        Assert.Equal([0.75f], steps);
        Assert.Equal(1, raised);
        Assert.True(washer.fullClear);
        Assert.Equal(washer.clear, washer.meshRenderer.Material.Color);
        store.Step(1f);
        Assert.Equal(1f, washer.cleanPercent);   // a clean fruit ignores the mist
    }

    /// <summary>
    /// A fruit counts when it is within 0.3 of its spot and not held. The second coconut is first
    /// tried in place but grabbed, then released without being moved, so the grab alone makes the
    /// difference.
    /// </summary>
    [Fact]
    public void APyramidFruitStillHeldDoesNotCountAndTheRestFreezesOnTheWin()
    {
        var fruits = new List<Pickable>();
        var spots = new List<Transform>();
        Pickable baseFruit = null!;
        using var store = new Store(s =>
        {
            for (int i = 0; i < 2; i++)
            {
                var spot = new SceneObject($"Coco ({i + 5})");
                spot.Transform.Position = new Vector3(i * 2, 2, 0);
                var ring = new SceneObject("Outline");
                ring.Transform.SetParent(spot.Transform, false);
                ring.AddComponent<Outline>();
                spots.Add(spot.Transform);
                fruits.Add(Fruit($"Coconut {i}", new Vector3(i * 2 - 4, 1, 0)));
            }
            baseFruit = Fruit("Base", new Vector3(1, 0.5f, 0));
            var top = new SceneObject("Top");
            top.Transform.Position = new Vector3(2, 3, 0);
            SceneSetup.Make<GroceryStorePyramidWinSolver>(v =>
            {
                // The base fruit is in the freeze list but not among the fruits to place, so it is
                // no condition of the win yet is frozen by it.
                v.fruitsToPlace = fruits; v.targetPositions = spots; v.allPickableToFreeze = [.. fruits, baseFruit];
                v.topPosition = top.Transform; v.gameplayManager = s.Gm; v.groceryStoreLevelInitSolver = s.Init;
                v.minMatchDistance = 0.3f; v.correctPositionColor = Color.Green; v.incorrectPositionColor = Color.Red;
            });
        });
        store.Start();
        // Looks the outline up through its spot, so it follows the order in which the spots were
        // added.
        Outline OutlineOf(int i) => spots[i].Find("Outline")!.SceneObject.GetComponent<Outline>()!;
        store.Step(0.1f);
        Assert.Equal(Color.Red, OutlineOf(0).Color);
        fruits[0].Transform.Position = spots[0].Position;
        store.Step(0.1f);
        Assert.True(fruits[0].isGoalAchieved);
        Assert.Equal(Color.Green, OutlineOf(0).Color);
        Assert.Equal(Color.Red, OutlineOf(1).Color);
        fruits[1].isGrabbed = true;
        // Deliberately 0.1 off centre: inside the match distance of 0.3, so an exact hit is not
        // required.
        fruits[1].Transform.Position = spots[1].Position + new Vector3(0.1f, 0, 0);
        store.Step(0.5f);
        Assert.False(store.Manager.isWinCalled);
        Assert.False(fruits[1].isGoalAchieved);
        Assert.Equal(Color.Red, OutlineOf(1).Color);
        fruits[1].isGrabbed = false;
        store.Step(0.1f);
        // Measured to the top at (2, 3), the second coconut at (2.1, 2) is about 1.0 away, the
        // first at (0, 2) about 2.2 and the base at (1, 0.5) about 2.7, so the second is the one
        // left loose.
        Assert.True(store.Manager.isWinCalled);
        // The fruit nearest the top stays loose; everything else is frozen where it stands.
        Assert.False(fruits[1].IsSnapped);
        Assert.True(fruits[0].IsSnapped);
        Assert.True(baseFruit.IsSnapped);
    }

    /// <summary>A trash can holding three fruits decides; two rotten fruits and a good one lie ready.</summary>
    private sealed class Can : IDisposable
    {
        public readonly Store Store;
        public RottenFruitLevelWinSolver Solver = null!;
        public ChangeColorIfNormalFoodInsideTrash Glow = null!;
        public readonly List<Pickable> Rotten = new();
        public readonly List<Pickable> Good = new();
        public TextMesh Current = null!, Target = null!;
        public readonly HoseHud Hud = new();
        public static readonly Vector3 Inside = new(4, 1, 0);

        /// <summary>
        /// Builds the scene and also starts play, so a test can drop fruits straight away. With e1
        /// set, the level runs under the other rule group.
        /// </summary>
        public Can(bool e1 = false)
        {
            Store = new Store(s =>
            {
                for (int i = 0; i < 3; i++) Rotten.Add(Fruit($"Rotten {i}", new Vector3(-4 + i, 1, 0)));
                // Inside this class Good means this list and hides the outer helper of the same
                // name, so pieces are made with Fruit.
                for (int i = 0; i < 2; i++) Good.Add(Fruit($"Good {i}", new Vector3(i, 1, 0)));
                var label = new SceneObject("Label");
                Current = label.AddComponent<TextMesh>();
                Target = new SceneObject("Target").AddComponent<TextMesh>();
                var counter = label.AddComponent<TrashCanFruitCounter>();
                counter.currentCount = Current;
                counter.targetCount = Target;
                var can = new SceneObject("TrashCan");
                // Held inactive until the solver, the counter and the glow are wired to each
                // other, and activated as the last step of the build.
                can.SetActive(false);
                can.Transform.Position = Inside;
                var box = can.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // The can spans x from 3 to 5, while the fruits wait between −4 and 1, so none is
                // counted before it is dropped.
                box.Size = new Vector3(2, 2, 2);
                Solver = can.AddComponent<RottenFruitLevelWinSolver>();
                Solver.rottenPickables = Rotten; Solver.commonPickables = Good; Solver.fruitGoalCount = 3;
                Solver.gameplayManager = s.Gm; Solver.groceryStoreLevelInitSolver = s.Init;
                Solver.trashCanFruitCounter = counter;
                var model = new SceneObject("model");
                model.Transform.SetParent(can.Transform, false);
                var mesh = model.AddComponent<MeshRenderer>();
                // Gives the can a colour of its own, different from both red and green, so that a
                // return to normal can be told apart.
                mesh.SharedMaterial = new Material(new Color(0.5f, 0.6f, 0.7f));
                Glow = can.AddComponent<ChangeColorIfNormalFoodInsideTrash>();
                Glow.rottenFruitLevelWinSolver = Solver; Glow.meshRenderer = mesh; Glow.player = s.Drone;
                Glow.redColor = Color.Red; Glow.greenColor = Color.Green;
                can.SetActive(true);
            }, drone: true);
            // The config and the HUD are shared state, so both are set after the scene is built
            // but before the tap that begins play.
            if (e1) ABTestAsset.Shared.currentConfig!.groupE = GrappleStrategyType.E_1;
            // The full name is needed because Hud on its own means this class's field.
            Hoistcraft.Gameplay.Hud.Current = Hud;
            Store.Start();
        }

        /// <summary>
        /// Moves the fruit into the can and steps a tenth of a second so the trigger can notice it.
        /// The fruit stays inside, so drops add up until a test moves one out.
        /// </summary>
        public void Drop(Pickable fruit)
        {
            fruit.Transform.Position = Inside;
            Store.Step(0.1f);
        }

        public Color CanColor => Glow.meshRenderer!.Material.Color;
        public void Dispose() => Store.Dispose();
    }

    /// <summary>
    /// Under the default rule good fruits count towards the three as well, so the third drop
    /// settles the level: rotten, good, rotten is a full can with a wrong fruit in it, and loses.
    /// </summary>
    [Fact]
    public void TwoRottenAndOneGoodFruitLoseOnTheThirdDrop()
    {
        using var can = new Can();
        Assert.Equal("3", can.Target.Text);
        can.Drop(can.Rotten[0]);
        can.Drop(can.Good[0]);
        Assert.Equal("2", can.Current.Text);
        Assert.True(can.Rotten[0].isGoalAchieved);
        // The good fruit raises the count but is not marked as having reached its goal.
        Assert.False(can.Good[0].isGoalAchieved);
        Assert.False(can.Store.Manager.isFailedCalled);
        can.Store.Step(0.6f);
        Assert.Equal(Color.Red, can.CanColor);   // good food inside
        can.Drop(can.Rotten[1]);
        Assert.True(can.Store.Manager.isFailedCalled);
        Assert.False(can.Store.Manager.isWinCalled);
    }

    /// <summary>
    /// Here the good fruit neither counts nor loses the level, but it blocks the win for as long as
    /// it lies in the can.
    /// </summary>
    [Fact]
    public void UnderE1TheSameDropsDecideNothingAndThreeRottenAloneWin()
    {
        using var can = new Can(e1: true);
        can.Drop(can.Rotten[0]);
        can.Drop(can.Good[0]);
        can.Drop(can.Rotten[1]);
        Assert.Equal("2", can.Current.Text);   // only rotten fruits are counted
        Assert.False(can.Store.Manager.isFailedCalled);
        Assert.False(can.Store.Manager.isWinCalled);
        can.Drop(can.Rotten[2]);
        Assert.False(can.Store.Manager.isWinCalled);   // the good fruit is still in the can
        // Moving the fruit out is the only change, so the win has to come from its leaving the
        // can, with no further drop.
        can.Good[0].Transform.Position = new Vector3(0, 1, 0);
        can.Store.Step(0.1f);
        Assert.True(can.Store.Manager.isWinCalled);
        Assert.False(can.Store.Manager.isFailedCalled);
    }

    /// <summary>
    /// Follows the count through the switch to the hose: one good fruit makes 1, the next entry
    /// with the hose on brings it back to 0, and three rotten fruits then make 3 and win, although
    /// both good fruits are still inside.
    /// </summary>
    [Fact]
    public void WithTheHoseGoodFruitsAreNotCountedAndOneLetInBeforeIsTakenOutOfTheCount()
    {
        using var can = new Can();
        can.Drop(can.Good[0]);   // before the hose: counted
        Assert.Equal("1", can.Current.Text);
        Assert.True(can.Solver.shouldResetCounter);
        can.Hud.Active = true;
        can.Drop(can.Good[1]);   // the first entry with the hose clears the count of good fruits
        Assert.True(can.Solver.isCounterReset);
        Assert.Equal("0", can.Current.Text);
        can.Drop(can.Rotten[0]);
        can.Drop(can.Rotten[1]);
        Assert.Equal("2", can.Current.Text);
        can.Drop(can.Rotten[2]);
        Assert.True(can.Store.Manager.isWinCalled);
    }

    /// <summary>
    /// Each change is given 0.6 seconds before the colour is read. The order matters: green has to
    /// be showing already when the good fruit is picked, or keeping the colour would prove nothing.
    /// </summary>
    [Fact]
    public void TheCanGlowsGreenWhileARottenFruitIsCarriedAndKeepsItsColourForAGoodOne()
    {
        using var can = new Can();
        can.Store.Step(0.6f);
        // Read from the running can and not from the build code, so the last check compares with
        // what was really shown.
        var normal = can.CanColor;
        can.Store.Drone!.lastPickableHighlighted = can.Rotten[0];
        can.Store.Step(0.6f);
        Assert.Equal(Color.Green, can.CanColor);
        can.Store.Drone.lastPickableHighlighted = can.Good[0];
        can.Store.Step(0.6f);
        Assert.Equal(Color.Green, can.CanColor);   // left as it was
        can.Store.Drone.lastPickableHighlighted = null;
        can.Store.Step(0.6f);
        Assert.Equal(normal, can.CanColor);
    }

    /// <summary>
    /// The melon weighs 2 against a target of 5, so the scale's own solver cannot win either, and a
    /// win here could come only from the manager's check.
    /// </summary>
    [Fact]
    public void OncePlayBeginsTheManagersOwnWinCheckNoLongerRuns()
    {
        PickableWeight w = null!;
        using var store = new Store(s =>
        {
            Good("Melon", new Vector3(0, 1, 0), 2f, out w);
            var scale = Scale([w], target: 5f);
            SceneSetup.Make<GroceryScaleWeightLevelWinSolver>(v =>
            {
                v.gameplayManager = s.Gm; v.groceryStoreLevelInitSolver = s.Init; v.storeScale = scale; v.allPickables = [w];
            });
        });
        store.Start();
        // Every piece of the level on a goal would win the generic check; the scale wants 5.
        w.pickable!.isOnGoal = true;
        store.Step(1f);
        Assert.False(store.Manager.isWinCalled);
    }

    [Fact]
    public void TheFirstTapBeginsPlayOnceAndShowsTheHintForThreeSeconds()
    {
        SceneObject hint = null!;
        using var store = new Store(s =>
        {
            hint = new SceneObject("Hint");
            hint.SetActive(false);
            s.Init.tutorial = hint;
        });
        int ended = 0;
        // Subscribed before Start, since the event is raised while the tap is being handled.
        store.Init.OnTutorialEnded += () => ended++;
        // The tap reaches the store's start-up and the manager's start, which ends the intro too: one start.
        store.Start();
        Assert.Equal(1, ended);
        Assert.True(hint.ActiveSelf);
        // A second tap during play must not end the intro again; the count is checked once more at
        // the end.
        store.Level.Tap();
        store.Step(2.8f);
        Assert.True(hint.ActiveSelf);
        // Together the two waits make 3.1 seconds, so the hint is seen just before and just after
        // its three seconds run out.
        store.Step(0.3f);
        Assert.False(hint.ActiveSelf);
        Assert.Equal(1, ended);
    }

    /// <summary>
    /// Two places are for apples and one for a banana, and one apple place is filled first, so both
    /// the kind of fruit and whether the place is taken decide what lights up.
    /// </summary>
    [Fact]
    public void CarryingAnAppleLightsOnlyTheApplePlacesStillWithoutOne()
    {
        HighlightGroceryLevel3 hints = null!;
        var places = new List<(PickableGatherer place, MeshRenderer glow)>();
        Pickable apple = null!, banana = null!, other = null!;
        using var store = new Store(s =>
        {
            apple = Fruit("Apple", new Vector3(-3, 1, 0));
            apple.SceneObject.Tag = "Apple";
            other = Fruit("Apple 2", new Vector3(-2, 1, 0));
            other.SceneObject.Tag = "Apple";
            banana = Fruit("Banana", new Vector3(-1, 1, 0));
            banana.SceneObject.Tag = "Banana";
            for (int i = 0; i < 3; i++)
            {
                var o = new SceneObject($"Place {i}");
                o.Transform.Position = new Vector3(2 + i, 1, 0);
                var box = o.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                // Places stand one unit apart and are 0.8 wide, so a fruit of radius 0.3 put at
                // the centre of one touches no other.
                box.Size = new Vector3(0.8f, 1, 1);
                var glow = new SceneObject("Glow").AddComponent<MeshRenderer>();
                places.Add((o.AddComponent<PickableGatherer>(), glow));
            }
            var heap = new SceneObject("Heap").AddComponent<PickableGatherer>();
            hints = SceneSetup.Make<HighlightGroceryLevel3>(h =>
            {
                h.gatherer = heap;
                h.player = s.Drone;
                h.pickables =
                [
                    new PickableMesh { mesh = places[0].glow, gatherer = places[0].place, pickable = apple },
                    new PickableMesh { mesh = places[1].glow, gatherer = places[1].place, pickable = other },
                    new PickableMesh { mesh = places[2].glow, gatherer = places[2].place, pickable = banana },
                ];
            });
        }, drone: true);
        store.Start();
        // The second apple place already holds an apple.
        other.Transform.Position = places[1].place.Transform.Position;
        store.Step(0.1f);
        store.Drone!.lastPickableHighlighted = apple;
        hints.UpdateView();
        Assert.Equal([true, false, false], places.Select(p => p.glow.Enabled));
        store.Drone.lastPickableHighlighted = banana;
        // Called with no release in between, so switching to the banana must also put out the
        // apple place lit before.
        hints.UpdateHighlights();
        Assert.Equal([false, false, true], places.Select(p => p.glow.Enabled));
        // Letting go turns all the glows off, even though the drone's last highlighted piece is
        // still the banana.
        hints.OnRelease();
        Assert.All(places, p => Assert.False(p.glow.Enabled));
    }
}
