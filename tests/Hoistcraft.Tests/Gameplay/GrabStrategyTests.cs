/*
 * Checks when the claw takes, keeps and drops a piece under the different grapple schemes: on
 * finger up, by itself, or through the on-screen button. Most tests build their level with
 * Hovering, send taps through the host, and read the outcome with Held and Announcements. Time
 * matters throughout: a release is ignored until the claw has closed, and a new grab is refused
 * for about a second after a release, so the tests step the host past or into those periods.
 * Hud.Current is static and is therefore cleared in a finally block.
 */
using System.Numerics;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

public sealed class GrabStrategyTests
{
    // The drone hovers with its claw 0.7 above the top of a one-unit piece, its open legs clear of it.
    private static LevelFixture Hovering(RealGrappleStrategyType scheme, GrappleStrategyType groupA = GrappleStrategyType.Control,
        bool snapped = false, bool withPiece = true, bool button = false) =>
        new(l =>
        {
            // The claw hangs 1.6 below the drone, at 1.7, and the cube centred at 0.5 has its top
            // at 1.0, which leaves the gap of 0.7.
            l.Drone(new Vector3(0, 3.3f, 0));
            if (withPiece)
            {
                var piece = l.Piece("Cube", new Vector3(0, 0.5f, 0));
                // No shape is involved: a kinematic body alone is enough for the claw to treat the
                // piece as snapped and refuse it.
                if (snapped) piece.GetComponent<Hoistcraft.Engine.Physics.RigidBody>()!.IsKinematic = true;
            }
            else l.Piece("FarAway", new Vector3(20, 0.5f, 0));   // so the level is not won at once
            if (button) l.GrabButton();
        }, scheme, groupA);

    /// <summary>
    /// Null before a grab and again after a release, so the tests read it as the piece in the claw.
    /// </summary>
    private static Pickable? Held(LevelFixture f) => f.Manager.player!.lastPickableHighlighted;

    /// <summary>
    /// Collects only what is announced after this call, so it has to be called before the input
    /// under test.
    /// </summary>
    private static List<GrabState> Announcements(LevelFixture f)
    {
        var list = new List<GrabState>();
        f.Manager.player!.TryToPickUpObject += list.Add;
        return list;
    }

    [Theory]
    [InlineData(RealGrappleStrategyType.Control, false)]              // the starting tap's finger up only arms the grab
    [InlineData(RealGrappleStrategyType.Magnet_ReleasePress, true)]
    public void FingerUpGrabsAndTheNextFingerUpReleases(RealGrappleStrategyType scheme, bool grabbedByStartTap)
    {
        using var f = Hovering(scheme);
        var said = Announcements(f);
        f.Tap();
        Assert.Equal(grabbedByStartTap, Held(f) != null);
        if (!grabbedByStartTap) f.Tap();
        var piece = Held(f);
        Assert.NotNull(piece);
        Assert.True(piece!.isGrabbed);
        Assert.False(f.Manager.player!.canGrab);

        // A finger up while the claw is still closing keeps the piece.
        f.Host.Step();
        Assert.False(f.Manager.player.grapple!.IsClosed);
        f.Tap();
        Assert.Same(piece, Held(f));
        f.Host.StepSeconds(0.5f);
        Assert.True(f.Manager.player.grapple!.IsClosed);
        f.Tap();
        Assert.Null(Held(f));
        Assert.False(piece.isGrabbed);
        // The finger up during closing announced nothing, so the list holds just one grab and one
        // release.
        Assert.Equal(new[] { GrabState.GRAB, GrabState.RELEASE }, said);

        // Refused for a second after the release, then the claw may grab again.
        f.Tap();
        Assert.Null(Held(f));
        f.Host.StepSeconds(1.1f);
        f.Tap();
        Assert.Same(piece, Held(f));
        Assert.Empty(f.Host.Engine.Errors);
    }

