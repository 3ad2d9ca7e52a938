/*
 * Checks which contact callbacks an object hears as things land, rest, part and vanish. Each test
 * builds a small scene with the fixture's helpers, puts a ContactLog on the objects of interest,
 * runs simulated time and compares the recorded strings, where a leading t marks a trigger event.
 * A log has to be attached before time runs, or it misses the enter. Resting supplies the settled
 * box on the ground that the first two tests start from.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

public sealed class ContactTests : PhysicsFixture
{
    /// <summary>
    /// The 1 m box starts with its underside 0.1 m above the ground, a fall of about 0.14 s, so
    /// half a second is enough for it to land and report.
    /// </summary>
    private (RigidBody box, ContactLog boxLog, ContactLog groundLog, SceneObject ground) Resting()
    {
        var ground = Ground();
        var groundLog = ground.AddComponent<ContactLog>();
        var box = Box(new Vector3(0, 0.6f, 0));
        var boxLog = box.SceneObject.AddComponent<ContactLog>();
        Seconds(0.5f);
        return (box, boxLog, groundLog, ground);
    }

    [Fact]
    public void LandingBoxEntersStaysWhileAsleepAndBothSidesHear()
    {
        var (box, boxLog, groundLog, _) = Resting();
        Seconds(3f);
        Assert.True(box.IsSleeping);
        // Summary shows a run of equal events as one entry while Events keeps them singly, so this
        // count shows that a sleeping box still gets exactly one stay per step.
        int before = boxLog.Events.Count;
        Steps(5);
        Assert.Equal("enter:Ground, stay:Ground", boxLog.Summary());
        Assert.Equal("enter:Box, stay:Box", groundLog.Summary());
        Assert.Equal(before + 5, boxLog.Events.Count);

        var c = boxLog.LastCollision!;
        Assert.NotEmpty(c.Contacts);
        Assert.All(c.Contacts, p => Assert.True(p.Normal.Y > 0.99f, $"normal {p.Normal} should point up into the box"));
        Assert.All(c.Contacts, p => Assert.InRange(p.Point.Y, -0.02f, 0.02f));
        // A collision describes the other side, and the ground is a collider without a body.
        Assert.Null(c.RigidBody);
        Assert.Equal("Ground", c.SceneObject.Name);
        // Holding 1 kg up for one step of 0.02 s.
        Assert.InRange(c.Impulse.Y, 9.81f * 0.02f * 0.8f, 9.81f * 0.02f * 1.2f);
        Assert.Equal(-c.Impulse, groundLog.LastCollision!.Impulse);
    }

    /// <summary>
    /// Each string must match a case in the switch below; one without a case would change nothing,
    /// and the missing exit would fail the test.
    /// </summary>
    public static TheoryData<string> Removals => new() { "disable collider", "make trigger", "deactivate", "destroy", "remove rigid body", "ignore pair", "ignore layers" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void ContactEndsWithAnExitWhenTheColliderGoesAway(string how)
    {
        var (box, boxLog, groundLog, ground) = Resting();
        var collider = box.GetComponent<BoxCollider>()!;
        switch (how)
        {
            case "disable collider": collider.Enabled = false; break;
            case "make trigger": collider.IsTrigger = true; break;
            case "deactivate": box.SceneObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(box.SceneObject); break;
            case "remove rigid body": EngineObject.Destroy(box); break;
            case "ignore pair": ScenePhysics.IgnoreCollision(collider, ground.GetComponent<Collider>()!); break;
            case "ignore layers":
                box.SceneObject.Layer = Layers.NameToLayer("Pickable");
                ground.Layer = Layers.NameToLayer("Ground");
                // Two steps run under the new layers before the matrix changes, so the change of
                // layer and the ignore rule are taken in separately.
                Steps(2);
                ScenePhysics.IgnoreLayerCollision(Layers.NameToLayer("Pickable"), Layers.NameToLayer("Ground"));
                break;
        }
        Steps(3);
        // A box turned trigger goes on overlapping the ground as a trigger; the solid contact still ends.
        Assert.Contains("exit:Box", groundLog.Summary());
        // Looks only from the first exit onwards: a later stay would mean the contact was not
        // really dropped.
        Assert.DoesNotContain("stay:Box", groundLog.Events.SkipWhile(e => e != "exit:Box"));
        // Deactivating or destroying takes the box's own log out of play, so in those two cases
        // only the ground's log is checked.
        if (how is "disable collider" or "make trigger" or "remove rigid body" or "ignore pair" or "ignore layers")
            Assert.Contains("exit:Ground", boxLog.Summary());
        Assert.Empty(Host.Engine.Errors);

        if (how == "remove rigid body")
        {
            // The collider stays and is now static: a new box lands on it.
            Assert.NotNull(box.SceneObject.GetComponent<BoxCollider>());
            var top = Box(new Vector3(0, 2f, 0), name: "Top");
            Seconds(2f);
            // The lower box tops out at y 1, so a 1 m box resting on it has its centre near 1.5.
            Assert.InRange(top.Transform.Position.Y, 1.45f, 1.52f);
        }
        if (how == "ignore pair")
        {
            // It falls through the ground it ignores.
            Seconds(1f);
            Assert.True(box.Transform.Position.Y < -1f);
        }
    }

    [Fact]
    public void TriggerReportsEnterStayExitIncludingSleepersAndStatics()
    {
        Ground();
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        var zc = zone.AddComponent<BoxCollider>();
        zc.Size = new Vector3(2, 1, 2);
        zc.IsTrigger = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        // The zone spans y 0 to 1, so the box is inside it from the first step and also comes to
        // rest on the ground there.
        var box = Box(new Vector3(0, 0.51f, 0));
        var boxLog = box.SceneObject.AddComponent<ContactLog>();
        Seconds(3f);
        Assert.True(box.IsSleeping);
        // A static trigger over static ground reports nothing; the sleeping box keeps staying.
        Assert.Equal("tenter:Box, tstay:Box", zoneLog.Summary());
        // Ground and zone events mix in the box's log, so repeats need not collapse; distinct,
        // sorted entries make the comparison independent of their order.
        Assert.Equal(["enter:Ground", "stay:Ground", "tenter:Zone", "tstay:Zone"], boxLog.Summary().Split(", ").Distinct().Order());

        box.Position = new Vector3(5, 0.5f, 0);
        Steps(2);
        Assert.EndsWith("texit:Box", zoneLog.Summary());
        Assert.Contains("texit:Zone", boxLog.Events);

        // Switching the trigger solid makes it a collision instead.
        box.Position = new Vector3(0, 1.6f, 0);
        zc.IsTrigger = false;
        Seconds(1f);
        Assert.Contains("enter:Zone", boxLog.Events);
        // The zone's top at y 1 plus half the box gives 1.5.
        Assert.InRange(box.Transform.Position.Y, 1.48f, 1.52f);
    }

    [Fact]
    public void ChildCollidersReportToTheBodyObjectToo()
    {
        Ground();
        var root = new SceneObject("Claw");
        root.Transform.Position = new Vector3(0, 1f, 0);
        var leg = new SceneObject("Leg");
        leg.Transform.SetParent(root.Transform, false);
        leg.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        // The sole collider sits on the child and exists before the body does. Its lowest point is
        // at y 0.25, so the claw lands well within the second.
        leg.AddComponent<SphereCollider>().Radius = 0.25f;
        root.AddComponent<RigidBody>();
        var rootLog = root.AddComponent<ContactLog>();
        var legLog = leg.AddComponent<ContactLog>();
        Seconds(1f);
        Assert.Contains("enter:Ground", rootLog.Events);
        Assert.Contains("enter:Ground", legLog.Events);
        Assert.Equal(root.GetComponent<RigidBody>(), leg.GetComponent<SphereCollider>()!.AttachedRigidBody);
    }

    private sealed class Destroyer : Component
    {
        protected override void OnCollisionEnter(Collision c)
        {
            Destroy(c.SceneObject);
            Destroy(SceneObject);
            Enabled = false;
        }
    }

    [Fact]
    public void DestroyingBothSidesInsideACallbackIsSafe()
    {
        Ground();
        var a = Box(new Vector3(0, 0.5f, 0), name: "A");
        // B's underside is 0.1 m above A's top, so B lands on A, and the other object its
        // Destroyer removes is A, not the ground.
        var b = Box(new Vector3(0, 1.6f, 0), name: "B");
        b.SceneObject.AddComponent<Destroyer>();
        Seconds(1f);
        Assert.False(a.IsAlive());
        Assert.False(b.IsAlive());
        Assert.Empty(Host.Engine.Errors);
    }
}
