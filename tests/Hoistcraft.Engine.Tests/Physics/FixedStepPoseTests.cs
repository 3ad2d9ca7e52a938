/*
 * Checks that code in a fixed update reads a body's simulated pose through its Transform, even
 * when interpolation draws something in between. PoseReader keeps the largest gap it sees over the
 * run.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

public sealed class FixedStepPoseTests : PhysicsFixture
{
    private sealed class PoseReader : Component
    {
        public RigidBody? Body;
        public float WorstGap;
        protected override void OnFixedUpdate()
        {
            if (Body == null) return;
            WorstGap = MathF.Max(WorstGap, Vector3.Distance(Body.Transform.Position, Body.Position));
        }
    }

    [Fact]
    public void FixedStepCodeSeesTheSimulatedPoseNotTheDrawnBlend()
    {
        var body = Box(new Vector3(0, 20, 0));
        body.Interpolation = RigidBodyInterpolation.Interpolate;
        var reader = new SceneObject("Reader").AddComponent<PoseReader>();
        reader.Body = body;
        Host.FrameDelta = 1f / 60f; // frames between steps, so the drawn pose is a blend
        Host.StepSeconds(1f);
        // Shows that the body really fell; for one at rest the two poses would agree anyway.
        Assert.True(body.Velocity.Y < -5f);
        Assert.True(reader.WorstGap < 1e-4f, $"fixed-step code saw a pose {reader.WorstGap} m off the simulation");
    }
}
