using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Debug;

/// <summary>How an autoplayed level ended.</summary>
public enum AutoPlayOutcome
{
    Playing,
    Won,
    Lost,
    TimedOut,
    Stuck,
}

/// <summary>
/// A scripted player for the shapes-and-goals levels. It reads the level (pieces, their markers or goal
/// surfaces, the drone and its claw) and plays only through the player's own input: finger down, drag and
/// finger up in screen pixels, or taps on the grab button in the button scheme. It flies at a safe height,
/// waits for the claw to stop swinging, retries a missed grab and lets go only above the marker.
/// </summary>
public sealed partial class AutoPlayer : Component
{
    /// <summary>Game seconds from the level start after which the attempt counts as timed out.</summary>
    public float timeLimit = 120f;
    /// <summary>Stop once the first piece is lifted clear, and hover holding it (for pictures of a held piece).</summary>
    public bool stopWhenHolding;
    /// <summary>Greatest drone speed the player asks for (world units per second).</summary>
    public float cruiseSpeed = 1.6f;

    public AutoPlayOutcome Outcome { get; private set; } = AutoPlayOutcome.Playing;
    /// <summary>What went wrong, or how the level was won.</summary>
    public string Report { get; private set; } = "";
    /// <summary>Game time the level took, from the starting tap to the end (seconds).</summary>
    public float PlayedSeconds { get; private set; }
    public int Grabs { get; private set; }
    public int Releases { get; private set; }
    public int MissedGrabs { get; private set; }
    /// <summary>Set once a piece is held while <see cref="stopWhenHolding"/> is on.</summary>
    public bool IsHoldingStill { get; private set; }
    public event Action<AutoPlayer>? Finished;

    /// <summary>Creates an autoplayer that survives scene loads and plays the next level that starts.</summary>
    public static AutoPlayer Attach()
    {
        var o = new SceneObject("AutoPlayer");
        DontDestroyOnLoad(o);
        return o.AddComponent<AutoPlayer>();
    }

    private enum Phase { WaitLevel, StartTap, WaitStart, Choose, Approach, Grab, ConfirmGrab, Carry, Release, ConfirmRelease, TakeHose, HoseCollect, HoseDrop, HoseClear, Dig, Done }

    private Phase phase = Phase.WaitLevel;
    private float phaseTime;
    // Game time of the level's start, NaN until this player sees it started.
    private float startTime = float.NaN;
    private GameplayManager? gm;
    private Player? player;
    private Pickable? task;
    private Vector3 taskTarget;
    private readonly Dictionary<Pickable, int> attempts = new();

    // The finger as this player moves it: where it went down and where it is now.
    private bool fingerDown;
    private Vector2 anchor;
    private Vector2 finger;
    private int pendingUp;

    private void SetPhase(Phase p)
    {
        phase = p;
        phaseTime = 0f;
        descending = false;
        settledFor = 0f;
        climbX = float.NaN;
    }

    /// <summary>Ends the attempt from outside (the host gave up on it).</summary>
    public void Abandon(string why) => Finish(why.Contains("never started") ? AutoPlayOutcome.TimedOut : AutoPlayOutcome.Stuck, why);

    private void Finish(AutoPlayOutcome outcome, string report)
    {
        if (Outcome != AutoPlayOutcome.Playing) return;
        if (fingerDown) FingerUp();
        Outcome = outcome;
        Report = report;
        PlayedSeconds = gm != null && gm.started && !float.IsNaN(startTime) ? Time.GameTime - startTime : 0f;
        SetPhase(Phase.Done);
        Log.Info($"Autoplay: {outcome} — {report}");
        Finished?.Invoke(this);
    }

