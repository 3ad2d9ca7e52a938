/*
 * Drives Car and Person over a road made of a few scene objects and checks how they move, wait and
 * stop. The constructor supplies the update service, the gameplay manager and the main camera that
 * the screen edge checks project through. MakeCar builds a vehicle aimed along +x, and AddBubble
 * gives it the parts it needs to grumble or cheer. The waiting tests block the lane with a piece,
 * a vehicle or a person, then clear it and expect the car to resume without a second GoForward.
 * Results are read from the car's flags, bubble counters and position after stepping the host.
 */
using System.Numerics;
using Hoistcraft.Engine.Animation;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;
using Camera = Hoistcraft.Engine.Rendering.Camera;

namespace Hoistcraft.Tests.levels;

/// <summary>Vehicles and walkers on a bare road built in code: driving, braking, bubbles, waiting for the way, walking a path.</summary>
public sealed class RoadTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameplayManager manager;

    public RoadTests()
    {
        new SceneObject("Services").AddComponent<UpdateService>();
        manager = new SceneObject("GameplayManager").AddComponent<GameplayManager>();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 3, -13);
        cam.AddComponent<Camera>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>A vehicle at the origin facing +x, with a destination <paramref name="distance"/> ahead.</summary>
    private static Car MakeCar(float distance = 8f, float scale = 1f, Action<Car>? set = null, string name = "Car")
    {
        var goal = new SceneObject(name + "_Destination");
        goal.Transform.Position = new Vector3(distance, 0, 0);
        return SceneSetup.Make<Car>(c =>
        {
            // The yaw of 90 degrees turns the vehicle's own +z to world +x. The body box, 2 units
            // long in z, then lies along the road, and at scale 1 the front is 1 unit ahead of the
            // position.
            c.Transform.Rotation = Euler.ToQuaternion(0, 90, 0);
            c.Transform.LocalScale = Vector3.One * scale;
            c.destination = goal.Transform;
            var body = c.SceneObject.AddComponent<BoxCollider>();
            body.Size = new Vector3(1, 1, 2);
            body.Center = new Vector3(0, 0.5f, 0);
            // The caller's settings are applied last, so a test can override whatever is set up
            // above.
            set?.Invoke(c);
        }, name);
    }

    /// <summary>The bubble as scenes build it: an animator with the bubble preset, a picture and a text.</summary>
    private static void AddBubble(Car car, bool withPicture)
    {
        var bubble = new SceneObject("Bubble");
        bubble.Transform.SetParent(car.Transform, false);
        car.emojiAnimator = bubble.AddComponent<Animator>();
        car.emojiAnimator.Preset = "Bubble";
        car.messageTxt = bubble.AddComponent<TextMesh>();
        // The picture decides whether bubbles appear at all: without it the vehicle counts none
        // and the animator stays in its hidden state.
        if (withPicture) car.emojiImg = bubble.AddComponent<SpriteRenderer>();
        car.angryEmoji = new Sprite("textures/road/emoji_angry.png");
        car.happyEmoji = new Sprite("textures/road/emoji_happy.png");
        // A single message per mood makes the text predictable, whichever entry gets picked.
        car.angryMessages = ["Move it!"];
        car.happyMessages = ["Thanks!"];
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AVehicleBrakesAtItsDestinationUnlessItIgnoresIt(bool ignore, int arrivals)
    {
        var car = MakeCar(set: c => c.ignoreDestination = ignore);
        int reached = 0;
        // The counter tells braking at the goal from merely passing it: an ignoring vehicle runs
        // past x = 8 without raising the event once.
        car.ReachedDestination += () => reached++;
        host.Step();
        Assert.Contains(car, manager.cars);
        car.GoForward();
        host.StepSeconds(6f);
        Assert.Equal(arrivals, reached);
        if (ignore) Assert.True(car.Transform.Position.X > 20f, $"still at {car.Transform.Position}");
        else
        {
            // Braking starts within 1 unit of the destination and stops within the braking run after it.
            Assert.InRange(car.Transform.Position.X, 7f, 10f);
            Assert.True(car.HasArrived);
            Assert.InRange(car.DistanceToDestination, 0f, 0.25f);
        }
    }

    /// <summary>
    /// The stopping speed grows as the scale shrinks: 0.1 / 1 = 0.1 and 0.1 / 0.5 = 0.2. The
    /// acceleration goes the other way and shrinks with the scale.
    /// </summary>
    [Theory]
    // world scale, the speed below which braking ends
    [InlineData(1f, 0.1f)]
    [InlineData(0.5f, 0.2f)]
    public void WorldScaleScalesTheAccelerationAndTheStoppingSpeed(float scale, float stopSpeed)
    {
        var car = MakeCar(scale: scale, set: c => c.acceleration = 2f);
        // If the event never came, NaN would make both comparisons at the end false, so the test
        // could not pass by accident.
        float speedAtArrival = float.NaN;
        // The speed is taken inside the event because the vehicle is at rest soon after, and a
        // later reading would say nothing about the limit.
        car.ReachedDestination += () => speedAtArrival = car.CurrentVelocity.Length();
        car.GoForward();
        // Stops at the first step that shows any movement, so the speed read next is that of one
        // step: 0.04 at scale 1 and 0.02 at scale 0.5.
        host.StepUntil(() => car.CurrentVelocity.LengthSquared() > 0f, 1f);
        // One physics step in: a × s × h.
        Assert.Equal(2f * scale * 0.02f, car.CurrentVelocity.Length(), 5);
        Assert.True(host.StepUntil(() => car.HasArrived, 20f));
        // Braking takes 5 × 2 × 0.02 = 0.2 per step: the step before the stop was still above the limit.
        Assert.True(speedAtArrival <= stopSpeed + 1e-5f, $"stopped at {speedAtArrival}");
        Assert.True(speedAtArrival + 0.2f > stopSpeed, $"stopped late at {speedAtArrival}");
    }

    [Fact]
    public void AHardBrakeStopsTheVehicleInsteadOfReversingIt()
    {
        // 5 × 60 × 0.02 = 6 units per second taken each braking step: more than the speed left.
        var car = MakeCar(distance: 6f, set: c => { c.acceleration = 60f; c.maxSpeed = 7f; });
        // From the top speed of 7 the first braking step leaves 1. A second one without a clamp at
        // zero would give -5, and the vehicle would roll backwards.
        car.GoForward();
        Assert.True(host.StepUntil(() => car.HasArrived, 5f));
        // The position is noted at the moment of arrival and compared exactly one second later, so
        // even a slow creep would be caught.
        float x = car.Transform.Position.X;
        host.StepSeconds(1f);
        Assert.Equal(x, car.Transform.Position.X);
        Assert.Equal(Vector3.Zero, car.CurrentVelocity);
    }

    [Fact]
    public void AVehicleWithoutAPictureDrivesWithoutBubbles()
    {
        var car = MakeCar(set: c => AddBubble(c, withPicture: false));
        // Eight seconds is longer than the longest pause between grumbles, so a vehicle with a
        // picture would have shown at least one bubble by now.
        host.StepSeconds(8f);
        car.GoForward();
        Assert.True(host.StepUntil(() => car.HasArrived, 6f));
        Assert.Equal(0, car.AngryBubbles + car.HappyBubbles);
        Assert.Equal("Hidden", car.emojiAnimator!.CurrentStateName);
    }

    [Fact]
    public void AWaitingVehicleGrumblesEveryFewSecondsAndCheersWhenItDrivesOff()
    {
        var car = MakeCar(set: c => AddBubble(c, withPicture: true));
        host.Step(2);
        Assert.Equal(1, car.AngryBubbles);
        Assert.Equal("textures/road/emoji_angry.png", car.emojiImg!.Sprite);
        Assert.Equal("Move it!", car.messageTxt!.Text);
        Assert.NotEqual("Hidden", car.emojiAnimator!.CurrentStateName);
        // The pause between grumbles is 5 to 7 s. After 7.1 s the second one must have come, while
        // a third is at least 10 s from the first.
        host.StepSeconds(7.1f);
        Assert.Equal(2, car.AngryBubbles);
        car.GoForward();
        host.Step();
        Assert.Equal(1, car.HappyBubbles);
        Assert.Equal("textures/road/emoji_happy.png", car.emojiImg.Sprite);
        Assert.Equal("Thanks!", car.messageTxt.Text);
        // The wait covers the drive and the standstill at the destination and is longer than any
        // pause between grumbles, so an unchanged count shows that setting off ended the grumbling
        // for good.
        host.StepSeconds(8f);
        Assert.Equal(2, car.AngryBubbles);
    }

    [Fact]
    public void AVehicleWaitsForAPieceInTheWayAndDrivesOnOnceItIsGone()
    {
        var car = MakeCar(distance: 10f, set: c => AddBubble(c, withPicture: true));
        var crate = new SceneObject("Crate") { Layer = Layers.NameToLayer("Pickable") };
        crate.Transform.Position = new Vector3(6f, 0.5f, 0f);
        // A kinematic body keeps the crate hanging at its height, as there is no ground below it,
        // and keeps the car from pushing it along.
        crate.AddComponent<RigidBody>().IsKinematic = true;
        crate.AddComponent<BoxCollider>();
        var piece = crate.AddComponent<Pickable>();
        host.Step();
        Assert.Contains(piece, manager.pickables);
        car.GoForward();
        host.StepSeconds(4f);
        Assert.True(car.IsWaitingForWay);
        Assert.False(car.HasArrived);
        // It stands short of the crate: its front (x + 1) never reaches the crate's near side (5.5).
        Assert.InRange(car.Transform.Position.X, 3f, 4.5f);
        // Cheered as it set off, grumbled when it had to stop.
        Assert.Equal((2, 1), (car.AngryBubbles, car.HappyBubbles));
        // It stopped within the first second: the grumble repeats once 5 to 7 s later, and not again before 10 s.
        host.StepSeconds(4.5f);
        Assert.Equal(3, car.AngryBubbles);

        // Only the crate moves. The car has to notice the free way by itself and cheers a second
        // time as it drives on.
        crate.Transform.Position = new Vector3(6f, 6f, 0f);   // lifted clear by the claw
        Assert.True(host.StepUntil(() => car.HasArrived, 6f));
        Assert.False(car.IsWaitingForWay);
        Assert.Equal(2, car.HappyBubbles);
        host.StepSeconds(8f);
        Assert.Equal(3, car.AngryBubbles);
    }

    [Fact]
    public void ASentOffVehicleStillBlockedGrumblesInsteadOfCheering()
    {
        var car = MakeCar(set: c => AddBubble(c, withPicture: true));
        var crate = new SceneObject("Crate") { Layer = Layers.NameToLayer("Pickable") };
        // The near side of the crate is at 1.7 - 0.5 = 1.2 and the car's front at 1, so the way is
        // blocked before the car has moved at all.
        crate.Transform.Position = new Vector3(1.7f, 0.5f, 0f);
        crate.AddComponent<RigidBody>().IsKinematic = true;
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Pickable>();
        host.Step(2);
        car.GoForward();
        host.StepSeconds(1f);
        // One grumble came from waiting to be sent off and the second from being blocked on
        // GoForward. The cheer is held back until the car really moves.
        Assert.Equal((2, 0), (car.AngryBubbles, car.HappyBubbles));
        Assert.True(car.IsWaitingForWay);
        // A piece that only senses (a placed road plate) is driven over.
        crate.GetComponent<BoxCollider>()!.IsTrigger = true;
        // The crate is still in the lane, so the change to a trigger alone has freed the way. The
        // cheer that was held back now comes.
        Assert.True(host.StepUntil(() => car.HasArrived, 6f));
        Assert.Equal(1, car.HappyBubbles);
    }

    [Fact]
    public void AVehicleWaitsForTheOneAheadAndForPeopleCrossing()
    {
        var front = MakeCar(distance: 20f, name: "Front");
        // The front vehicle is never sent off. Its box is 2 units long, so its rear sits at x = 3
        // and blocks the one behind.
        front.Transform.Position = new Vector3(4f, 0, 0);
        var back = MakeCar(distance: 20f, name: "Back");
        back.GoForward();
        host.StepSeconds(3f);
        Assert.True(back.IsWaitingForWay);
        Assert.True(back.Transform.Position.X < 3f);

        // Switching the front vehicle off clears the way, and the walker takes its place as the
        // obstacle.
        front.SceneObject.SetActive(false);
        var walker = SceneSetup.Make<Person>(p => p.moveSpeed = 0f, "Walker");
        // The walker's start-up runs in this step. It is put on the road afterwards, so that
        // nothing done at start-up can move it away again.
        host.Step();
        walker.Transform.Position = new Vector3(5f, 0f, 0f);
        host.StepSeconds(2f);
        Assert.True(back.IsWaitingForWay);
        Assert.True(back.Transform.Position.X < 4.2f);
        // The car has come no further than 4.2, so reaching its goal at 20 proves that it started
        // again once the person was gone.
        walker.SceneObject.SetActive(false);
        Assert.True(host.StepUntil(() => back.HasArrived, 8f));
    }

    [Fact]
    public void ArrivalRemovesTheBarriersAndTheDriverGetsOut()
    {
        var barrier = new SceneObject("Barrier");
        var inside = new SceneObject("DriverIn");
        var outside = SceneSetup.Make<Person>(_ => { }, "DriverOut");
        var car = MakeCar(set: c =>
        {
            // The null entry makes sure that a gap in the array does not keep the arrival from
            // switching off the real barrier.
            c.blockColliders = [barrier, null!];
            c.personIn = inside;
            c.personOut = outside;
            AddBubble(c, withPicture: true);
        });
        host.Step();
        // One step after start-up the driver outside is already hidden, although nothing in this
        // test hid him.
        Assert.False(outside.SceneObject.ActiveSelf);
        car.GoForward();
        Assert.True(host.StepUntil(() => car.HasArrived, 6f));
        Assert.False(barrier.ActiveSelf);
        // Getting out is a call of its own. It swaps the driver inside for the one outside and
        // hides the bubble object.
        car.GetDownCar();
        Assert.True(outside.SceneObject.ActiveSelf);
        Assert.False(inside.ActiveSelf);
        Assert.False(car.emojiAnimator!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void MoveToScreenEdgePutsTheVehicleBeyondTheLeftEdge()
    {
        var car = MakeCar();
        car.Transform.Position = new Vector3(0, 1.5f, 2f);
        car.MoveToScreenEdge(2f);
        var cam = Camera.Main!;
        // Adding 2 in x undoes the margin and taking 2 from z brings the point from the car's
        // depth to z = 0. That point must project to screen x = 0, so the edge is measured in the
        // plane z = 0 and not at the car's own depth.
        var edge = cam.WorldToScreenPoint(car.Transform.Position + new Vector3(2f, 0, -2f));
        Assert.Equal(0f, edge.X, 1);
        // Only x may change: the height and the depth have to survive the move.
        Assert.Equal(new Vector2(1.5f, 2f), new Vector2(car.Transform.Position.Y, car.Transform.Position.Z));
        Assert.True(cam.WorldToScreenPoint(car.Transform.Position).X < 0f);
    }

    [Fact]
    public void APersonComesInFromTheLeftWalksItsPathInOrderAndLeaves()
    {
        // The test never assigns the path to the walker, which finds it through this tag.
        var path = new SceneObject("Path") { Tag = "Path" };
        var nodes = new[] { new Vector3(-2, 0, 0), new Vector3(0, 0, 3), new Vector3(3, 0, 3) };
        foreach (var n in nodes)
        {
            var node = new SceneObject("Node");
            // The children are added in walking order, and the walker's node index follows that
            // order.
            node.Transform.SetParent(path.Transform, false);
            node.Transform.Position = n;
        }
        var walker = SceneSetup.Make<Person>(p =>
        {
            var model = new SceneObject("model");
            model.Transform.SetParent(p.Transform, false);
            p.animator = model.AddComponent<Animator>();
            p.animator.Preset = "Walk";
        });
        host.Step();
        Assert.Same(path.Transform, walker.path);
        // Up to 3 units beyond the left edge of the screen (one frame of walking since).
        Assert.True(ScreenEdge.TryLeftEdge(out var edge));
        Assert.InRange(walker.Transform.Position.X, edge.X - 3.1f, edge.X + 0.1f);
        Assert.True(Camera.Main!.WorldToScreenPoint(walker.Transform.Position).X < 1f);
        Assert.Contains(walker, Person.Walking);
        host.Step();
        Assert.Equal("Walking", walker.animator!.CurrentStateName);

        var visited = new List<int>();
        Assert.True(host.StepUntil(() =>
        {
            // An index is noted only when it changes, so the list shows the order of the nodes and
            // not the number of frames. Noting comes before the end check, so the final 3, one
            // past the last node, is kept even if the walker hides in that same step.
            if (visited.Count == 0 || visited[^1] != walker.currentPathNode) visited.Add(walker.currentPathNode);
            return !walker.SceneObject.ActiveSelf;
        }, 20f));
        Assert.Equal(new[] { 0, 1, 2, 3 }, visited);
        // Walking is shared through the type, so a walker that has left must also drop out of it.
        Assert.DoesNotContain(walker, Person.Walking);
        // A node counts as reached from a short distance away. The walk therefore ends up to 1
        // unit from the last node, and the check leaves a hundredth of slack.
        Assert.True(Vector3.Distance(walker.Transform.Position, nodes[^1]) <= 1.01f);
    }
}
