using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

/// <summary>
/// Flies the drone the way a player does: one finger held down and moved away from where it went down,
/// the offset setting the speed. Grabs and releases are finger-ups or button clicks, per scheme.
/// </summary>
public sealed class DronePilot
{
    private readonly HeadlessHost host;
    private readonly Vector2 home;
    private bool down;
    public static bool Trace { get; set; }

    public DronePilot(LevelFixture fixture) : this(fixture.Host) { }

    /// <summary>A pilot for whatever level the host is playing (a shipped scene file, say).</summary>
    public DronePilot(HeadlessHost host)
    {
        this.host = host;
        home = new Vector2(Screen.Width / 2f, Screen.Height * 0.7f);
    }

    private Player Player => GameplayManager.Instance!.player!;
    private Vector3 Claw => Player.grappleTransform!.Position;

    /// <summary>Holds the finger down at its home point (a tap event for the game).</summary>
    public void Press()
    {
        if (down) return;
        host.PointerDown(home.X, home.Y);
        host.Step();
        down = true;
    }

    /// <summary>How far below the drone the claw hangs on a taut rope.</summary>
    private float TautDrop
    {
        get
        {
            var rope = Player.GetComponent<Hoistcraft.Engine.Ropes.Rope>()!;
            return rope.Length - rope.StartAnchor.Y + rope.EndAnchor.Y;
        }
    }

    /// <summary>Keeps the finger down, back at the point where it went down: the drag adds nothing.</summary>
    public void Hold()
    {
        Press();
        host.PointerMove(home.X, home.Y);
        host.Step();
    }

    /// <summary>Lifts the finger (a release event for the game).</summary>
    public void Lift()
    {
        if (!down) return;
        host.PointerUp(home.X, home.Y);
        host.Step();
        down = false;
    }

    /// <summary>
    /// Steers until the claw is within <paramref name="tolerance"/> of <paramref name="clawTarget"/> and nearly
    /// still; false when it did not get there in time. The finger stays down.
    /// </summary>
    public bool FlyClawTo(Vector3 clawTarget, float tolerance = 0.12f, float maxSeconds = 12f, float stillSpeed = 0.15f, Func<bool>? until = null, Func<Vector3>? load = null, float maxSpeed = 3f)
    {
        Press();
        float drop = TautDrop;
        int frames = (int)(maxSeconds * 60);
        int still = 0;
        var lastClaw = Claw;
        for (int i = 0; i < frames; i++)
        {
            if (until?.Invoke() == true) return true;
            var rb = Player.rigidBody!;
            // The drone steers to where it hangs the claw over the target: a taut rope below it.
            var err = clawTarget + new Vector3(0, drop, 0) - rb.Position;
            err.Z = 0;
            var clawErr = clawTarget - Claw;
            clawErr.Z = 0;
            bool near = clawErr.Length() < tolerance;
            var offset = Vector2.Zero;
            // Following the load's swing with the drone damps it, as a crane driver does.
            var sway = new Vector3((load?.Invoke() ?? Claw).X - rb.Position.X, 0, 0);
            if (err.Length() > tolerance * 0.5f || MathF.Abs(sway.X) > 0.08f)
            {
                var vd = err * 2.5f + sway * 2f;
                if (vd.Length() > maxSpeed) vd = Vector3.Normalize(vd) * maxSpeed;
                var dv = vd * 0.4f + (vd - rb.Velocity) * 0.3f;
                offset = new Vector2(dv.X, -dv.Y) / Player.joystickRadius;
            }
            host.PointerMove(home.X + offset.X, home.Y + offset.Y);
            host.Step();
            if (Trace && i % 20 == 0) Console.WriteLine($"PILOT t{i} target {clawTarget} claw {Claw} drone {rb.Position} v {rb.Velocity} off {offset} held {Player.lastPickableHighlighted?.Transform.Position} joint {Player.lastPickableHighlighted?.GetComponent<Hoistcraft.Engine.Physics.ConfigurableJoint>() != null}");
            // Still means the drone has stopped and the claw has stopped swinging under it.
            float clawSpeed = (Claw - lastClaw).Length() / host.FrameDelta;
            lastClaw = Claw;
            still = near && Player.rigidBody!.Velocity.Length() < stillSpeed && clawSpeed < stillSpeed ? still + 1 : 0;
            if (still >= 20) return true;
        }
        return false;
    }

    /// <summary>Comes in high over the target, then descends onto it, so the open legs clear what lies below.</summary>
    public bool DescendTo(Vector3 clawTarget, float clearance = 1f, float maxSeconds = 16f, Func<bool>? until = null) =>
        FlyClawTo(clawTarget + new Vector3(0, clearance, 0), 0.2f, maxSeconds) && FlyClawTo(clawTarget, 0.12f, maxSeconds, until: until);

    /// <summary>
    /// Brings a held piece over <paramref name="goal"/> and waits, finger still, until the swinging piece passes
    /// within <paramref name="window"/> of it; false when it never did.
    /// </summary>
    public bool BringPieceOver(Pickable piece, Vector3 goal, float lift = 0.2f, float window = 0.1f, float maxSeconds = 16f)
    {
        Func<Vector3> load = () => piece.Transform.Position;
        var above = goal + new Vector3(0, lift, 0);
        // High over the goal first, then down; each pass corrects by where the hanging piece really is.
        for (int pass = 0; pass < 5; pass++)
        {
            var target = Claw + (above - piece.Transform.Position) + (pass == 0 ? new Vector3(0, 1f, 0) : Vector3.Zero);
            if (!FlyClawTo(target, 0.08f, maxSeconds, stillSpeed: 0.3f, load: load)) return false;
            var d = piece.Transform.Position - above;
            if (Trace) Console.WriteLine($"PILOT pass {pass}: claw {Claw} piece {piece.Transform.Position} off {d}");
            if (pass > 0 && MathF.Abs(d.X) < window && MathF.Abs(d.Y) < 0.15f) return true;
        }
        return false;
    }

    /// <summary>The point above <paramref name="piece"/> where the claw reaches it (a little over half a unit above its top).</summary>
    public static Vector3 Above(Pickable piece, float pieceHalfHeight = 0.5f) =>
        piece.Transform.Position + new Vector3(0, pieceHalfHeight + 0.55f, 0);
}
