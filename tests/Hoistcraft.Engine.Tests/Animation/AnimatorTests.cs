/*
 * Drives Animator components through a headless host and checks the state reached, the values
 * written to scene objects and the lines logged. Several tests share the small controller from
 * PopupController, attached by Make; the others build their own clips or name a preset. A test
 * sets parameters, then steps the host, because transitions are seen only once a frame has run,
 * while Play is checked with no step at all. Exits from the Open state travel through a static
 * list, so the tests that read it clear it first.
 */
using System.Numerics;
using Hoistcraft.Engine.Animation;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using static Hoistcraft.Engine.Animation.AnimationClip;
using static Hoistcraft.Engine.Animation.AnimatorStateExtensions;

namespace Hoistcraft.Engine.Tests.Animation;

/// <summary>
/// xUnit builds a new instance for each test and disposes it afterwards, so no two tests share a
/// host.
/// </summary>
public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// At 0.02 s a frame, a single Step is far shorter than the 0.5 s slide, so state changes can
    /// be checked separately from clip progress.
    /// </summary>
    private readonly HeadlessHost host = new() { FrameDelta = 0.02f };
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Static because the controller names the recorder by type name only, so a test holds no
    /// instance to read from. It outlives a test, hence the Clear calls.
    /// </summary>
    public static readonly List<string> Exits = new();

    public sealed class ExitRecorder : AnimatorStateBehaviour
    {
        /// <summary>
        /// Writes the animator's name and the state's name, for example "Popup:Open", so a test can
        /// tell who left what.
        /// </summary>
        public override void OnStateExit(Animator animator, AnimatorStateInfo state) => Exits.Add(animator.Name + ":" + state.Name);
    }

    /// <summary>Idle ⇄ Open on trigger "Open"/"Close"; Open slides y from 0 to 2 in 0.5 s; "Busy" bool and "Speed" float reach a Run state.</summary>
    private static AnimatorController PopupController()
    {
        // Parameters are declared before the transitions that test them. Idle is added first and
        // is the state the tests expect after the first step.
        var c = new AnimatorController()
            .AddParameter("Open", AnimatorParameterType.Trigger)
            .AddParameter("Close", AnimatorParameterType.Trigger)
            .AddParameter("Busy", AnimatorParameterType.Bool)
            .AddParameter("Speed", AnimatorParameterType.Float);
        // A single key at 0 gives Idle a pose of its own, so returning from Open brings y back
        // from 2 to 0.
        var idle = c.AddState("Idle", new AnimationClip("Hidden", 0.1f).Add("LocalPosition.y", Key(0, 0f)));
        var open = c.AddState("Open", new AnimationClip("SlideIn", 0.5f).Add("LocalPosition.y", Key(0, 0f), Key(0.5f, 2f)));
        // Only Open carries the recorder, so leaving Idle or Run adds nothing to Exits.
        open.Behaviours.Add(nameof(ExitRecorder));
        var run = c.AddState("Run");
        idle.AddTransition("Open", When("Open"));
        open.AddTransition("Idle", When("Close"));
        // Two conditions on one transition must hold together: Busy true with Speed 0.2 stays in
        // Idle, with Speed 0.8 it goes to Run.
        idle.AddTransition("Run", When("Busy"), When("Speed", AnimatorConditionMode.Greater, 0.5f));
        run.AddTransition("Idle", When("Busy", AnimatorConditionMode.IfNot));
        return c;
    }

    /// <summary>
    /// The object's name becomes the first half of the recorded exit text, so tests expecting
    /// "Popup:Open" rely on the default.
    /// </summary>
    private Animator Make(string name = "Popup")
    {
        var o = new SceneObject(name);
        var a = o.AddComponent<Animator>();
        a.Controller = PopupController();
        return a;
    }

    [Fact]
    public void TriggerMovesOnceAndIsConsumed()
    {
        Exits.Clear();
        var a = Make();
        // The first frame brings the animator into Idle before any trigger is set.
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetTrigger("Open");
        host.Step();
        Assert.Equal("Open", a.CurrentStateName);
        Assert.False(a.GetTrigger("Open"));
        // 0.6 s outlasts the 0.5 s clip, so y must have reached its final key of 2.
        host.StepSeconds(0.6f);
        Assert.Equal(2f, a.Transform.LocalPosition.Y, 3); // clip holds its last key
        a.SetTrigger("Close");
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal(new[] { "Popup:Open" }, Exits);
        host.Step(5);
        Assert.Equal("Idle", a.CurrentStateName); // the used trigger does not fire again
    }

    [Fact]
    public void UnusedTriggerWaitsUntilAStateUsesIt_ResetClearsIt()
    {
        var a = Make();
        host.Step();
        a.SetTrigger("Close"); // Idle has no transition on Close
        host.Step(3);
        Assert.True(a.GetTrigger("Close"));
        a.SetTrigger("Open");
        // Both triggers are set here, but Idle can use only Open. One transition is taken in this
        // frame, and Close stays set for the state just entered.
        host.Step();
        Assert.Equal("Open", a.CurrentStateName);
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName); // the kept Close fires on the next frame
        a.ResetTrigger("Close");
        a.SetTrigger("Open");
        host.Step();
        Assert.Equal("Open", a.CurrentStateName);
    }

    [Fact]
    public void BoolAndFloatConditionsMustAllHold()
    {
        var a = Make();
        host.Step();
        a.SetBool("Busy", true);
        a.SetFloat("Speed", 0.2f);
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
        a.SetFloat("Speed", 0.8f);
        host.Step();
        Assert.Equal("Run", a.CurrentStateName);
        Assert.True(a.GetBool("Busy"));
        Assert.Equal(0.8f, a.GetFloat("Speed"));
        // Speed is still 0.8, which shows that the way out of Run depends on Busy alone.
        a.SetBool("Busy", false);
        host.Step();
        Assert.Equal("Idle", a.CurrentStateName);
    }

    [Fact]
    public void PlayJumpsToANormalisedTime_AndExitBehaviourHears()
    {
        Exits.Clear();
        var a = Make();
        host.Step();
        // Normalised time 0.5 of a 0.5 s clip is 0.25 s, halfway between the keys 0 and 2, so y is
        // 1. No frame is stepped before the check, so Play has to apply the pose itself.
        a.Play("Open", 0, 0.5f);
        Assert.Equal(1f, a.Transform.LocalPosition.Y, 2);
        // Play bypasses the transitions, yet it must still report the exit from Open and write
        // Idle's y of 0 at once.
        a.Play("Idle");
        Assert.Equal(new[] { "Popup:Open" }, Exits);
        Assert.Equal(0f, a.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void UnknownParametersAndStatesAreLoggedOnceAndIgnored()
    {
        var a = Make();
        host.Step();
        a.SetTrigger("Nope");
        // The repeated call must not add a second log line, which the Single check below proves.
        a.SetTrigger("Nope");
        a.SetFloat("Busy", 1f); // wrong type
        a.Play("Missing");
        Assert.Single(host.LogLines, l => l.Contains("parameter 'Nope' does not exist"));
        Assert.True(host.LogContains("'Busy' is a Bool"));
        Assert.True(host.LogContains("state 'Missing' does not exist"));
        Assert.Equal("Idle", a.CurrentStateName);
        // Mistaken names and types end up as log lines only; the engine's error list stays empty.
        Assert.Empty(host.Engine.Errors);
    }

    [Fact]
    public void ExitTimeTransitionFollowsTheClip_LoopingClipRepeats()
    {
        var o = new SceneObject("Bobber");
        var child = new SceneObject("Body");
        child.Transform.SetParent(o.Transform, false);
        var c = new AnimatorController();
        // The extra first argument names the child object the curve drives, relative to the object
        // holding the animator.
        var intro = c.AddState("Intro", new AnimationClip("Pop", 0.2f).Add("Body", "LocalScale", Key(0, Vector3.Zero), Key(0.2f, Vector3.One)));
        c.AddState("Bob", new AnimationClip("Bob", 1f, loop: true).Add("Body", "LocalPosition.y", Key(0, 0f), Key(0.5f, 1f), Key(1f, 0f)));
        // No condition is given: exit time 1 means the end of the clip, so Intro gives way to Bob
        // after about 0.2 s.
        intro.AddTransition("Bob").WithExitTime(1f);
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        host.StepSeconds(0.1f);
        Assert.Equal("Intro", a.CurrentStateName);
        host.StepSeconds(0.2f);
        Assert.Equal("Bob", a.CurrentStateName);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        // Bob has now run for roughly 2.5 s, which wraps to 0.5 s, the peak at y = 1. Without
        // looping it would hold its last key, 0, and miss the range. The scale stays at one
        // because Bob has no curve for it.
        host.StepSeconds(2.4f);
        Assert.InRange(child.Transform.LocalPosition.Y, 0.5f, 1f);
    }

    [Fact]
    public void ColourBlendShapeAndComponentMemberCurves()
    {
        var o = new SceneObject("Face");
        var r = o.AddComponent<MeshRenderer>();
        var mesh = new Mesh("Tri", new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY }, new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ }, new[] { 0, 2, 1 });
        mesh.BlendShapes.Add(new BlendShape("Smile", new[] { Vector3.UnitY, Vector3.Zero, Vector3.Zero }));
        r.Mesh = mesh;
        var shared = new Material(Color.White);
        r.SharedMaterial = shared;
        var light = o.AddComponent<Light>();
        var c = new AnimatorController();
        // Three kinds of target in one clip: the renderer's colour, a blend shape by name, and a
        // member of another component written as type and member name.
        c.AddState("Cheer", new AnimationClip("Cheer", 1f)
            .Add("Color", Key(0, Color.White), Key(1, new Color(1, 0, 0, 1)))
            .Add("BlendShape.Smile", Key(0, 0f), Key(1, 100f))
            .Add("Light.Intensity", Key(0, 1f), Key(1, 3f)));
        var a = o.AddComponent<Animator>();
        a.Controller = c;
        // The clip is 1 s long and does not loop, so after 1.1 s the values are exactly those of
        // the last keys.
        host.StepSeconds(1.1f);
        Assert.Equal(new Color(1, 0, 0, 1), r.SharedMaterial!.Color);
        Assert.Equal(Color.White, shared.Color); // the renderer got its own copy
        Assert.Equal(100f, r.GetBlendShapeWeight(0));
        Assert.Equal(3f, light.Intensity);
    }

    [Fact]
    public void UnscaledAnimatorKeepsPlayingWhilePaused()
    {
        var a = Make();
        a.UnscaledTime = true;
        host.Step();
        a.SetTrigger("Open");
        // Scaled time stands still from here, so only the animator's unscaled clock can carry both
        // the transition and the 0.5 s slide.
        Time.TimeScale = 0f;
        host.StepSeconds(0.6f);
        Assert.Equal(2f, a.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void PresetsWorkAroundEachObjectsOwnRestPose()
    {
        var popup = new SceneObject("Popup");
        // A rest scale other than one shows that PopIn ends at the object's own scale, 2, rather
        // than at a fixed 1.
        popup.Transform.LocalScale = new Vector3(2f);
        var a = popup.AddComponent<Animator>();
        a.Preset = "PopIn";
        host.StepSeconds(0.5f);
        Assert.Equal("Shown", a.CurrentStateName);
        Assert.Equal(new Vector3(2f), popup.Transform.LocalScale);
        a.SetTrigger("Hide");
        host.StepSeconds(0.4f);
        Assert.Equal("Hidden", a.CurrentStateName);
        Assert.Equal(Vector3.Zero, popup.Transform.LocalScale);

        var bobber = new SceneObject("Bobber");
        bobber.Transform.LocalPosition = new Vector3(0, 5, 0);
        bobber.AddComponent<Animator>().Preset = "Bob";
        host.Step();
        // The copy is made while the original is already bobbing. Its bob must centre on its own
        // spawn height of 0, not on the original's 5, so both ranges below are the same offset of
        // 0.05 to 0.12 above the rest height.
        var copy = EngineObject.Instantiate(bobber, new Vector3(3, 0, 0), Quaternion.Identity);
        host.StepSeconds(0.8f);
        Assert.InRange(copy.Transform.LocalPosition.Y, 0.05f, 0.12f);
        Assert.Equal(3f, copy.Transform.LocalPosition.X, 3);
        Assert.InRange(bobber.Transform.LocalPosition.Y, 5.05f, 5.12f);
    }

    [Fact]
    public void UnknownPresetIsReported()
    {
        var a = new SceneObject("X").AddComponent<Animator>();
        a.Preset = "Moonwalk";
        host.Step();
        Assert.True(host.LogContains("no preset 'Moonwalk'"));
        // With no preset found there is no state to be in, so the name is empty rather than null.
        Assert.Equal("", a.CurrentStateName);
    }
}
