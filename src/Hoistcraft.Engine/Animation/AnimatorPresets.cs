/*
 * Builds a fresh state machine for a named motion, with every key computed from the rest position,
 * scale and angles passed in. Create reads those three values once, then its switch adds clips,
 * states, triggers and transitions through the controller builders. The keys are absolute values,
 * so a controller fits the pose it was built from and does not follow later changes to it.
 * DefaultState is left empty throughout, which makes the first state added to each controller the
 * one it starts in, so the order of the AddState calls matters.
 */
using System.Numerics;
using Hoistcraft.Engine.Scenes;
using static Hoistcraft.Engine.Animation.AnimationClip;
using static Hoistcraft.Engine.Animation.AnimatorStateExtensions;

namespace Hoistcraft.Engine.Animation;

/// <summary>
/// Ready-made controllers for common motions, built around the object's rest pose (its local
/// position, rotation and scale when the animator starts). Chosen in data with
/// <c>{"type": "Animator", "Preset": "Pulse"}</c>:
/// <list type="bullet">
/// <item>"Pulse": breathes in scale forever (buttons, markers).</item>
/// <item>"Bob": floats up and down by 0.1 units forever.</item>
/// <item>"Wave": rocks about z by ±12° forever.</item>
/// <item>"PopIn": grows from nothing with an overshoot, then rests; trigger "Hide" shrinks it away, "Show" brings it back.</item>
/// <item>"Cheer": bobs; trigger "Cheer" makes it jump and squash once, then it bobs again.</item>
/// <item>"Bubble": hidden; trigger "Show" or "ShowHappy" pops it in, holds it 2.2 s and shrinks it away again.</item>
/// <item>"Walk": stands still; trigger "Walk" starts a bouncing, rocking gait that goes on.</item>
/// </list>
/// </summary>
public static class AnimatorPresets
{
    /// <summary>
    /// Must match the case labels in Create: a name listed here without a case there gives null.
    /// </summary>
    public static readonly string[] Names = { "Pulse", "Bob", "Wave", "PopIn", "Cheer", "Bubble", "Walk" };

