/*
 * Checks the first level's tutorial: the order of its steps, when hints appear, when the drone is
 * frozen, and what remains once the lesson is destroyed. Most tests create a Lesson, which boots
 * the real game with a single variant, and then call Start, whose tap begins the level. Some then
 * call a tutorial step directly to reach a state without flying there, while the autoplayer test
 * runs the whole lesson. The step-order test needs just a bare TutorialManager, and the arrow test
 * builds its own small level.
 */
using System.Numerics;
using Hoistcraft.Debug;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>The shipped first level's lesson, in each control scheme.</summary>
public sealed class TutorialTests
{
    private static readonly string[] Schemes = ["Test_A_false", "Test_Magnet", "Test_Magnet_ButtonView", "Test_Magnet_ReleasePress"];

    /// <summary>The real boot into Level_1_1 with only <paramref name="variant"/>, shown and waiting for the first tap.</summary>
    private sealed class Lesson : IDisposable
    {
        public readonly HeadlessHost Host = new();

        public Lesson(string variant)
        {
            StoredSettings.SetInt(LevelManager.CurrentLevelKey, 1);
            Assert.True(GameEntry.Boot(Host.Engine));
            // The list is replaced after Boot but before the first step, so the initializer has
            // one variant to choose from and the scheme under test is certain.
            Host.FindComponent<ManagerInitializer>()!.gameConfigs = [GameConfigFiles.LoadVariant(variant)!];
            Assert.True(Host.StepUntil(() => TutorialManager.Instance != null && GameplayManager.Instance?.player != null
                && UIService.Instance is { IsFading: false, FadeAlpha: 0f }, 5f));
        }

        /// <summary>
        /// These properties look up the current instance at each call. Once the lesson is destroyed
        /// Manager yields null despite the "!", so a test that goes on after that must keep its own
        /// reference.
        /// </summary>
        public TutorialManager Manager => TutorialManager.Instance!;
        public GameplayManager Level => GameplayManager.Instance!;
        public Player Drone => Level.player!;

