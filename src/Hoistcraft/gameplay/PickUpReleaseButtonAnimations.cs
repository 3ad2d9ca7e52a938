/*
 * Builds in code the animator controllers for the grab button and its picture. Each motion is a
 * state entered from any state by the trigger of the same name, so a caller only has to set a
 * trigger. One-shot motions go through Once, which also adds the way back; the looping call to
 * action is wired by hand because it has no return of its own.
 */
using System.Numerics;
using Hoistcraft.Engine.Animation;
using static Hoistcraft.Engine.Animation.AnimationClip;
using static Hoistcraft.Engine.Animation.AnimatorStateExtensions;

namespace Hoistcraft.Gameplay;

/// <summary>The grab button's motions: one state per trigger, reached from any state, back to idle when done.</summary>
public static class PickUpReleaseButtonAnimations
{
    /// <summary>
    /// Only declares the parameters: a new name here also needs a state and an any-state transition
    /// in Button.
    /// </summary>
    public static readonly string[] ButtonTriggers = ["Down", "CallToAction", "Idle", "MoveCloser", "Grab", "Release"];

    /// <summary>Controller of the button itself, around its rest scale <paramref name="s"/>.</summary>
    public static AnimatorController Button(Vector3 s)
    {
        // Scale keys are multiples of the rest scale and end on it, so a button resting at 2 dips
        // to 1.76 on "Down" and returns to 2.
        var c = new AnimatorController { Name = "PickUpReleaseButton", DefaultState = "Idle" };
        foreach (var t in ButtonTriggers) c.AddParameter(t, AnimatorParameterType.Trigger);
        c.AddState("Idle", new AnimationClip("Idle", 0.1f).Add("LocalScale", Key(0, s)));
        Once(c, "Down", new AnimationClip("Down", 0.2f).Add("LocalScale", Key(0, s), Key(0.08f, s * 0.88f), Key(0.2f, s)));
        Once(c, "Grab", new AnimationClip("Grab", 0.3f).Add("LocalScale", Key(0, s), Key(0.1f, s * 0.85f), Key(0.22f, s * 1.08f), Key(0.3f, s)));
        Once(c, "Release", new AnimationClip("Release", 0.3f).Add("LocalScale", Key(0, s), Key(0.12f, s * 1.12f), Key(0.3f, s)));
        Once(c, "MoveCloser", new AnimationClip("MoveCloser", 0.4f).Add("LocalEulerAngles",
            Key(0, Vector3.Zero), Key(0.1f, new Vector3(0, 0, 8)), Key(0.2f, new Vector3(0, 0, -8)), Key(0.3f, new Vector3(0, 0, 5)), Key(0.4f, Vector3.Zero)));
        var call = c.AddState("CallToAction", new AnimationClip("CallToAction", 0.8f, loop: true)
            .Add("LocalScale", Key(0, s), Key(0.4f, s * 1.1f), Key(0.8f, s)));
        c.AnyStateTransitions.Add(new AnimatorTransition { To = call.Name, Conditions = [When("CallToAction")] });
        // This is how the looping call to action is stopped, since that state has no exit
        // transition.
        c.AnyStateTransitions.Add(new AnimatorTransition { To = "Idle", Conditions = [When("Idle")] });
        return c;
    }

    /// <summary>Controller of the button's picture: "Open" pops it in.</summary>
    public static AnimatorController Picture(Vector3 s)
    {
        var c = new AnimatorController { Name = "PickUpReleasePicture", DefaultState = "Shown" };
        c.AddParameter("Open", AnimatorParameterType.Trigger);
        c.AddState("Shown", new AnimationClip("Shown", 0.1f).Add("LocalScale", Key(0, s)));
        // Starts from zero scale, overshoots to 1.12 times the rest scale at 0.22 s and settles at
        // 0.35 s.
        Once(c, "Open", new AnimationClip("Open", 0.35f).Add("LocalScale", Key(0, Vector3.Zero), Key(0.22f, s * 1.12f), Key(0.35f, s)), back: "Shown");
        return c;
    }

    /// <summary>
    /// The trigger doubles as the state name, and the state named by back must exist in the
    /// controller.
    /// </summary>
    private static void Once(AnimatorController c, string trigger, AnimationClip clip, string back = "Idle")
    {
        var state = c.AddState(trigger, clip);
        state.AddTransition(back).WithExitTime();
        c.AnyStateTransitions.Add(new AnimatorTransition { To = trigger, Conditions = [When(trigger)] });
    }
}
