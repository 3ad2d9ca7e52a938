/*
 * Checks that the engine can be shut down while components still use physics in their last
 * callbacks. The test owns its host instead of using the shared fixture, because disposing it is
 * the act under test.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Ropes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

public sealed class ShutdownTests
{
    private sealed class TouchesPhysicsWhenDestroyed : Component
    {
        public static int Runs;
        protected override void OnDisable() => Poke();
        protected override void OnDestroy() => Poke();

        /// <summary>
        /// Writes to and reads from the body and casts a ray during teardown. Runs is raised last,
        /// so an exception in any of these calls leaves the count short.
        /// </summary>
        private void Poke()
        {
            var rb = GetComponent<RigidBody>();
            if (rb != null) { rb.Velocity = Vector3.One; rb.AddForce(Vector3.One); _ = rb.Position; _ = rb.IsSleeping; }
            ScenePhysics.Raycast(Vector3.Zero, Vector3.UnitY, out _);
            Runs++;
        }
    }

    [Fact]
    public void EndingTheEngineWithJointsRopesAndBusyDestroyHooksIsSafe()
    {
        // The counter is static and must be cleared before the scene is built.
        TouchesPhysicsWhenDestroyed.Runs = 0;
        var host = new HeadlessHost();
        var anchor = new SceneObject("Anchor");
        anchor.Transform.Position = new Vector3(0, 3, 0);
        anchor.AddComponent<BoxCollider>();
        var anchorBody = anchor.AddComponent<RigidBody>();
        anchorBody.IsKinematic = true;
        var hanging = new SceneObject("Hanging");
        hanging.Transform.Position = new Vector3(0, 1.5f, 0);
        hanging.AddComponent<SphereCollider>();
        var body = hanging.AddComponent<RigidBody>();
        hanging.AddComponent<TouchesPhysicsWhenDestroyed>();
        hanging.AddComponent<ConfigurableJoint>().ConnectedBody = anchorBody;
        anchor.AddComponent<Rope>().EndBody = body;
        anchor.AddComponent<TouchesPhysicsWhenDestroyed>();
        host.Step(10);
        host.Dispose();
        // Two objects carry the component and each runs OnDisable and OnDestroy once: 2 * 2 = 4.
        Assert.Equal(4, TouchesPhysicsWhenDestroyed.Runs);
    }
}