        public void Start()
        {
            Host.Tap(270, 480);
            Host.Step();
            Assert.True(Level.started);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// The two schemes that grab on finger-up share one list. Plain Magnet has no tap-to-grab step
    /// because it grabs by itself, and the button scheme opens by waiting over the piece. Steps are
    /// compared by method name, so renaming a step method means changing these strings too.
    /// </summary>
    [Theory]
    [InlineData(RealGrappleStrategyType.Control, new[] { "ShowGetCloserToGrabStep", "ShowTapToGrabStep", "DragToControlStep", "ReleaseToDropStep" })]
    [InlineData(RealGrappleStrategyType.Magnet_ReleasePress, new[] { "ShowGetCloserToGrabStep", "ShowTapToGrabStep", "DragToControlStep", "ReleaseToDropStep" })]
    [InlineData(RealGrappleStrategyType.Magnet, new[] { "ShowGetCloserToGrabStep", "DragToControlStep", "ReleaseToDropStep" })]
    [InlineData(RealGrappleStrategyType.Magnet_ButtonView, new[] { "WaitOverPickable", "ShowTapToGrabStep", "DragToControlStep", "ReleaseToDropStep" })]
    public void EachSchemeHasItsStepsInOrder(RealGrappleStrategyType scheme, string[] steps)
    {
        var lesson = new SceneObject("Lesson").AddComponent<TutorialManager>();
        Assert.Equal(steps, lesson.StepsFor(scheme).Select(s => s.Method.Name));
    }

    [Theory]
    [InlineData("Test_A_false", false)]
    [InlineData("Test_Magnet", true)]
    [InlineData("Test_Magnet_ButtonView", false)]
    [InlineData("Test_Magnet_ReleasePress", true)]
    public void MoveCloserHintComesThreeSecondsInOnlyInTheMagnetFingerSchemes(string variant, bool shown)
    {
        using var l = new Lesson(variant);
        Assert.Equal(0.45f * TutorialManager.PlacingDistanceFactor, l.Level.distanceThreshold, 3);
        l.Start();
        // The two waits straddle the three-second mark: the hint must be hidden at 2.9 seconds in
        // every scheme, and by 3.2 seconds it must show only where expected.
        l.Host.StepSeconds(2.9f);
        Assert.False(l.Manager.releaseToGrabTuto!.ActiveSelf);
        l.Host.StepSeconds(0.3f);
        Assert.Equal(shown, l.Manager.releaseToGrabTuto.ActiveSelf);
    }

    [Fact]
    public void WhileTheGrabHintWaitsTheDroneAndClawHoldStill()
    {
        using var l = new Lesson("Test_A_false");
        l.Start();
        // Completing the step by hand brings up the grab hint without flying the claw down to the
        // piece.
        l.Manager.CompleteGetCloserToGrabStep();
        Assert.Equal(TutorialWait.Grab, l.Manager.WaitingFor);
        Assert.True(l.Manager.tapToGrabTuto!.ActiveSelf);
        var drone = l.Drone.Transform.Position;
        var claw = l.Drone.grapple!.Transform.Position;
        l.Host.PointerDown(270, 480);
        // A drag of 180 pixels right and 180 up would steer a free drone well beyond the 0.01
        // units allowed below, so a missing freeze shows up.
        l.Host.DragTo(new Vector2(270, 480), new Vector2(450, 300), frames: 40);
        Assert.False(l.Drone.CanMove);
        Assert.True((l.Drone.Transform.Position - drone).Length() < 0.01f);
        Assert.True((l.Drone.grapple.Transform.Position - claw).Length() < 0.01f);
    }

    [Theory]
    [InlineData("Test_A_false", true)]
    [InlineData("Test_Magnet_ReleasePress", true)]
    [InlineData("Test_Magnet_ButtonView", false)]
    public void DropStepEndsAtFingerUpInFingerSchemesAndOnlyAtTheDropWithTheButton(string variant, bool fingerEndsIt)
    {
        using var l = new Lesson(variant);
        l.Start();
        var piece = l.Manager.tutorialPickable!.pickable!;
        // The flag alone makes the lesson believe a piece is held; the claw has not closed on
        // anything. The test can therefore end the hold at an exact moment by clearing it.
        piece.isGrabbed = true;   // as if carried here
        l.Manager.ReleaseToDropStep();
        Assert.True(l.Manager.IsFrozen);
        l.Host.PointerDown(270, 480);
        l.Host.Step();
        l.Host.PointerUp(270, 480);
        l.Host.Step(3);
        // After the finger-up the finger schemes must already be unfrozen, while the button scheme
        // stays frozen until isGrabbed is cleared just below.
        Assert.Equal(!fingerEndsIt, l.Manager.IsFrozen);
        piece.isGrabbed = false;
        l.Host.Step(2);
        Assert.False(l.Manager.IsFrozen);
        Assert.False(l.Manager.releaseToDropTuto!.ActiveSelf);
    }

    [Theory]
    [InlineData("Test_A_false")]
    [InlineData("Test_Magnet")]
    [InlineData("Test_Magnet_ButtonView")]
    [InlineData("Test_Magnet_ReleasePress")]
    public void TheAutoplayerFollowsEveryHintAndWins(string variant)
    {
        using var l = new Lesson(variant);
        var lesson = l.Manager;
        var bot = AutoPlayer.Attach();
        // The wait ends at any outcome other than Playing, so a loss stops it early and the next
        // assertion can print the bot's own report.
        Assert.True(l.Host.StepUntil(() => bot.Outcome != AutoPlayOutcome.Playing, 150f));
        Assert.True(bot.Outcome == AutoPlayOutcome.Won, $"{variant}: {bot.Outcome} — {bot.Report}");
        Assert.Empty(lesson.steps);
        // The expected index is two less than the scheme's step count: three steps give 1 for
        // plain Magnet, four steps give 2 for the others.
        Assert.Equal(variant == "Test_Magnet" ? 1 : 2, lesson.currentStep);
        Assert.False(lesson.IsFrozen);
        foreach (var hint in new[] { lesson.tapToGrabTuto, lesson.releaseToDropTuto, lesson.dragToControlTuto, lesson.releaseToGrabTuto })
            Assert.False(hint!.ActiveSelf, hint.Name);
    }

    [Fact]
    public void DestroyingTheLessonLeavesNoHandlerBehind()
    {
        using var l = new Lesson("Test_Magnet_ButtonView");
        l.Start();
        var lesson = l.Manager;
        var updates = UpdateService.Instance!;
        // Finding a handler first gives the later check its meaning; with none registered,
        // DoesNotContain would pass without proving any clean-up.
        Assert.Contains(updates.UpdateHandlers, h => h.Target == lesson || h.Target == l.Drone.grappleStrategy);
        EngineObject.Destroy(lesson.SceneObject);
        l.Host.Step();
        Assert.DoesNotContain(updates.UpdateHandlers, h => h.Target == lesson || h.Target == l.Drone.grappleStrategy);
        Assert.Null(TutorialManager.Instance);
        // Nothing left to call into the lesson either: the level plays on.
        l.Drone.RaiseOverPickable();
        // A full press and release exercises the input path, where a leftover subscription to the
        // destroyed lesson would surface as an engine error.
        l.Host.PointerDown(270, 480);
        l.Host.Step();
        l.Host.PointerUp(270, 480);
        l.Host.Step(3);
        Assert.Empty(l.Host.Engine.Errors);
    }

    [Fact]
    public void ArrowPointsToTheFirstListedPieceWhenAllAreOffScreen()
    {
        using var f = new LevelFixture(l =>
        {
            l.Floor();
            l.Shape("Shape", ("Left", new Vector3(0, 0.5f, 0)), ("Right", new Vector3(2, 0.5f, 0)));
            l.Piece("Left", new Vector3(-40, 0.5f, 0));
            l.Piece("Right", new Vector3(40, 0.5f, 0));
            l.Drone(new Vector3(0, 4f, 0));
            var arrows = new SceneObject("Arrows").AddComponent<ShowArrows>();
            arrows.left = new SceneObject("Left arrow");
            arrows.right = new SceneObject("Right arrow");
            // Both arrows start hidden, so an active one later can only have been switched on
            // during play.
            arrows.left.SetActive(false);
            arrows.right.SetActive(false);
        });
        var show = f.Host.FindComponent<ShowArrows>()!;
        var gm = f.Manager;
        // Right is listed first although Left was created first, and both pieces lie 40 units out.
        // Distance from the centre therefore cannot decide, and the right arrow shows that list
        // order does.
        show.renderers = [new() { pickable = gm.pickables.Single(p => p.Name == "Right") }, new() { pickable = gm.pickables.Single(p => p.Name == "Left") }];
        f.Tap();
        f.Host.StepSeconds(0.5f);
        Assert.True(show.right!.ActiveSelf);
        Assert.False(show.left!.ActiveSelf);

        // The pieces are still off screen here, so it is the win itself that must hide the arrow,
        // within one step.
        gm.Win();
        f.Host.Step();
        Assert.False(show.right.ActiveSelf);
    }
}
