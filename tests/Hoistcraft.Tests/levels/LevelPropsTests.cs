/*
 * Exercises small level components and a UI switch on a headless host, without a full level.
 * SceneSetup.Make creates a component and takes a callback that fills in its fields. Where a
 * component acts at once, the test reads the result straight after Make; where it needs frames or
 * physics, the test steps the host first. Several tests then disable the component to check that
 * it undoes its effect.
 */
using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.UI;
using Hoistcraft.Levels;

namespace Hoistcraft.Tests.levels;

/// <summary>The small reusable level components and the switch widget.</summary>
public sealed class LevelPropsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case, theory rows
    /// included, runs on its own host and disposes it at the end.
    /// </summary>
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void ActivateSceneObjectWithoutADeactivateListOnlySwitchesItsObjects()
    {
        var shown = new SceneObject("Shown");
        var bystander = new SceneObject("Bystander");
        shown.SetActive(false);
        // The null entry and the null deactivate list stand for unfilled fields. Both must be
        // skipped, which the empty error list at the end confirms.
        var prop = SceneSetup.Make<ActivateSceneObject>(a => { a.sceneObjects = [shown, null]; a.deactivateSceneObjects = null; });
        Assert.True(shown.ActiveSelf);
        // Disabling reverses the switch for listed objects only; the bystander shows that nothing
        // else is touched.
        prop.Enabled = false;
        Assert.False(shown.ActiveSelf);
        Assert.True(bystander.ActiveSelf);
        Assert.Empty(host.Engine.Errors);
    }

    /// <summary>
    /// The component forces the body kinematic while enabled and must restore the remembered value,
    /// not simply false. The true row tells the two apart, since a body that was kinematic before
    /// has to stay so.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void SetKinematicGivesTheBodyBackItsOwnSetting(bool kinematicBefore, bool kinematicAfter)
    {
        var body = new SceneObject("Body").AddComponent<RigidBody>();
        body.IsKinematic = kinematicBefore;
        var prop = SceneSetup.Make<SetKinematic>(s => s.rb = body);
        Assert.True(body.IsKinematic);
        prop.Enabled = false;
        Assert.Equal(kinematicAfter, body.IsKinematic);
    }

    /// <summary>
    /// The limit lies between the rows: 15 still selects low detail and 16 no longer does. With no
    /// measurement stored, high detail is kept.
    /// </summary>
    [Theory]
    // stored "FPSCount" (null: none stored yet), low detail chosen
    [InlineData(15f, true)]
    [InlineData(16f, false)]
    [InlineData(null, false)]
    public void DirtDetailFollowsTheMeasuredFrameRate(float? fps, bool low)
    {
        // The null row writes nothing, so it depends on the key being absent when it runs.
        if (fps is float f) StoredSettings.SetFloat(SetObjectsAsPerFPS.FpsKey, f);
        var objects = new[] { "PileHigh", "ParticlesHigh", "PileLow", "ParticlesLow" }.Select(n => new SceneObject(n)).ToArray();
        SceneSetup.Make<SetObjectsAsPerFPS>(s =>
        {
            (s.dirtPileHigh, s.dirtParticlesHigh, s.dirtPileLow, s.dirtParticlesLow) = (objects[0], objects[1], objects[2], objects[3]);
        });
        // The expected values follow the order of the objects array, the two high ones first and
        // then the two low ones, so exactly one pair is active.
        Assert.Equal(new[] { !low, !low, low, low }, objects.Select(o => o.ActiveSelf));
    }

    [Fact]
    public void ContactListenerFiltersByLayerAndByTagOnlyWhenOneIsGiven()
    {
        int pickable = Layers.NameToLayer("Pickable");
        // The mask holds one bit per layer, so shifting 1 by the layer number admits that layer
        // alone. No tag is given yet, so the first two checks depend on the layer only.
        var listener = SceneSetup.Make<OnCollisionTriggerEventListener>(l => l.layerMask = 1 << pickable);
        var onLayer = new SceneObject("OnLayer") { Layer = pickable, Tag = "Crate" };
        var offLayer = new SceneObject("OffLayer") { Tag = "Crate" };
        Assert.True(listener.Accepts(onLayer));
        Assert.False(listener.Accepts(offLayer));
        listener.TagToCompare = "Barrel";
        Assert.False(listener.Accepts(onLayer));
        listener.TagToCompare = "Crate";
        Assert.True(listener.Accepts(onLayer));

        // Through real contacts: a body of the layer falls into the volume and raises the trigger events.
        listener.TagToCompare = "";
        // The volume is a two-unit cube and the body starts at y = 3, clear of it. With a radius
        // of 0.2 it has to drop about 4.2 units to leave through the bottom, so the stepped time
        // must be long enough for both the enter and the exit.
        var box = listener.SceneObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2, 2, 2);
        int entered = 0, exited = 0;
        // Both events are assigned and given listeners before the falling body exists, so no
        // contact can go uncounted.
        listener.OnTriggerEnterTrigger = new GameEvents();
        listener.OnTriggerEnterTrigger.AddListener(() => entered++);
        listener.OnTriggerExitTrigger = new GameEvents();
        listener.OnTriggerExitTrigger.AddListener(() => exited++);
        onLayer.Transform.Position = new Vector3(0, 3, 0);
        onLayer.AddComponent<SphereCollider>().Radius = 0.2f;
        onLayer.AddComponent<RigidBody>();
        host.StepSeconds(2f);
        Assert.Equal(1, entered);
        Assert.Equal(1, exited);
    }

    /// <summary>
    /// Bit 4 alone gives layer 4 quietly. Bits 4 and 6 together also give layer 4, the lowest, but
    /// with a warning because the mask is ambiguous. An empty mask warns and leaves the target on
    /// its starting layer 2.
    /// </summary>
    [Theory]
    // mask, layer given, warning logged
    [InlineData(0b0001_0000, 4, false)]
    [InlineData(0b0101_0000, 4, true)]
    [InlineData(0, null, true)]
    public void ChangeLayerTakesTheLowestLayerOfItsMask(int mask, int? layer, bool warned)
    {
        var target = new SceneObject("Target") { Layer = 2 };
        SceneSetup.Make<ChangeLayer>(c => { c.sceneObjects = [target]; c.layer = mask; });
        host.Step();
        Assert.Equal(layer ?? 2, target.Layer);
        Assert.Equal(warned, host.LogLines.Any(l => l.Contains("ChangeLayer")));
    }

    [Fact]
    public void RotatorsTurnSteadilyAboutTheirAxes()
    {
        // Speed here counts turns per second, so 0.25 is 90 degrees in a second, while the spinner
        // below takes degrees directly.
        var rotator = SceneSetup.Make<ObjectRotator>(r => { r.speed = 0.25f; r.rotateY = true; });
        var spinner = SceneSetup.Make<RotateObject>(r => r.RotationSpeed = 90f);
        host.StepSeconds(1f);
        // A quarter turn in a second each: about y for the rotator, about z for the spinner.
        Assert.True(Vector3.Distance(rotator.Transform.Forward, Vector3.UnitX) < 0.05f, $"{rotator.Transform.Forward}");
        Assert.True(Vector3.Distance(spinner.Transform.Right, Vector3.UnitY) < 0.05f, $"{spinner.Transform.Right}");
    }

    [Fact]
    public void RowsLayOutAgainWhenTheirChildrenChange()
    {
        // A child's place is its index times the distance, giving x = 0, 2 and 4. With the
        // hierarchy flag set, the row repeats this when children are added or removed.
        var row = SceneSetup.Make<EquidistantObjectTool>(e => { e.distanceBetweenObjects = new Vector3(2, 0, 0); e.separateOnHierarchyModified = true; });
        for (int i = 0; i < 3; i++) new SceneObject($"House_{i}").Transform.SetParent(row.Transform, false);
        host.Step();
        Assert.Equal(new[] { 0f, 2f, 4f }, row.Transform.Children.Select(c => c.LocalPosition.X));
        // The two remaining children move up to indices 0 and 1, so they must land on 0 and 2
        // instead of keeping 2 and 4. Two steps leave a frame for the removal and one for the new
        // layout.
        Destroy(row.Transform.GetChild(0).SceneObject);
        host.Step();
        host.Step();
        Assert.Equal(new[] { 0f, 2f }, row.Transform.Children.Select(c => c.LocalPosition.X));

        // The range shows that the offset replaces the laid-out position and is not added to it:
        // the child at x = 2 would otherwise end between 1.5 and 2.5. The fixed seed keeps the run
        // repeatable.
        new OffsetRandomizer { offset = new Vector3(0.5f, 0, 0) }.Randomize(row.Transform, new Random(3));
        Assert.All(row.Transform.Children, c => Assert.InRange(c.LocalPosition.X, -0.5f, 0.5f));
    }

    private static void Destroy(SceneObject o) => EngineObject.Destroy(o);

    [Fact]
    public void SwitchSlidesItsHandleToTheNewStateAndStops()
    {
        // The service is created and stepped before the switch, so it is already running when the
        // slide begins.
        var service = new SceneObject("Services").AddComponent<UpdateService>();
        host.Step();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        RectTransform Rect(string name, Vector2 at)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(canvas.Transform, false);
            var rect = o.AddComponent<RectTransform>();
            rect.AnchoredPosition = at;
            return rect;
        }
        var on = Rect("On", new Vector2(40, 0));
        var off = Rect("Off", new Vector2(-40, 0));
        // The handle starts at neither end, so finding it at the off position later proves that
        // the switch put it there.
        var handle = Rect("Handle", new Vector2(0, 0));
        var background = Rect("Background", Vector2.Zero).SceneObject.AddComponent<Image>();
        var toggle = Rect("Toggle", Vector2.Zero).SceneObject.AddComponent<Toggle>();
        var token = SceneSetup.Make<SwitchToken>(s =>
        {
            (s.onPosition, s.offPosition, s.switchHandle, s.switchToggle, s.switchBackgroundImage) = (on, off, handle.SceneObject, toggle, background);
            s.onColor = Color.Green;
            s.offColor = Color.Gray;
        });
        // The toggle starts off, so the switch takes the off position and colour at once, without
        // stepping.
        Assert.Equal(off.AnchoredPosition, handle.AnchoredPosition);
        Assert.Equal(Color.Gray, background.Color);

        toggle.IsOn = true;
        Assert.True(token.IsAnimating);
        host.Step();
        // Strictly between the two ends after one step, which rules out a handle that jumps
        // straight to its target.
        Assert.True(handle.AnchoredPosition.X > -40f && handle.AnchoredPosition.X < 40f);
        Assert.True(host.StepUntil(() => !token.IsAnimating, 3f), $"handle at {handle.AnchoredPosition}");
        // Exact equality is intended: the slide has to finish on the target itself, not merely
        // close to it.
        Assert.Equal(on.AnchoredPosition, handle.AnchoredPosition);
        Assert.Equal(Color.Green, background.Color);
        // A handler left behind would keep the service calling the switch on each update after the
        // slide is over, and would keep the switch referenced.
        Assert.DoesNotContain(service.UpdateHandlers, h => h.Target == token);
    }

    [Fact]
    public void OneStepPropsDoTheirOneStep()
    {
        var a = new SceneObject("A").AddComponent<BoxCollider>();
        var b = new SceneObject("B").AddComponent<BoxCollider>();
        b.Enabled = false;
        // The colliders start in the opposite states, so both checks see a real change, and the
        // null entry must be skipped.
        SceneSetup.Make<ToggleColliders>(t => { t.toDisabled = [a]; t.toEnabled = [b, null]; });
        Assert.False(a.Enabled);
        Assert.True(b.Enabled);

        var slow = new SceneObject("Slowmo").AddComponent<SlowmoToggler>();
        slow.Slowmo(true);
        Assert.Equal(0.25f, Time.TimeScale);
        // The time scale is static, so this call also restores normal speed before the timed part
        // at the end of the test.
        slow.Slowmo(false);
        Assert.Equal(1f, Time.TimeScale);

        var moved = new SceneObject("Moved");
        SceneSetup.Make<MoveTransform>(m => { m.transformToMove = moved.Transform; m.deltaPosition = new Vector3(1, 2, 0); });
        Assert.Equal(new Vector3(1, 2, 0), moved.Transform.Position);

        var gone = SceneSetup.Make<DestroyAfterSeconds>(d => d.secondsToDestroy = 0.5f);
        // The delay is 0.5 seconds: after 0.3 the object must still exist, and after 0.7 in total
        // it must be gone. The last check asks the scene object, since the whole object is
        // destroyed and not just the component.
        host.StepSeconds(0.3f);
        Assert.True(gone.IsAlive());
        host.StepSeconds(0.4f);
        Assert.False(gone.SceneObject.IsAlive());
    }
}
