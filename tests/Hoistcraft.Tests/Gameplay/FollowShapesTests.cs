/*
 * Checks that a piece named in followShapes tracks its marker only after the claw has let it go
 * and it has snapped.
 */
using System.Numerics;

namespace Hoistcraft.Tests.Gameplay;

public sealed class FollowShapesTests
{
    [Fact]
    public void AHeldPieceNearAMovingMarkerStaysInTheClawAndFollowsOnlyOnceLetGo()
    {
        using var f = new LevelFixture(l =>
        {
            l.Shape("Shape", ("Cube", new Vector3(1f, 0.5f, 0f)));
            l.Manager.followShapes = ["Cube"];
            l.Piece("Cube", new Vector3(1.2f, 0.5f, 0f)).isGrabbed = true;   // in the claw
        });
        f.Tap();
        var gm = f.Manager;
        var piece = gm.pickables.Single();
        var marker = gm.objectsInShape!["Cube"];
        f.Host.Step(3);
        Assert.Contains(piece, gm.pickablesInGoal);

        // The piece already counts as in the goal, yet a marker shift of 0.1 leaves it at 1.2
        // while isGrabbed is true.
        marker.Transform.Position = new Vector3(1.1f, 0.5f, 0f);
        f.Host.Step(3);
        Assert.Equal(1.2f, piece.Transform.Position.X, 3);   // not pulled out of the claw

        piece.isGrabbed = false;
        Assert.True(f.Host.StepUntil(() => piece.IsSnapped, 1f));
        // Moved only after the snap, so reaching 1.05 within two frames shows live following.
        marker.Transform.Position = new Vector3(1.05f, 0.5f, 0f);
        f.Host.Step(2);
        Assert.Equal(1.05f, piece.Transform.Position.X, 3);
    }
}