    [Fact]
    public void MagnetGrabsByItselfAndLetsGoOnFingerUp()
    {
        // Hovering over a piece the claw grabs it without any input; lifting the finger lets go,
        // and a second later the claw takes it again by itself.
        using var f = new LevelFixture(l =>
        {
            // The claw hangs at 1.5, only 0.5 above the cube's top, which is closer than in
            // Hovering.
            l.Drone(new Vector3(0, 3.1f, 0));
            l.Floor();
            l.Piece("Cube", new Vector3(0, 0.5f, 0), gravity: true);
        }, RealGrappleStrategyType.Magnet);
        // No tap has been made. The fixture steps frames until the scene is shown, and the claw
        // has taken the piece and closed by then.
        var piece = Held(f);
        Assert.NotNull(piece);
        Assert.True(f.Manager.player!.grapple!.IsClosed);

        f.Host.PointerDown(270, 480);
        f.Host.StepSeconds(0.3f);
        // Holding the finger down does not drop the piece; only lifting it does.
        Assert.Same(piece, Held(f));
        f.Host.PointerUp(270, 480);
        f.Host.Step();
        Assert.Null(Held(f));
        f.Host.StepSeconds(0.5f);
        // Half a second after the release the claw is still refusing. The wait below allows one
        // more second, enough to pass the one-second limit.
        Assert.Null(Held(f));
        Assert.True(f.Host.StepUntil(() => Held(f) != null, 1f));
        Assert.Same(piece, Held(f));
    }

    [Fact]
    public void GrabButtonAlternatesAndTwoQuickPressesKeepThePiece()
    {
        using var f = Hovering(RealGrappleStrategyType.Magnet_ButtonView, GrappleStrategyType.A2, button: true);
        var button = f.Host.FindComponent<PickUpReleaseButtonGroup>()!;
        var animator = button.buttonAnimator!;
        // Taps the button's place on the screen, so the click travels through the real pointer
        // input instead of calling the button directly.
        void Click() => f.Host.Tap(LevelBuilder.GrabButtonPoint.X, LevelBuilder.GrabButtonPoint.Y);
        Assert.False(button.visualButton!.ActiveSelf);
        f.Tap();
        Assert.True(button.visualButton.ActiveSelf);
        Assert.Null(Held(f));

        Click();
        var piece = Held(f);
        Assert.NotNull(piece);
        // The animator needs a frame before its state name reflects the click.
        f.Host.Step();
        Assert.Equal("Grab", animator.CurrentStateName);
        Click();   // within the closing time
        Assert.Same(piece, Held(f));
        f.Host.StepSeconds(0.5f);
        Click();
        Assert.Null(Held(f));
        f.Host.Step();
        Assert.Equal("Release", animator.CurrentStateName);

        f.Manager.Win();
        Assert.False(button.visualButton.ActiveSelf);
    }

    [Fact]
    public void SnappedPieceIsNeitherGrabbedNorAnnounced()
    {
        using var f = Hovering(RealGrappleStrategyType.Magnet_ReleasePress, snapped: true);
        var said = Announcements(f);
        f.Tap();
        f.Tap();
        Assert.Null(Held(f));
        Assert.Empty(said);
        // The refused attempts leave the claw ready; canGrab turns false only with a real grab.
        Assert.True(f.Manager.player!.canGrab);
    }

    /// <summary>
    /// Counts the move-closer hint; the other members do nothing, and the vacuum reads as inactive.
    /// </summary>
    private sealed class HintCounter : IGameplayHud
    {
        public int MoveCloser;
        public void UpdateButtonsForGameplay() { }
        public void EnableVacuumButton() { }
        public bool IsVacuumActive => false;
        public void ShowMoveCloser() => MoveCloser++;
    }

    [Theory]
    [InlineData(GrappleStrategyType.A2, true)]
    [InlineData(GrappleStrategyType.Control, false)]
    public void MissWithNothingBelowIsAnnouncedOnlyInGroupA2(GrappleStrategyType groupA, bool announced)
    {
        var hud = new HintCounter();
        try
        {
            using var f = Hovering(RealGrappleStrategyType.Magnet_ButtonView, groupA, withPiece: false, button: true);
            Hud.Current = hud;
            var said = Announcements(f);
            f.Tap();
            f.Host.Tap(LevelBuilder.GrabButtonPoint.X, LevelBuilder.GrabButtonPoint.Y);
            // The same miss is silent in the Control group: no FAIL is announced and no hint is
            // shown.
            Assert.Equal(announced ? new[] { GrabState.FAIL } : [], said);
            Assert.Equal(announced ? 1 : 0, hud.MoveCloser);
        }
        finally { Hud.Current = null; }
    }
}
