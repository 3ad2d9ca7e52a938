/*
 * Flies level 2 from boot to win with the hose: the level is loaded, the claw is swapped for the
 * hose, and the crane's body is steered first to the pieces and then over the targets. The test
 * sets only the body's velocity, while collecting, carrying, dropping and winning come from the
 * game's own components as the engine steps. The phases build on each other, since the later child
 * counts mean something only once the whole load hangs on the hose.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;
using Hoistcraft.Meta;

namespace Hoistcraft.Tests.levels;

/// <summary>The hose in a shipped level: it replaces the claw, takes every piece and lets them out over the targets.</summary>
public sealed class VacuumLevelTests
{
    [Fact]
    public void TheHoseTakesEveryPieceOfLevelTwoAndItsDropsBuildTheShape()
    {
        using var host = new HeadlessHost();
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, 2);
        Assert.True(GameEntry.Boot(host.Engine));
        Assert.True(host.StepUntil(() => GameplayManager.Instance != null && UIService.Instance is { IsFading: false, FadeAlpha: 0f }, 10f));
        host.Tap(270, 480);
        host.StepSeconds(0.3f);
        var gm = GameplayManager.Instance!;
        Assert.True(gm.started);
        UIManager.Instance!.InvokeVacuumActivation();
        host.StepSeconds(0.5f);
        var drone = gm.Player!;
        var hoseObject = drone.Transform.Find(vacuum_hose.HoseObjectName)!;
        Assert.True(hoseObject.SceneObject.ActiveInHierarchy);
        Assert.False(drone.Transform.Find("Claw")!.SceneObject.ActiveSelf);
        Assert.All(drone.grappleStrategies, s => Assert.False(s.Enabled));
        host.Step();
        Assert.False(host.Find("ClawAimRing")?.ActiveInHierarchy ?? false);     // the claw's aiming ring goes with it
        Assert.True(UIManager.Instance.isVacuumActive);

        var rb = drone.rigidBody!;
        // Steers by setting the velocity to twice the remaining offset, held to 2 per axis, so the
        // crane slows within the last unit. The condition is tested before each step and once more
        // at the end; 8 seconds allow 480 steps.
        bool Fly(Vector3 to, float seconds, Func<bool> until)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                if (until()) return true;
                var err = to - rb.Position;
                err.Z = 0;
                rb.Velocity = Vector3.Clamp(err * 2f, new Vector3(-2f), new Vector3(2f));
                host.Step();
            }
            return until();
        }
        // A piece counts as parked once it is a child of the hose and its rigid body is gone.
        bool AllParked() => gm.pickables.All(p => p.Transform.Parent == hoseObject && p.GetComponent<RigidBody>() == null);
        Assert.True(Fly(new Vector3(-2.2f, 3.2f, 0), 8f, AllParked), string.Join(" ", gm.pickables.Select(p => $"{p.Name}@{p.Transform.Position}")));
        Assert.Equal(13, hoseObject.ChildCount);
        // Carried pieces pass through things, so the load cannot shove the hose or knock the level about.
        Assert.All(gm.pickables, p => Assert.All(p.colliders, c => Assert.True(c.IsTrigger)));
        Assert.Equal(4.6f, hoseObject.GetComponent<VacuumPositionConstraint>()!.Floor);
        Assert.False(gm.isWinCalled);

        // Over the targets the load falls out and every stage completes.
        Assert.True(Fly(new Vector3(2.3f, 5.5f, 0), 10f, () => hoseObject.ChildCount == 10));
        Assert.True(Fly(new Vector3(2.3f, 8.5f, 0), 10f, () => gm.isWinCalled), $"stage {gm.currentStage}: " + string.Join(" ", gm.pickables.Select(p => $"{p.Name}@{p.Transform.Position}")));
        Assert.All(gm.pickables, p => Assert.Null(p.Transform.Parent));
        Assert.All(gm.pickables, p => Assert.All(p.colliders, c => Assert.False(c.IsTrigger)));
        Assert.Empty(host.Engine.Errors);
    }
}
