/*
 * Counts the lines that physics queues for its collider view, in a development build and in an
 * ordinary one, while a headless host is stepped and the view's key is pressed twice.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

public sealed class DebugLinesTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void F3ShowsColliderLinesOnlyInADevelopmentBuild(bool dev)
    {
        using var host = new HeadlessHost(developmentBuild: dev);
        DebugDraw.Enabled = false;
        DebugDraw.Clear();
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 2, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<RigidBody>();
        host.Step();
        Input.SetKey(PhysicsWorld.DebugDrawKey, true);
        host.Step();
        Input.SetKey(PhysicsWorld.DebugDrawKey, false);
        // Lines left by the earlier steps are dropped, so the count covers one step: 12 + 48 = 60.
        DebugDraw.Clear();
        host.Step();
        // A box is 12 edges, a sphere three rings of 16.
        Assert.Equal(dev ? 12 + 48 : 0, DebugDraw.Lines.Count);
        // The release above makes this a new press, which switches the view off again.
        Input.SetKey(PhysicsWorld.DebugDrawKey, true);
        host.Step();
        DebugDraw.Clear();
        host.Step();
        Assert.Empty(DebugDraw.Lines);
    }
}