    protected override void OnUpdate()
    {
        if (Outcome != AutoPlayOutcome.Playing) return;
        phaseTime += Time.DeltaTime;
        if (phase != Phase.WaitLevel && !gm.IsAlive())
        {
            Finish(AutoPlayOutcome.Stuck, "the level went away while it was being played");
            return;
        }
        if (gm != null && gm.started)
        {
            // The clock starts the first frame the level is seen started, wherever the phase is; a game
            // clock already past the limit (many levels in one engine) must not time it out at once.
            if (float.IsNaN(startTime)) startTime = Time.GameTime;
            if (gm.isWinCalled) { Finish(AutoPlayOutcome.Won, $"won in {Time.GameTime - startTime:0.0} s with {Grabs} grab(s), {MissedGrabs} missed{(useHose ? $", {HoseTrips} hose trip(s)" : "")}"); return; }
            if (gm.isFailedCalled) { Finish(AutoPlayOutcome.Lost, $"the level was lost while {Describe()}"); return; }
            if (Time.GameTime - startTime > timeLimit) { Finish(AutoPlayOutcome.TimedOut, $"not won after {timeLimit:0} s of play; {Progress()}; was {Describe()}"); return; }
        }
        if (IsHoldingStill)
        {
            descending = true;   // no swing damping: hold the spot
            Hover(holdPoint);
            return;
        }
        if (pendingUp > 0)
        {
            // A tap: the finger stays down a frame, then lifts.
            if (--pendingUp == 0) QueuePointer(PointerPhase.Up, finger);
            return;
        }

        if (FollowLesson()) return;
        if (useHose && (phase == Phase.Choose || IsHosePhase))
        {
            PlayWithHose();
            return;
        }
        switch (phase)
        {
            case Phase.WaitLevel: WaitLevel(); break;
            case Phase.StartTap: StartTap(); break;
            case Phase.WaitStart:
                if (gm!.started) SetPhase(Phase.Choose);
                else if (phaseTime > 3f) SetPhase(Phase.StartTap);
                break;
            case Phase.Choose: Choose(); break;
            case Phase.Approach: Approach(); break;
            case Phase.Grab: Grab(); break;
            case Phase.ConfirmGrab: ConfirmGrab(); break;
            case Phase.Carry: Carry(); break;
            case Phase.Release: ReleasePiece(); break;
            case Phase.ConfirmRelease: ConfirmRelease(); break;
            case Phase.Dig: DigWork(); break;
        }
    }

    private void WaitLevel()
    {
        var manager = GameplayManager.Instance;
        if (manager == null || manager.Player == null || manager.Player.grapple == null) return;
        var ui = UIService.Instance;
        if (ui != null && (ui.IsFading || ui.FadeAlpha > 0f)) return;
        gm = manager;
        player = manager.Player;
        ReadRescueSettings();
        SetPhase(manager.started ? Phase.Choose : Phase.StartTap);
    }

    private void StartTap()
    {
        // A tap anywhere on the play area starts the level.
        if (phaseTime < 0.05f) return;
        TapAt(SafeAnchor());
        SetPhase(Phase.WaitStart);
    }

    private string Progress()
    {
        if (gm == null) return "no level";
        if (gm.shapesToMatch.Length > 0)
            return $"stage {gm.currentStage + 1} of {gm.shapesToMatch.Length}, {gm.pickablesInGoal.Count}/{gm.currentStagePickables.Count} piece(s) of the stage placed";
        return $"{gm.pickablesInGoal.Count}/{gm.pickables.Count} piece(s) on goals";
    }

    private string Describe() => task == null ? $"choosing a piece ({phase})" : $"{phase} with {task.Name} (target {Fmt(taskTarget)}, piece at {Fmt(task.Transform.Position)})";

    /// <summary>One line of what the player is doing, for logs and watching.</summary>
    public string DebugState => $"{phase} {task?.Name}@{(task != null ? Fmt(task.Transform.Position) : "")} -> {Fmt(taskTarget)} aside={settingAside} settled={settledFor:0.00} steer {Fmt(lastSteer)} off {Fmt(clawOffset)} desc={descending} pv {(task != null ? PieceVelocity(task).Length() : 0):0.00} tv {targetVelocity.Length():0.00} up {(player != null && player.grapple != null ? Vector3.Dot(player.grapple.Transform.Up, Vector3.UnitY) : 0):0.000} cv {(player != null && player.grapple != null ? ClawVelocity.Length() : 0):0.00} dv {(player != null ? DroneVelocity.Length() : 0):0.00}";

    private static string Fmt(Vector3 v) => $"({v.X:0.00}, {v.Y:0.00})";
}
