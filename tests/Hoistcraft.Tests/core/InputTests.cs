/*
 * Checks how raw pointer input becomes taps, holds, drags and swipes. Most tests use Recorder,
 * which boots the game to its first level and writes the InputManager events into a list;
 * SwipeRule calls the classifier directly, and the button test builds a scene of its own. Pointer
 * calls take effect when the host steps, so hold and click counts follow directly from the number
 * of frames stepped.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Tests.core;

public sealed class InputTests
{
    private const float X = 270, Y = 480;

    /// <summary>The booted game on its first level, with the input manager's events journalled.</summary>
    private sealed class Recorder : IDisposable
    {
        public readonly BootFixture Game = new();
        public readonly List<string> Events = new();
        /// <summary>
        /// Holds are counted apart from Events because they come once per frame and would bury the
        /// order of the other events.
        /// </summary>
        public int Holds;
        public Vector2 Dragged;

        public Recorder()
        {
            Game.Boot();
            // The handlers are attached only once the level is shown, so nothing raised during
            // boot is recorded.
            Game.StepUntilShown("Level_1_1");
            var input = InputManager.Instance!;
            input.OnTapEv += () => Events.Add("tap");
            input.OnReleaseEv += () => Events.Add("release");
            input.OnHoldEv += () => Holds++;
            input.OnSwipeEv += s => Events.Add("swipe " + s);
            input.OnDragEv += d => Dragged += d;
        }

        public HeadlessHost Host => Game.Host;
        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// The longer axis gives the direction: for (-20, -250) the vertical 250 beats 20, and negative
    /// y is up.
    /// </summary>
    [Theory]
    [InlineData(-300, 10, SwipeType.Left)]
    [InlineData(300, -10, SwipeType.Right)]
    [InlineData(50, -40, SwipeType.None)]
    [InlineData(100, 0, SwipeType.None)]      // the threshold must be exceeded
    [InlineData(120, 120, SwipeType.Down)]    // a tie goes vertical; pixel y grows downwards
    [InlineData(-20, -250, SwipeType.Up)]
    public void SwipeRule(float dx, float dy, SwipeType expected) =>
        Assert.Equal(expected, InputManager.ClassifySwipe(new Vector2(X, Y), new Vector2(X + dx, Y + dy), 100f));

    [Theory]
    [InlineData(-300, 10, SwipeType.Left)]
    [InlineData(50, -40, SwipeType.None)]
    [InlineData(130, 130, SwipeType.Down)]
    [InlineData(0, -260, SwipeType.Up)]
    public void DragOnTheInputSurfaceRaisesTapDragSwipeRelease(float dx, float dy, SwipeType expected)
    {
        using var r = new Recorder();
        r.Host.PointerDown(X, Y);
        r.Host.Step();
        r.Host.DragTo(new(X, Y), new(X + dx, Y + dy), frames: 60);
        r.Host.PointerUp(X + dx, Y + dy);
        r.Host.Step();

        Assert.Equal(new[] { "tap", "release", "swipe " + expected }, r.Events);   // the finger lifts, then the drag ends
        // One frame for the press plus 60 drag frames make 61; the frame that handles the release
        // adds none.
        Assert.Equal(61, r.Holds);
        // The summed deltas may miss the finger's true path by up to 12 pixels.
        Assert.True(Vector2.Distance(new(dx, dy), r.Dragged) < 12f, $"drag deltas sum to {r.Dragged}");
    }

    [Fact]
    public void TapWithoutMovementRaisesNoSwipeAndHoldStopsOnRelease()
    {
        using var r = new Recorder();
        r.Host.PointerDown(X, Y);
        r.Host.Step(5);
        Assert.True(InputManager.Instance!.isHolding);
        r.Host.PointerUp(X, Y);
        r.Host.Step(5);
        Assert.Equal(new[] { "tap", "release" }, r.Events);
        // The five frames with the finger down count, the press frame included, and the five after
        // the release do not.
        Assert.Equal(5, r.Holds);
        Assert.False(InputManager.Instance.isHolding);
    }

    [Fact]
    public void SecondFingerDoesNotTapAndTheFirstLiftEndsTheHold()
    {
        using var r = new Recorder();
        // Events are queued directly here because each one needs its own finger id, 0 for the
        // first and 1 for the second.
        Input.QueuePointer(new PointerEvent(PointerPhase.Down, new(X, Y), 0));
        r.Host.Step();
        Input.QueuePointer(new PointerEvent(PointerPhase.Down, new(X + 100, Y), 1));
        r.Host.Step();
        Input.QueuePointer(new PointerEvent(PointerPhase.Up, new(X + 100, Y), 1));
        r.Host.Step();
        // Finger 0 is still down at this point. An unchanged count over the next three frames
        // shows that lifting finger 1 ended the hold.
        int holds = r.Holds;
        r.Host.Step(3);
        Assert.Equal(new[] { "tap", "release" }, r.Events);
        Assert.Equal(holds, r.Holds);
    }

    [Fact]
    public void LevelLoadDuringAHoldStopsHoldEventsUntilTheNextPress()
    {
        using var r = new Recorder();
        r.Host.PointerDown(X, Y);
        r.Host.Step();
        LevelManager.Instance.RestartLevel();
        r.Game.StepUntilShown("Level_1_1");
        int holds = r.Holds;
        r.Host.Step(5);
        Assert.Equal(holds, r.Holds);
        // The finger never left the screen, so isHolding stays true although hold events have
        // stopped. Lifting it still raises one release, which also shows that the recorder's
        // handlers outlive the level load.
        Assert.True(InputManager.Instance!.isHolding);
        r.Host.PointerUp(X, Y);
        r.Host.Step();
        Assert.Equal(new[] { "tap", "release" }, r.Events);
    }

    [Fact]
    public void HeldButtonClicksEveryFrameThenOnceMoreOnRelease()
    {
        using var host = new HeadlessHost();
        int clicks = 0;
        host.Engine.RegisterScene("Buttons", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = new SceneObject("Hold");
            b.Transform.SetParent(canvas.Transform, false);
            var rect = b.AddComponent<RectTransform>();
            // The rectangle must cover the press point (X, Y), or the button would receive
            // nothing.
            rect.SizeDelta = new(400, 400);
            b.AddComponent<Image>();
            b.AddComponent<HoldedButton>().OnClick.AddListener(() => clicks++);
        });
        host.Engine.LoadSceneNow("Buttons");
        host.Step();
        var button = host.FindComponent<HoldedButton>()!;
        host.PointerDown(X, Y);
        host.Step(10);
        Assert.True(button.Holded);
        Assert.Equal(10, clicks);
        host.PointerUp(X, Y);
        host.Step(3);
        Assert.False(button.Holded);
        // Ten held frames give ten clicks and the release gives the eleventh; the two idle frames
        // after it add none.
        Assert.Equal(11, clicks);
    }
}
