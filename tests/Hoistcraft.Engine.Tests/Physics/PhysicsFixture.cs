/*
 * Sets up a headless engine for each test and gives derived tests the means to build bodies and
 * advance time. The field initialiser creates the host before the constructor loads the layer
 * names, and Dispose ends that host. Tests place objects with Ground, Box and Ball, then call
 * Steps or Seconds, which drive the host so that one frame equals one fixed step. ContactLog can
 * be added to an object to record what it hears meanwhile.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

/// <summary>A headless engine with helpers to build simple physics scenes.</summary>
public abstract class PhysicsFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();

    /// <summary>The layers these tests name; the engine itself names only its built-in ones.</summary>
    public const string TestLayersJson = """{"layers": {"0": "Default", "4": "Water", "5": "UI", "8": "Pickable", "9": "Grapple", "10": "Dirt", "12": "Ground"}}""";

    protected PhysicsFixture() => Layers.LoadJson(TestLayersJson);

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected PhysicsWorld World => Host.Engine.GetSystem<PhysicsWorld>();

    /// <summary>
    /// Places a static collider 1 thick with its upper face at top, hence the centre half a unit
    /// lower: top 3.4 puts the centre at 2.9. It gets no RigidBody.
    /// </summary>
    protected static SceneObject Ground(float top = 0f, string name = "Ground")
    {
        var g = new SceneObject(name);
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return g;
    }

    protected static RigidBody Box(Vector3 position, Vector3? size = null, float mass = 1f, string name = "Box")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size ?? Vector3.One;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = mass;
        return rb;
    }

    protected static RigidBody Ball(Vector3 position, float radius = 0.5f, string name = "Ball")
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o.AddComponent<RigidBody>();
    }

    /// <summary>Runs whole fixed steps (frames of exactly one fixed step).</summary>
    protected void Steps(int n)
    {
        // The host's own frame length is put back afterwards, so a test that set FrameDelta keeps
        // its setting.
        var old = Host.FrameDelta;
        Host.FrameDelta = Hoistcraft.Engine.Timing.Time.FixedDeltaTime;
        Host.Step(n);
        Host.FrameDelta = old;
    }

    /// <summary>
    /// Rounds a part step up: with steps of 0.02 s, 0.05 s runs 3 steps.
    /// </summary>
    protected void Seconds(float s) => Steps((int)MathF.Ceiling(s / Hoistcraft.Engine.Timing.Time.FixedDeltaTime));

    /// <summary>Records every contact callback on its object as "kind:other".</summary>
    protected sealed class ContactLog : Component
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Set by enter and stay but not by exit, so after a separation it still holds the last
        /// touching collision.
        /// </summary>
        public Collision? LastCollision;
        protected override void OnCollisionEnter(Collision collision) { Events.Add("enter:" + collision.SceneObject.Name); LastCollision = collision; }
        protected override void OnCollisionStay(Collision collision) { Events.Add("stay:" + collision.SceneObject.Name); LastCollision = collision; }
        protected override void OnCollisionExit(Collision collision) => Events.Add("exit:" + collision.SceneObject.Name);
        protected override void OnTriggerEnter(Collider other) => Events.Add("tenter:" + other.SceneObject.Name);
        protected override void OnTriggerStay(Collider other) => Events.Add("tstay:" + other.SceneObject.Name);
        protected override void OnTriggerExit(Collider other) => Events.Add("texit:" + other.SceneObject.Name);

        /// <summary>The events without repeated stays: "enter:a, stay:a, exit:a".</summary>
        public string Summary()
        {
            var list = new List<string>();
            // Compares only with the last event kept, so stays that alternate between two objects
            // are not merged.
            foreach (var e in Events) if (list.Count == 0 || list[^1] != e) list.Add(e);
            return string.Join(", ", list);
        }
    }
}
