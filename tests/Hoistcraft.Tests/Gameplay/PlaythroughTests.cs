/*
 * Plays a minimal one-crate level from the first tap to the win, once per control scheme. Level
 * builds the scene, DronePilot flies the claw, and ClickButton stands in for the finger gesture in
 * the scheme that works by button. The grab and release gestures differ between schemes, while the
 * flight and the final win checks are shared.
 */
using System.Numerics;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

public sealed class PlaythroughTests
{
    private static readonly Vector3 Start = new(-2f, 0.5f, 0), Goal = new(2f, 0.5f, 0);

    /// <summary>
    /// The marker entry carries the piece's name, because a level pairs pieces with markers by
    /// name. The piece starts four units to the left of its marker at the same height, so it has to
    /// be carried across.
    /// </summary>
    private static LevelFixture Level(RealGrappleStrategyType scheme, GrappleStrategyType groupA = GrappleStrategyType.Control) =>
        new(l =>
        {
            l.Floor();
            l.Shape("Shape", ("Crate", Goal));
            l.Piece("Crate", Start, gravity: true);
            l.Drone(new Vector3(0, 4f, 0));
            l.GrabButton();
        }, scheme, groupA);

    private static void ClickButton(LevelFixture f) => f.Host.Tap(LevelBuilder.GrabButtonPoint.X, LevelBuilder.GrabButtonPoint.Y);

    [Theory]
    [InlineData(RealGrappleStrategyType.Control)]
    [InlineData(RealGrappleStrategyType.Magnet)]
    [InlineData(RealGrappleStrategyType.Magnet_ButtonView)]
    [InlineData(RealGrappleStrategyType.Magnet_ReleasePress)]
    public void CarryingThePieceOntoItsMarkerWinsTheLevel(RealGrappleStrategyType scheme)
    {
        using var f = Level(scheme, scheme == RealGrappleStrategyType.Magnet_ButtonView ? GrappleStrategyType.A2 : GrappleStrategyType.Control);
        var gm = f.Manager;
        var player = gm.player!;
        var piece = gm.pickables.Single();
        var button = f.Host.FindComponent<PickUpReleaseButtonGroup>()!;
        var pilot = new DronePilot(f);
        f.Tap();
        Assert.True(gm.started);

        // The magnet takes the piece by itself as soon as the claw comes within reach.
        Assert.True(pilot.DescendTo(DronePilot.Above(piece), until: () => player.lastPickableHighlighted != null), $"claw at {player.grappleTransform!.Position}");
        switch (scheme)
        {
            case RealGrappleStrategyType.Magnet: break;   // grabs by itself on arrival
            // The steering finger comes up first, because the button needs a press and release of
            // its own.
            case RealGrappleStrategyType.Magnet_ButtonView: pilot.Lift(); ClickButton(f); break;
            default: pilot.Lift(); break;                 // finger up grabs
        }
        Assert.True(f.Host.StepUntil(() => player.grapple!.IsClosed, 1f));
        Assert.Same(piece, player.lastPickableHighlighted);

        // Carry it: the piece comes along under the claw.
        Assert.True(pilot.BringPieceOver(piece, Goal), $"piece at {piece.Transform.Position}");

        // Press comes before Lift so that there is a finger to raise: in the schemes without the
        // button, the finger-up is what lets go.
        if (scheme == RealGrappleStrategyType.Magnet_ButtonView) { pilot.Lift(); ClickButton(f); }
        else { pilot.Press(); pilot.Lift(); }
        Assert.Null(player.lastPickableHighlighted);
        Assert.False(piece.isGrabbed);
        // Fly up and out of the way, as a player does (the magnet would take the piece again).
        pilot.FlyClawTo(player.grappleTransform!.Position + new Vector3(0, 1.5f, 0), 0.4f, 3f, stillSpeed: 5f);

        // Letting go is not yet the win: the piece has to settle in its marker first, so the level
        // gets up to four seconds.
        Assert.True(f.Host.StepUntil(() => gm.isWinCalled, 4f), $"piece at {piece.Transform.Position}, snapped {piece.IsSnapped} grabbed {piece.isGrabbed} held {player.lastPickableHighlighted}, claw {player.grappleTransform.Position}, in goal {gm.pickablesInGoal.Count}");
        Assert.True(piece.playedPuffVfx);
        // The read falls back to 1 when nothing is stored, so 2 proves that the win really saved
        // the next level.
        Assert.Equal(2, StoredSettings.GetInt("clvl", 1));
        Assert.Equal(PopupType.WinPopup, f.Game.UI.CurrentActivePopup?.type);
        Assert.Empty(f.Host.Engine.Errors);
    }
}
