/*
 * Builds small digging scenes in code, steps a headless host and checks how piles, stuck objects,
 * a shovel, grains and a drill respond. The builder methods create scene objects directly, so the
 * host has to exist before they are called. A test usually sets its objects up, steps once so that
 * they start, then brushes, knocks or calls the hose's method and reads the state back. Some
 * effects show at once and some after further steps, and the waits are written to tell the two
 * apart.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;

namespace Hoistcraft.Tests.levels;

/// <summary>The digging rules on small scenes built in code: brushing piles, knocking stuck objects, the shovel's load, grains and the drill.</summary>
public sealed class DirtTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no host is shared between cases. The field
    /// is initialised before the constructor body runs, which matters because that body already
    /// creates a scene object.
    /// </summary>
    private readonly HeadlessHost host = new();

    public DirtTests() => new SceneObject("Services").AddComponent<UpdateService>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Makes a half-unit cube on the pickable layer. A kinematic piece stays where it is put, as
    /// the buried ones must; the others fall, but cannot leave their Z plane or rotate. Pickable is
    /// added last, when the body and the collider are already there.
    /// </summary>
    private static Pickable Piece(string name, Vector3 at, bool kinematic, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Layer = Layers.NameToLayer(Pickable.PickableLayerName), Tag = tag };
        o.Transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotation;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        return o.AddComponent<Pickable>();
    }

    /// <summary>
    /// The box is 1 unit thick and centred half a unit below top, so its upper face lies exactly at
    /// top: by default it spans y from -1 to 0.
    /// </summary>
    private static void Ground(float top = 0f)
    {
        var g = new SceneObject("Ground") { Tag = DirtTags.Ground };
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 4);
    }

    /// <summary>
    /// The height goes in as the Y scale and is read back through Height. The box is a trigger, so
    /// a brush can sit inside the pile without being pushed out.
    /// </summary>
    private static DirtPile Pile(float height, float strength, Pickable piece, Vector3 at = default)
    {
        return SceneSetup.Make<DirtPile>(p =>
        {
            p.Transform.Position = at;
            p.Transform.LocalScale = new Vector3(1, height, 1);
            var box = p.SceneObject.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(2, 10, 2);
            p.pickableToContain = piece;
            p.wipeStrenght = strength;
        }, "Pile");
    }

    /// <summary>
    /// Kinematic, so the brush hangs where it is put and keeps touching the pile on every step
    /// instead of falling past it.
    /// </summary>
    private static RigidBody Brush(Vector3 at)
    {
        var o = new SceneObject("BrushHead") { Tag = DirtTags.Brush };
        o.Transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        rb.IsKinematic = true;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.2f, 0.4f);
        return rb;
    }

    [Fact]
    public void APileOfHeightPoint12BrushedAtSixtyFramesASecondIsFreedOnTheSecondFrame()
    {
        var piece = Piece("Bone", new Vector3(0, 0.3f, 0), kinematic: true);
        var pile = Pile(0.12f, 1f, piece);
        // After this step the pile has taken hold of its piece and switched its colliders off.
        host.Step();
        Assert.All(piece.colliders, c => Assert.False(c.Enabled));        // buried: nothing to grab
        Brush(new Vector3(0, 0.2f, 0));
        // The contact may take some frames to register, so the test waits for the first drop in
        // height and counts frames from there.
        Assert.True(host.StepUntil(() => pile.Height < 0.12f, 1f));
        // A brushed frame takes strength times frame time off the height, here 1 × 1/60 ≈ 0.0167.
        Assert.Equal(0.12f - 1f / 60f, pile.Height, 4);                      // ≈ 0.103: still buried
        Assert.False(pile.IsFreed);
        Assert.True(piece.IsSnapped);
        host.Step();
        Assert.Equal(0.12f - 2f / 60f, pile.Height, 4);                      // ≈ 0.087 ≤ 0.1
        Assert.True(pile.IsFreed);
        Assert.False(piece.IsSnapped);
        Assert.All(piece.colliders, c => Assert.True(c.Enabled));
        Assert.Empty(host.Engine.Errors);
    }

    /// <summary>
    /// The wipe goes down in steps of strength times frame time, so a zero in either factor makes
    /// the step zero. The two rows reach that case from either side.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]    // time stands still
    [InlineData(1f, 0f)]    // no strength
    public void TheHoseWipingAPileWithAZeroStepLeavesItAsItIs(float timeScale, float strength)
    {
        var piece = Piece("Bone", new Vector3(0, 0.3f, 0), kinematic: true);
        var pile = Pile(1f, strength, piece);
        host.Step();
        Time.TimeScale = timeScale;
        // Steps once under the new time scale before the hose is used, so the frame time the wipe
        // works with already reflects it.
        host.Step();
        pile.clearDirtPile();
        host.Step(3);
        Assert.Equal(1f, pile.Height);
        Assert.False(pile.IsFreed);
        Assert.True(piece.IsSnapped);
        // Only the frozen row can recover. clearDirtPile is not called again here, so the single
        // running frame shows that the earlier request was kept; without strength the step would
        // stay zero however long the host ran.
        if (strength > 0f)
        {
            // Once time runs again the wipe goes through.
            Time.TimeScale = 1f;
            host.Step();
            Assert.True(pile.Height <= DirtPile.ClearedHeight && pile.Height > 0f, $"height {pile.Height}");
            Assert.True(pile.IsFreed);
        }
        Assert.Empty(host.Engine.Errors);
    }

    [Fact]
    public void TheHoseWipesAPileDownToItsLastStepAndFreesThePiece()
    {
        var piece = Piece("Bone", new Vector3(0, 0.3f, 0), kinematic: true);
        var pile = Pile(1f, 1f, piece);
        host.Step();
        pile.clearDirtPile();
        // There is no host step after the call, so the whole wipe happens inside it. From height
        // 1, 57 steps of 1/60 lead to about 0.05, and rounding decides whether a 58th follows and
        // leaves about 0.033; the range admits both.
        Assert.InRange(pile.Height, 0.05f - 1f / 60f, 0.05f);
        Assert.True(pile.IsFreed);
        Assert.False(piece.IsSnapped);
    }

    /// <summary>
    /// Stuck fills in every field before it returns the bed, so a test does not meet the null!
    /// placeholders.
    /// </summary>
    private sealed class StuckBed
    {
        public Ambar Ambar = null!;
        public Pickable Anvil = null!, Piece = null!;
        public Transform[] States = [];
    }

    /// <summary>
    /// The stuck object is a solid unit cube whose top is at y = 1. The anvil, half a unit high,
    /// starts with its underside at 1.35, so it falls onto the object by itself as soon as the host
    /// steps. startAt is the stage the object begins in, an index into its states.
    /// </summary>
    private static StuckBed Stuck(int stages, int startAt = 0)
    {
        var bed = new StuckBed();
        Ground();
        bed.Piece = Piece("Gem", new Vector3(0, 0.5f, 0), kinematic: true);
        bed.Anvil = Piece("Anvil", new Vector3(0, 1.6f, 0), kinematic: false, tag: DirtTags.Anvil);
        bed.Ambar = SceneSetup.Make<Ambar>(a =>
        {
            a.Transform.Position = new Vector3(0, 0.5f, 0);
            a.SceneObject.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
            bed.States = Enumerable.Range(0, stages).Select(i =>
            {
                var s = new SceneObject("State_" + i);
                s.Transform.SetParent(a.Transform, false);
                return s.Transform;
            }).ToArray();
            a.states = bed.States;
            a.currentState = startAt;
            a.pickableToContain = bed.Piece;
            a.anvil = bed.Anvil;
        }, "Amber");
        return bed;
    }

    // Lifts the anvil clear and lets it fall onto the stuck object again.
    private void Knock(StuckBed bed)
    {
        bed.Anvil.Transform.Position = new Vector3(0, 1.6f, 0);
        bed.Anvil.rb!.Velocity = new Vector3(0, -1f, 0);
        host.Step(3);
        // The anvil counts as landed when it has almost stopped falling and its centre is below
        // 1.3. At rest on the object the centre is at 1 + 0.25 = 1.25, so the height check rules
        // out a slow moment higher up.
        Assert.True(host.StepUntil(() => bed.Anvil.rb.Velocity.Y > -0.1f && bed.Anvil.Transform.Position.Y < 1.3f, 1f),
            $"anvil at {bed.Anvil.Transform.Position}, moving {bed.Anvil.rb.Velocity} kin {bed.Anvil.rb.IsKinematic} sleep {bed.Anvil.rb.IsSleeping} grav {bed.Anvil.rb.UseGravity}");
    }

    [Fact]
    public void TheAnvilFreesAThreeStageObjectOnItsSecondCountedKnockAtMostOneKnockASecond()
    {
        var bed = Stuck(3);
        host.Step();
        Assert.True(bed.States[0].SceneObject.ActiveSelf);
        Assert.False(bed.States[1].SceneObject.ActiveSelf);
        // No Knock call is needed for this one, since Stuck leaves the anvil hanging above the
        // object.
        Assert.True(host.StepUntil(() => bed.Ambar.currentState == 1, 1f));   // the first knock
        Assert.True(bed.Piece.IsSnapped);
        Assert.True(bed.Anvil.isNecessary);
        Knock(bed);                                                          // within the second: not counted
        Assert.Equal(1, bed.Ambar.currentState);
        host.StepSeconds(1f);
        // With three stages the last index is 2, so going from 1 to 2 is what frees the piece. The
        // anvil stops being necessary at the same moment.
        Knock(bed);                                                          // the second counted knock frees it
        Assert.Equal(2, bed.Ambar.currentState);
        Assert.False(bed.Piece.IsSnapped);
        Assert.False(bed.Anvil.isNecessary);
        Assert.True(bed.States[2].SceneObject.ActiveSelf);
        Assert.False(bed.States[1].SceneObject.ActiveSelf);
        // Waits longer than the one-second limit, so the next knock is ignored because the object
        // is already free and not because it came too early.
        host.StepSeconds(1.2f);
        Knock(bed);                                                          // later knocks do nothing
        Assert.Equal(2, bed.Ambar.currentState);
        Assert.True(bed.States[2].SceneObject.ActiveSelf);
        Assert.Empty(host.Engine.Errors);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]   // already at its last stage: nothing changes
    public void TheHoseBreaksAStuckObjectFreeUnlessItIsFreeAlready(int startAt, bool changes)
    {
        var bed = Stuck(3, startAt);
        // Moves the anvil well aside, so that no knock can change the stage and the hose call
        // alone is tested.
        bed.Anvil.Transform.Position = new Vector3(5, 1, 0);
        host.Step();
        bed.Ambar.OnDisableDustInScreen();
        Assert.True(host.LogContains("Current State :1: " + startAt));
        // The log line shows 3, the number of stages, while currentState ends at 2, the last
        // index. Anyone changing the wording of the log breaks these two checks.
        Assert.Equal(changes, host.LogContains("Current State :2: 3"));
        Assert.Equal(2, bed.Ambar.currentState);
        Assert.True(bed.States[2].SceneObject.ActiveSelf);
        Assert.False(bed.States[0].SceneObject.ActiveSelf);
        // Checks the anvil only in the row where the hose frees the piece; the other row passes
        // here whatever isNecessary says.
        Assert.False(bed.Anvil.isNecessary && changes);
        // Read straight after the call, before a step can run the cooldown down from 1.
        Assert.Equal(changes ? 1f : 0f, bed.Ambar.cooldown);
    }

    /// <summary>
    /// The object is built inactive and switched on last, so its components wake with pickable and
    /// fillStep already set. The solid blade reaches 0.05 below the origin and the optional trigger
    /// 0.2, so on ground at 0 the blade rests at y = 0.05 while the trigger dips 0.15 into the
    /// ground.
    /// </summary>
    private (Shovel shovel, Pickable pickable) MakeShovel(Vector3 at, bool bladeTrigger)
    {
        var o = new SceneObject("Shovel") { Layer = Layers.NameToLayer(Pickable.PickableLayerName) };
        o.SetActive(false);
        o.Transform.Position = at;
        var rb = o.AddComponent<RigidBody>();
        rb.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotation;
        var blade = new SceneObject("Blade") { Tag = DirtTags.Brush, Layer = o.Layer };
        blade.Transform.SetParent(o.Transform, false);
        blade.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.1f, 0.5f);
        if (bladeTrigger)
        {
            var sense = blade.AddComponent<BoxCollider>();
            sense.IsTrigger = true;
            sense.Size = new Vector3(0.6f, 0.4f, 0.5f);
        }
        var pickable = o.AddComponent<Pickable>();
        var shovel = o.AddComponent<Shovel>();
        shovel.pickable = pickable;
        shovel.fillStep = 0.25f;
        o.SetActive(true);
        return (shovel, pickable);
    }

    [Theory]
    [InlineData(false, false, true)]   // put down on the ground: the load goes
    [InlineData(true, false, false)]   // held, touching the ground by collision: the load stays
    [InlineData(true, true, true)]     // held, the blade's trigger in the ground: the load goes
    public void OnlyTheGroundTriggerOrAShovelPutDownLosesTheLoad(bool held, bool bladeTrigger, bool emptied)
    {
        Ground();
        var (shovel, pickable) = MakeShovel(new Vector3(0, 0.6f, 0), bladeTrigger);
        // Held is just this flag; there is no claw in the scene, so the shovel falls in all three
        // rows.
        pickable.isGrabbed = held;
        shovel.FillShovel();
        shovel.FillShovel();
        Assert.Equal(0.5f, shovel.FillPercentage);
        // The shovel starts at 0.6 and comes to rest at about 0.05, so a height under 0.1 means it
        // has landed.
        Assert.True(host.StepUntil(() => shovel.Transform.Position.Y < 0.1f, 2f));
        host.Step(5);
        Assert.Equal(emptied ? 0f : 0.5f, shovel.FillPercentage);
        // Four fills of 0.25 make 1 from an empty shovel. From the 0.5 that stayed on a held one,
        // two are enough, and the other two show that the load stops at 1.
        for (int i = 0; i < 4; i++) shovel.FillShovel();
        Assert.Equal(1f, shovel.FillPercentage);
        Assert.True(shovel.FullShovel);
    }

    /// <summary>
    /// Builds one grain per position, in array order, so a position's index is also the grain's
    /// sibling index and the number the tests hand to UpdateDirt. The container is filled before
    /// the volume that refers to it is made. freeAtFill is 0.5, so a buried piece comes free once
    /// half of the grains or fewer are left.
    /// </summary>
    private static DirtVolume Heap(Vector3[] grains, Pickable? buried = null)
    {
        var container = new SceneObject("Grains");
        foreach (var (p, i) in grains.Select((p, i) => (p, i)))
        {
            var g = new SceneObject("Grain_" + i) { Tag = DirtTags.Dirt, Layer = Layers.NameToLayer(DirtTags.DirtLayer) };
            g.Transform.SetParent(container.Transform, false);
            g.Transform.Position = p;
            g.AddComponent<SphereCollider>().Radius = 0.2f;
        }
        return SceneSetup.Make<DirtVolume>(v =>
        {
            v.SceneObject.AddComponent<MeshRenderer>().SharedMaterial = new Material();
            v.particlesContainer = container.Transform;
            v.pickablesToContain = buried != null ? [buried] : [];
            v.freeAtFill = 0.5f;
        }, "Heap");
    }

    [Fact]
    public void DiggingAGrainDropsTheGrainsItAloneHeldAndFreesThePieceOnceTheHeapIsLow()
    {
        var piece = Piece("Coin", new Vector3(9, 0.3f, 0), kinematic: true);
        // A chain a–b–c (0.6 apart) and a tight block of four elsewhere.
        var volume = Heap([new(0, 1, 0), new(0.6f, 1, 0), new(1.2f, 1, 0), new(5, 1, 0), new(5.3f, 1, 0), new(5, 1.3f, 0), new(5.3f, 1.3f, 0)], piece);
        host.Step();
        var material = volume.GetComponent<MeshRenderer>()!.Material;
        // A slot that is all zero in the material's array draws no grain, so the non-zero slots
        // are the grains still shown.
        Assert.Equal(7, material.GetVectorArray(DirtVolume.PositionsProperty).Count(p => p != Vector4.Zero));
        // Grain 0 lists only grain 1: 0.6 apart counts as touching, 1.2 does not.
        Assert.Equal([1], volume.dirtParticles[0].neighbours.Select(n => n.Transform.GetSiblingIndex()));
        volume.UpdateDirt(1);                                    // b goes, and a and c with it
        Assert.False(volume.enabledParticles[0].ActiveSelf);
        Assert.False(volume.enabledParticles[2].ActiveSelf);
        // Three of seven grains are gone, and 4/7 ≈ 0.57 is still above the 0.5 at which the piece
        // comes free.
        Assert.Equal(4f / 7f, volume.FillPercentage, 4);
        Assert.False(volume.IsFreed);
        Assert.All(piece.colliders, c => Assert.False(c.Enabled));
        volume.UpdateDirt(3);                                    // the block holds itself up
        // One more gone gives 3/7 ≈ 0.43, under 0.5. The three grains left in the block still
        // touch one another, so none of them drops.
        Assert.Equal(3f / 7f, volume.FillPercentage, 4);
        Assert.True(volume.IsFreed);
        Assert.False(piece.IsSnapped);
        var drawn = material.GetVectorArray(DirtVolume.PositionsProperty);
        Assert.Equal([false, false, false, false, true, true, true], drawn.Select(p => p != Vector4.Zero));
        // Grains in and around a piece that breaks out crumble with it, so it is neither shot out nor hemmed in.
        var hemmed = Piece("Ring", new Vector3(0, 1, 0), kinematic: true);
        // Eight grains in four separate pairs, one of them at the ring. Digging grains 0 and 6
        // takes their partners 1 and 7 along, which leaves 4/8 = 0.5, just enough to free the
        // ring. Grains 2 and 3 then crumble with it, while 4 and 5, more than a unit away, stay.
        var tight = Heap([new(-10, 1, 0), new(-10.3f, 1, 0), new(0, 1, 0), new(0.3f, 1, 0), new(1.2f, 1, 0), new(1.5f, 1, 0), new(-20, 1, 0), new(-20.3f, 1, 0)], hemmed);
        host.Step();
        tight.UpdateDirt(0);
        tight.UpdateDirt(6);
        Assert.True(tight.IsFreed);
        Assert.Equal([false, false, false, false, true, true, false, false], tight.enabledParticles.Select(g => g.ActiveSelf));

        volume.DisableAllObject();
        Assert.All(volume.enabledParticles, g => Assert.False(g.ActiveSelf));
        Assert.Equal(0f, volume.FillPercentage);
    }

    [Fact]
    public void AHeldShovelStrikingAGrainDigsItAndLoadsUp()
    {
        var volume = Heap([new(0, 0.2f, 0), new(0.3f, 0.2f, 0), new(0.15f, 0.45f, 0)]);
        var (shovel, pickable) = MakeShovel(new Vector3(0.15f, 1.2f, 0), bladeTrigger: false);
        shovel.dirtVolume = volume;
        // The flag makes the shovel count as held, yet it still falls, and that is how it strikes
        // grain 2, the top one of the three.
        pickable.isGrabbed = true;
        host.Step();
        Assert.True(host.StepUntil(() => !volume.enabledParticles[2].ActiveSelf, 2f));
        Assert.True(shovel.FillPercentage > 0f);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void AHeldDrillSpinsAndRemovesTheSoilItTouches(bool held, bool removed)
    {
        // The drill takes this object away and the rock must stay. The rock stands at x = 3, out
        // of the drill's path, and shows that the removal does not spread beyond what is touched.
        var soil = new SceneObject("hole_soil_surface.1");
        soil.AddComponent<BoxCollider>().Size = new Vector3(1, 0.4f, 1);
        var keep = new SceneObject("Rock");
        keep.Transform.Position = new Vector3(3, 0, 0);
        keep.AddComponent<BoxCollider>().Size = new Vector3(1, 0.4f, 1);
        var drillPiece = Piece("Drill", new Vector3(0, 0.8f, 0), kinematic: false);
        var bit = new SceneObject("Bit");
        bit.Transform.SetParent(drillPiece.Transform, false);
        var drill = drillPiece.SceneObject.AddComponent<Drill>();
        drill.rotator = bit.Transform;
        drill.angularSpeed = 90f;
        host.Step();
        drillPiece.isGrabbed = held;
        host.StepSeconds(1f);
        Assert.Equal(removed, soil.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        // The dot product with the identity is 1 for no turn and cos 45° ≈ 0.71 for a quarter
        // turn. Its absolute value is used because a quaternion and its negative stand for the
        // same rotation.
        float turned = Quaternion.Dot(bit.Transform.LocalRotation, Quaternion.Identity);
        Assert.Equal(held, MathF.Abs(turned) < 0.99f);
    }
}
