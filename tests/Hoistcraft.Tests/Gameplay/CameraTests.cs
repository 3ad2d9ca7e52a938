/*
 * Tests how the camera follows the drone, adapts its field of view and hands over to a fixed spot.
 * The pure calculations are called directly; the other tests build a small scene, step the host
 * once, and then call StartGame on the manager, which is what sets the camera following. After
 * that they step simulated time and compare the camera with its target. The speed is 3, so each
 * 0.02 second step closes six per cent of the remaining distance.
 */
using System.Globalization;
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0.02f, 0.06f)]   // 3 × 0.02: six per cent of the way per step
    [InlineData(1f / 3f, 1f)]    // a long step lands on the target
    [InlineData(0f, 0f)]
    public void FollowClosesAShareOfTheDistance(float dt, float share)
    {
        var p = CameraFollow.Approach(Vector3.Zero, new Vector3(10, -20, 5), 3f, dt);
        Assert.Equal(new Vector3(10, -20, 5) * share, p);
    }

    [Fact]
    public void AdaptableFieldOfViewFollowsTheScreenShape()
    {
        // A portrait screen of 1080 by 1920 has a ratio of 0.5625, so 30 degrees widens to about
        // 94.8; at 16:9 the ratio cancels out and the angle stays 30.
        Assert.Equal(30f * 1.7777778f / 0.5625f, AdaptableCamera.FovFor(30f, 1080, 1920), 3);
        Assert.Equal(30f, AdaptableCamera.FovFor(30f, 1920, 1080), 3);
    }

    /// <summary>
    /// From a starting offset of (0, 1, -3), A2 must end at (0, 1.9, -6). Applied a second time it
    /// would reach 2.8 and -9, which is how a repeated start would show up.
    /// </summary>
    [Theory]
    [InlineData(GrappleStrategyType.A2, 1.9f, -6f)]       // offset grows by (x, y + 0.9, z − 3) once
    [InlineData(GrappleStrategyType.Control, 1f, -3f)]
    public void AnIntroStopBeforeTheStartStillFollowsOnce(GrappleStrategyType groupA, float offsetY, float offsetZ)
    {
        // The group has to be chosen before the scene is built and started, since the offset and
        // the tilt depend on it.
        ABTestAsset.Shared.currentConfig = new GameConfig { groupA = groupA };
        new SceneObject("Services").AddComponent<UpdateService>();
        var manager = new SceneObject("GameplayManager").AddComponent<GameplayManager>();
        var drone = new SceneObject("Drone");
        drone.Transform.Position = new Vector3(4, 2, 0);
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<CameraFollow>();
        follow.target = drone;
        follow.offset = new Vector3(0, 1, -3);
        host.Step();

        follow.StopFollowing();                 // an intro takes the camera before the level starts
        host.StepSeconds(0.5f);
        // The drone is away from the origin, so a camera still at zero shows that nothing moved it
        // before the start.
        Assert.Equal(Vector3.Zero, cam.Transform.Position);

        manager.StartGame();
        manager.StartGame();                    // a second start finds no subscription left
        Assert.Equal(new Vector3(0, offsetY, offsetZ), follow.offset);
        // Five seconds are 250 steps, and 0.94 to the power 250 leaves almost nothing of the
        // distance, well inside the 0.01 tolerance.
        host.StepSeconds(5f);
        var expected = drone.Transform.Position + follow.offset;
        Assert.True(Vector3.Distance(expected, cam.Transform.Position) < 0.01f, $"camera at {cam.Transform.Position}, wanted {expected}");
        // Only the A2 group also tilts the camera, by 8 degrees about X.
        Assert.Equal(groupA == GrappleStrategyType.A2 ? 8f : 0f, cam.Transform.EulerAngles.X, 3);
    }

    [Fact]
    public void AtSixtyFramesTheCameraGlidesWithTheDrawnDrone()
    {
        // Physics steps at 50 Hz, frames at 60: every frame must move the camera as it moves the drawn drone,
        // and the drone must keep its place on screen, or the view judders.
        new SceneObject("Services").AddComponent<UpdateService>();
        var manager = new SceneObject("GameplayManager").AddComponent<GameplayManager>();
        var drone = new SceneObject("Drone");
        var body = drone.AddComponent<Hoistcraft.Engine.Physics.RigidBody>();
        // Without gravity or drag the body keeps exactly 3 units a second, so any unevenness
        // measured below comes from the stepping or the camera.
        body.UseGravity = false;
        body.Drag = 0f;
        var cam = new SceneObject("Main Camera");
        cam.AddComponent<Camera>();
        var follow = cam.AddComponent<CameraFollow>();
        follow.target = drone;
        follow.offset = new Vector3(0, 1, -10);
        host.Step();
        manager.StartGame();
        body.Velocity = new Vector3(3, 0, 0);
        host.StepSeconds(4f);   // settled into its steady lag behind the drone

        // Collects how far the camera moves in each frame and how far it trails the drone. The
        // first shows stutter, the second shows the drone shifting on screen even when the camera
        // itself moves evenly.
        var steps = new List<float>();
        var lags = new List<float>();
        float last = cam.Transform.Position.X;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            steps.Add(cam.Transform.Position.X - last);
            last = cam.Transform.Position.X;
            lags.Add(drone.Transform.Position.X - cam.Transform.Position.X);
        }
        // At 3 units a second and 60 frames the mean move is about 0.05, so no frame may move less
        // than about 0.04. A camera moved only on physics steps would have frames with no move at
        // all.
        Assert.True(steps.Min() > 0.8f * steps.Average(), $"camera moves per frame: {string.Join(", ", steps.Select(d => d.ToString("0.0000", CultureInfo.InvariantCulture)))}");
        Assert.True(lags.Max() - lags.Min() < 0.005f, $"drone's place on screen wanders by {lags.Max() - lags.Min()}");
        // The rule's own steady lag, speed × step × (1 − k) / k with k = 3 × 0.02: no extra step of lag on top.
        Assert.Equal(3f * 0.02f * 0.94f / 0.06f, lags.Average(), 3);
    }

    [Fact]
    public void CenteringTakesTheCameraOffTheDrone()
    {
        new SceneObject("Services").AddComponent<UpdateService>();
        var manager = new SceneObject("GameplayManager").AddComponent<GameplayManager>();
        var drone = new SceneObject("Drone");
        var cam = new SceneObject("Main Camera");
        // No Camera component is needed here, because only the transform and the follow state are
        // checked.
        var follow = cam.AddComponent<CameraFollow>();
        follow.target = drone;
        var spot = new SceneObject("Centre");
        spot.Transform.Position = new Vector3(10, 5, -20);
        var center = spot.AddComponent<CameraCenter>();
        center.camera = follow;
        host.Step();
        manager.StartGame();
        // Lets the camera follow for a second first, so that centring has to take over from an
        // active follow.
        host.StepSeconds(1f);

        center.Center();
        host.StepSeconds(4f);
        // Both checks matter: a follow left running would keep pulling the camera back towards the
        // drone at the origin.
        Assert.False(follow.IsFollowing);
        Assert.True(Vector3.Distance(spot.Transform.Position, cam.Transform.Position) < 0.05f, $"camera at {cam.Transform.Position}");
    }
}