    /// <summary>
    /// Names are compared case-sensitively, so "pulse" gives null just as an unknown name does;
    /// callers must handle null.
    /// </summary>
    public static AnimatorController? Create(string name, Transform rest)
    {
        // Position offsets are added in units and angles in degrees, while scale is multiplied, so
        // a pop or squash keeps the proportions of an object that is not scaled to 1.
        var p = rest.LocalPosition; var s = rest.LocalScale; var e = rest.LocalEulerAngles;
        switch (name)
        {
            case "Pulse":
            {
                var c = new AnimatorController { Name = name };
                // First and last key are equal, so the loop restarts without a jump. A rest scale
                // of 2 swells to 2.16 at half a second.
                c.AddState("Pulse", new AnimationClip("Pulse", 1f, loop: true).Add("LocalScale", Key(0, s), Key(0.5f, s * 1.08f), Key(1, s)));
                return c;
            }
            case "Bob":
            {
                var c = new AnimatorController { Name = name };
                c.AddState("Bob", Bob(p));
                return c;
            }
            case "Wave":
            {
                var c = new AnimatorController { Name = name };
                // The extremes sit at a quarter and three quarters of the 1.2 s loop, with the
                // rest angle at both ends, so the swing is even and the wrap is seamless.
                c.AddState("Wave", new AnimationClip("Wave", 1.2f, loop: true)
                    .Add("LocalEulerAngles", Key(0, e), Key(0.3f, e + new Vector3(0, 0, 12)), Key(0.9f, e - new Vector3(0, 0, 12)), Key(1.2f, e)));
                return c;
            }
            case "PopIn":
            {
                var c = new AnimatorController { Name = name }
                    .AddParameter("Hide", AnimatorParameterType.Trigger)
                    .AddParameter("Show", AnimatorParameterType.Trigger);
                // Added first, so the object starts by growing. The overshoot to 1.1 times the
                // rest scale comes at 0.22 s, and the last key lands exactly on it.
                var show = c.AddState("Appear", new AnimationClip("Appear", 0.35f).Add("LocalScale", Key(0, Vector3.Zero), Key(0.22f, s * 1.1f), Key(0.35f, s)));
                // One key is enough to hold a constant scale; the state waits here for "Hide", as
                // it has no timed way out.
                var idle = c.AddState("Shown", new AnimationClip("Shown", 0.1f).Add("LocalScale", Key(0, s)));
                var hide = c.AddState("Disappear", new AnimationClip("Disappear", 0.25f).Add("LocalScale", Key(0, s), Key(0.08f, s * 1.08f), Key(0.25f, Vector3.Zero)));
                var gone = c.AddState("Hidden", new AnimationClip("Hidden", 0.1f).Add("LocalScale", Key(0, Vector3.Zero)));
                show.AddTransition("Shown").WithExitTime();
                // "Hide" is also accepted while still growing, so hiding need not wait for
                // "Shown".
                show.AddTransition("Disappear", When("Hide"));
                idle.AddTransition("Disappear", When("Hide"));
                hide.AddTransition("Hidden").WithExitTime();
                // "Show" is tested only in this state, so the object grows again only once it has
                // fully shrunk.
                gone.AddTransition("Appear", When("Show"));
                return c;
            }
            case "Cheer":
            {
                var c = new AnimatorController { Name = name }.AddParameter("Cheer", AnimatorParameterType.Trigger);
                var idle = c.AddState("Idle", Bob(p));
                // Both curves share their times: the top of the jump (0.6 up at 0.25 s) meets the
                // tall, thin scale, and the landing at 0.5 s meets the squash. With a rest scale
                // of (2, 2, 2) the landing key is (2.24, 1.7, 2.24). The last 0.1 s returns to
                // rest, where the bob begins.
                var cheer = c.AddState("Cheer", new AnimationClip("Cheer", 0.6f)
                    .Add("LocalPosition", Key(0, p), Key(0.25f, p + new Vector3(0, 0.6f, 0)), Key(0.5f, p), Key(0.6f, p))
                    .Add("LocalScale", Key(0, s), Key(0.1f, s * new Vector3(1.1f, 0.85f, 1.1f)), Key(0.25f, s * new Vector3(0.92f, 1.1f, 0.92f)), Key(0.5f, s * new Vector3(1.12f, 0.85f, 1.12f)), Key(0.6f, s)));
                idle.AddTransition("Cheer", When("Cheer"));
                cheer.AddTransition("Idle").WithExitTime();
                return c;
            }
            case "Bubble":
            {
                var c = new AnimatorController { Name = name }
                    .AddParameter("Show", AnimatorParameterType.Trigger)
                    .AddParameter("ShowHappy", AnimatorParameterType.Trigger);
                // Added first, so the bubble starts at zero scale.
                var gone = c.AddState("Hidden", new AnimationClip("Hidden", 0.1f).Add("LocalScale", Key(0, Vector3.Zero)));
                var pop = c.AddState("Appear", new AnimationClip("Appear", 0.3f).Add("LocalScale", Key(0, Vector3.Zero), Key(0.2f, s * 1.15f), Key(0.3f, s)));
                // Two equal keys change nothing visible; the clip's length is what times the hold,
                // since the exit below waits for its end. Undisturbed, a bubble lasts 0.3 + 2.2 +
                // 0.25 = 2.75 s.
                var hold = c.AddState("Shown", new AnimationClip("Shown", 2.2f).Add("LocalScale", Key(0, s), Key(2.2f, s)));
                var hide = c.AddState("Disappear", new AnimationClip("Disappear", 0.25f).Add("LocalScale", Key(0, s), Key(0.08f, s * 1.08f), Key(0.25f, Vector3.Zero)));
                // Conditions within one transition must all hold, so "either trigger" takes two
                // transitions. "Appear" is left out, so a trigger does not restart a pop that is
                // still running.
                foreach (var from in new[] { gone, hold, hide })
                {
                    from.AddTransition("Appear", When("Show"));
                    from.AddTransition("Appear", When("ShowHappy"));
                }
                pop.AddTransition("Shown").WithExitTime();
                hold.AddTransition("Disappear").WithExitTime();
                hide.AddTransition("Hidden").WithExitTime();
                return c;
            }
            case "Walk":
            {
                var c = new AnimatorController { Name = name }.AddParameter("Walk", AnimatorParameterType.Trigger);
                var idle = c.AddState("Idle", new AnimationClip("Idle", 0.1f).Add("LocalPosition", Key(0, p)));
                // Two bounces, peaking at 0.125 s and 0.375 s, go with one full rock from +5° to
                // -5° and back, so each step leans to the other side. Both curves end on their
                // first key to loop smoothly.
                c.AddState("Walking", new AnimationClip("Walking", 0.5f, loop: true)
                    .Add("LocalPosition", Key(0, p), Key(0.125f, p + new Vector3(0, 0.08f, 0)), Key(0.25f, p), Key(0.375f, p + new Vector3(0, 0.08f, 0)), Key(0.5f, p))
                    .Add("LocalEulerAngles", Key(0, e + new Vector3(0, 0, 5)), Key(0.25f, e - new Vector3(0, 0, 5)), Key(0.5f, e + new Vector3(0, 0, 5))));
                idle.AddTransition("Walking", When("Walk"));
                return c;
            }
            default: return null;
        }
    }

    /// <summary>
    /// Moves between the rest height and 0.1 above it, not below. Shared by "Bob" and the idle
    /// state of "Cheer".
    /// </summary>
    private static AnimationClip Bob(Vector3 p) => new AnimationClip("Bob", 1.6f, loop: true)
        .Add("LocalPosition", Key(0, p), Key(0.8f, p + new Vector3(0, 0.1f, 0)), Key(1.6f, p));
}
