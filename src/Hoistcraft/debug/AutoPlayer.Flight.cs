using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.UI;
using Hoistcraft.Gameplay;
using Camera = Hoistcraft.Engine.Rendering.Camera;

namespace Hoistcraft.Debug;

// Flying: the finger as a joystick, the approach, grab, carry and release.
public sealed partial class AutoPlayer
{
    /// <summary>Height of the claw's centre above the top of a piece when it grabs (the grab search reaches 0.8 down).</summary>
    public float grabHeight = 0.65f;
    /// <summary>Clearance kept between the load and the highest obstacle while travelling.</summary>
    public float travelClearance = 0.6f;
    /// <summary>Drone speed per unit of load swing (1/s): following the load damps the swing.</summary>
    public float antiSway = 3f;

    // Steady drone speed per unit of velocity change asked for each step; learnt while flying.
    private float speedPerCommand = 1.5f;
    private Vector3 clawOffset = new(0, 1.6f, 0);   // drone − claw, smoothed over the swing
    private Vector3 loadOffset = new(0, 2.1f, 0);   // drone − held piece, smoothed
    private Vector3 lastTarget;
    private Vector3 targetVelocity;
    private float settledFor;
    private Vector3 lastSteer;
    private bool descending;
    private float pathMin, pathMax;
    private float climbX = float.NaN;
    private float grabHeightY;
    private Vector3 holdPoint;

    private Vector3 DronePosition => player!.rigidBody?.Position ?? player.Transform.Position;
    private Vector3 DroneVelocity => player!.rigidBody?.Velocity ?? Vector3.Zero;
    private Vector3 ClawPosition => player!.grapple!.rigidBody?.Position ?? player.grapple.Transform.Position;
    private Vector3 ClawVelocity => player!.grapple!.rigidBody?.Velocity ?? Vector3.Zero;
    private static Vector3 PieceVelocity(Pickable p) => p.rb.IsAlive() ? p.rb!.Velocity : Vector3.Zero;

    // A claw knocked askew swings its open legs into the neighbours; it only comes down once it hangs straight.
    private bool ClawUpright => Vector3.Dot(player!.grapple!.Transform.Up, Vector3.UnitY) > 0.97f;

    private RealGrappleStrategyType Scheme => player!.grappleStrategy?.StrategyType ?? GameplayConfig.StrategyType;

    // ---- The finger ----

    private void QueuePointer(PointerPhase phase, Vector2 at) => Input.QueuePointer(new PointerEvent(phase, at));

    private void FingerDown(Vector2 at)
    {
        QueuePointer(PointerPhase.Down, at);
        fingerDown = true;
        anchor = finger = at;
    }

    private void FingerUp()
    {
        QueuePointer(PointerPhase.Up, finger);
        fingerDown = false;
    }

    private void TapAt(Vector2 at)
    {
        if (fingerDown) FingerUp();
        QueuePointer(PointerPhase.Down, at);
        finger = at;
        pendingUp = 2;
    }

    /// <summary>Where the finger goes down: on the drone as seen by the level camera, kept in the middle of the screen so a full drag fits.</summary>
    private Vector2 SafeAnchor()
    {
        var center = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        var cam = Camera.Main;
        if (cam == null || player == null) return center;
        var s = cam.WorldToScreenPoint(DronePosition);
        if (s.Z <= 0f || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return center;
        return new Vector2(Math.Clamp(s.X, Screen.Width * 0.35f, Screen.Width * 0.65f), Math.Clamp(s.Y, Screen.Height * 0.35f, Screen.Height * 0.65f));
    }

    /// <summary>Drags the finger so the drone flies towards <paramref name="droneTarget"/> and stops there.</summary>
    private void Steer(Vector3 droneTarget, float maxSpeed, float swing = 0f)
    {
        if (!fingerDown)
        {
            FingerDown(SafeAnchor());
            return;
        }
        lastSteer = droneTarget;
        var err = droneTarget - DronePosition;
        err.Z = 0f;
        var wanted = err * 2.5f;
        if (wanted.Length() > maxSpeed) wanted = Vector3.Normalize(wanted) * maxSpeed;
        wanted += targetVelocity with { Z = 0f };
        // Moving the drone after the swinging load damps the pendulum; not once the load comes down onto
        // something, where following it would drag it along.
        if (!descending) wanted.X += Math.Clamp(swing * antiSway, -1f, 1f);
        var command = wanted / speedPerCommand;
        float jr = player!.joystickRadius > 0f ? player.joystickRadius : 0.01f;
        // The smallest push the drone takes is a tenth of a unit per step; below that the finger rests where it went down.
        var offset = wanted.Length() < 0.08f ? Vector2.Zero : new Vector2(command.X / jr, -command.Y / jr);
        var to = anchor + offset;
        to = new Vector2(Math.Clamp(to.X, 1f, Screen.Width - 1f), Math.Clamp(to.Y, 1f, Screen.Height - 1f));
        if (to != finger)
        {
            finger = to;
            QueuePointer(PointerPhase.Move, to);
        }
    }

    private void Hover(Vector3 droneTarget) => Steer(droneTarget, cruiseSpeed);

    private Vector3 HoldPosition() => DronePosition;

    /// <summary>
    /// The drone position that brings the load (claw or held piece) to <paramref name="loadTarget"/>: climb above
    /// the obstacles, travel level, and come down only once the load hangs over the target.
    /// </summary>
    private Vector3 Route(Vector3 loadTarget, Vector3 loadNow, Vector3 loadVelocity, Vector3 offset, float loadBottomBelowPosition, Pickable? carried, float gate = 0.15f, bool mayDescend = true)
    {
        // A heavy piece stretches the rope, so heights follow how far it hangs now; but never less than the
        // learnt hanging offset, or a load resting on something would draw the drone down onto it.
        float hang = carried != null ? MathF.Max(DronePosition.Y - loadNow.Y, offset.Y) : offset.Y;
        var final = new Vector3(loadTarget.X + offset.X, loadTarget.Y + hang, loadTarget.Z);
        float safeLoadY = HighestObstacle(carried) + travelClearance + loadBottomBelowPosition;
        var bounds = PlayBounds();
        float cruiseY = MathF.Min(MathF.Max(safeLoadY + hang, final.Y), bounds.Max.Y - 0.1f);
        float dx = loadTarget.X - loadNow.X;
        bool still = (loadVelocity - targetVelocity).Length() < 0.4f;
        if (!mayDescend || MathF.Abs(dx) > MathF.Max(0.5f, gate * 3f)) descending = false;
        else if (MathF.Abs(dx) < gate && still) descending = true;
        if (descending) return final;
        bool low = loadNow.Y < safeLoadY - travelClearance * 0.5f;
                if (!low) climbX = float.NaN;
        else if (float.IsNaN(climbX)) climbX = DronePosition.X;
        return low ? new Vector3(climbX, cruiseY, final.Z) : new Vector3(final.X, cruiseY, final.Z);
    }

    // The hanging offsets are learnt only while nothing swings, so the lag of a moving load does not creep in.
    private bool AtRest(Vector3 loadVelocity) => DroneVelocity.Length() < 0.1f && (loadVelocity - targetVelocity).Length() < 0.1f;

    private static Vector3 Smooth(Vector3 current, Vector3 sample, float seconds) =>
        Vector3.Lerp(current, sample, Math.Clamp(Time.DeltaTime / seconds, 0f, 1f));

    private void TrackTarget(Vector3 target)
    {
        float dt = Time.DeltaTime;
        targetVelocity = dt > 0f && lastTarget != default ? Smooth(targetVelocity, (target - lastTarget) / dt, 0.2f) : Vector3.Zero;
        if (targetVelocity.Length() < 0.05f) targetVelocity = Vector3.Zero;
        lastTarget = target;
    }

    /// <summary>
    /// Where a piece waits for its moving place: on the place's path (or just beyond its ends, within the
    /// placing distance), where nothing fixed stands above, as near the middle of the path as possible.
    /// </summary>
    private float WaitingPoint(Pickable piece, float y, float reach)
    {
        var b = BoundsOf(piece);
        float halfW = b.Extents.X, halfH = b.Extents.Y;
        var statics = SceneObject.FindAll<Engine.Physics.Collider>()
            .Where(c => c.Enabled && !c.IsTrigger && c.AttachedRigidBody == null && c.Bounds.Size.X < 8f)
            .Select(c => c.Bounds).ToList();
        float mid = (pathMin + pathMax) * 0.5f, best = mid, bestCost = float.MaxValue;
        for (float x = pathMin - reach; x <= pathMax + reach; x += 0.05f)
        {
            bool blocked = statics.Any(s => s.Max.X > x - halfW - 0.05f && s.Min.X < x + halfW + 0.05f && s.Max.Y > y - halfH);
            float outside = MathF.Max(0f, MathF.Max(pathMin - x, x - pathMax));
            float cost = (blocked ? 1000f : 0f) + MathF.Abs(x - mid) + outside * 3f;
            if (cost < bestCost) { bestCost = cost; best = x; }
        }
        return best;
    }

    // ---- Phases ----

    private void Approach()
    {
        var piece = task!;
        if (player!.lastPickableHighlighted != null) { SetPhase(Phase.ConfirmGrab); return; }
        if (!piece.IsAlive() || piece.isGrabbed || (!settingAside && IsPlaced(piece))) { SetPhase(Phase.Choose); return; }
        if (!descending && AtRest(ClawVelocity)) clawOffset = Smooth(clawOffset, DronePosition - ClawPosition, 0.5f);
        var top = BoundsOf(piece).Max.Y;
        // A tool is taken lower, so the legs close well round its grip.
        float height = IsDigTool(piece) ? MathF.Min(grabHeight, ToolGrabHeight) : grabHeight;
        var clawTarget = new Vector3(piece.Transform.Position.X, top + height, piece.Transform.Position.Z);
        var offset = clawOffset with { Z = 0f };
        lastTarget = default;
        targetVelocity = Vector3.Zero;
        Steer(Route(clawTarget, ClawPosition, ClawVelocity, offset, 0.6f, null, mayDescend: ClawUpright || descending), descending ? 0.8f : cruiseSpeed, ClawPosition.X + offset.X - DronePosition.X);

        var claw = ClawPosition;
        float xTol = Math.Clamp(BoundsOf(piece).Extents.X * 0.4f, 0.08f, 0.3f);
        bool over = MathF.Abs(claw.X - clawTarget.X) < xTol && MathF.Abs(claw.Y - clawTarget.Y) < 0.15f;
        bool still = ClawVelocity.Length() < 0.15f && DroneVelocity.Length() < 0.3f && ClawUpright;
        settledFor = over && still ? settledFor + Time.DeltaTime : 0f;
        if (Scheme == RealGrappleStrategyType.Magnet)
        {
            // The magnet grabs by itself when the claw comes close; lower a little more when it does not.
            if (settledFor > 1.2f) grabHeight = MathF.Max(0.35f, grabHeight - 0.05f);
            if (phaseTime > 20f) Retry(piece, "the magnet did not take it");
            return;
        }
        if (settledFor > 0.25f && player.canGrab) SetPhase(Phase.Grab);
        else if (phaseTime > 20f) Retry(piece, "the claw never settled above it");
    }

    private void Grab()
    {
        if (Scheme == RealGrappleStrategyType.Magnet_ButtonView)
        {
            if (!PressGrabButton()) return;
        }
        else if (fingerDown) FingerUp();
        SetPhase(Phase.ConfirmGrab);
    }

    /// <summary>Lifts the finger, then taps the on-screen grab button; false until it could.</summary>
    private bool PressGrabButton()
    {
        if (fingerDown) { FingerUp(); return false; }
        var group = SceneObject.FindFirst<PickUpReleaseButtonGroup>();
        var visual = group?.visualButton;
        var rect = visual != null && visual.ActiveInHierarchy ? visual.GetComponent<RectTransform>() : null;
        if (rect == null)
        {
            if (phaseTime > 3f) Finish(AutoPlayOutcome.Stuck, "the button scheme is on but no grab button is shown");
            return false;
        }
        TapAt(rect.LocalToScreen(rect.Rect.Center));
        return true;
    }

    private void ConfirmGrab()
    {
        var held = player!.lastPickableHighlighted;
        if (held != null && held.isGrabbed && player.grapple!.IsClosed)
        {
            Grabs++;
            grabHeightY = held.Transform.Position.Y;
            if (IsDigTool(held))
            {
                task = held;
                loadOffset = DronePosition - held.Transform.Position;
                SetPhase(Phase.Dig);
                return;
            }
            if (held != task)
            {
                task = held;
                settingAside = !Open().Contains(held);
                taskTarget = settingAside ? AsidePosition(held) : TargetOf(held);
            }
            loadOffset = DronePosition - held.Transform.Position;
            SetPhase(Phase.Carry);
            return;
        }
        if (held == null && phaseTime > 1.2f)
        {
            MissedGrabs++;
            grabHeight = MathF.Max(0.35f, grabHeight - 0.05f);
            Retry(task, "the grab missed");
        }
        else if (phaseTime > 4f) Retry(task, "the claw did not close");
    }

    private void Carry()
    {
        var piece = task!;
        if (!piece.IsAlive()) { SetPhase(Phase.Choose); return; }
        if (player!.lastPickableHighlighted != piece || !piece.isGrabbed)
        {
            // Dropped on the way.
            Retry(piece, "it fell out of the claw");
            return;
        }
        if (!settingAside)
        {
            if (ShapeMode && !gm!.currentStagePickables.Contains(piece)) { settingAside = true; taskTarget = AsidePosition(piece); }
            else taskTarget = TargetOf(piece);
        }
        // Held a little above its place, so it never drags on what is below; it drops the rest.
        var place = taskTarget + new Vector3(0f, 0.1f, 0f);
        float tol = Math.Clamp(Threshold(piece) * 0.35f, 0.05f, 0.25f);
        // A moving place is not chased: the piece waits in the middle of its path and drops as it passes.
        if (phaseTime == Time.DeltaTime || lastTarget == default) { pathMin = pathMax = place.X; }
        pathMin = MathF.Min(pathMin, place.X);
        pathMax = MathF.Max(pathMax, place.X);
        bool moving = pathMax - pathMin > 0.2f;
        var goal = moving ? place with { X = WaitingPoint(piece, place.Y, Threshold(piece) * 0.8f) } : place;
        lastTarget = goal;
        targetVelocity = Vector3.Zero;
        var pos = piece.Transform.Position;
        if (stopWhenHolding && pos.Y - grabHeightY > 1f)
        {
            // Lifted clear: from now on the drone only hovers here with its load (a load pulls a still drone down).
            IsHoldingStill = true;
            holdPoint = DronePosition;
            Log.Info($"Autoplay: holding {piece.Name}; standing still.");
            return;
        }
        if (!descending && AtRest(PieceVelocity(piece))) loadOffset = Smooth(loadOffset, DronePosition - pos, 0.5f);
        float below = pos.Y - BoundsOf(piece).Min.Y;
        Steer(Route(goal, pos, PieceVelocity(piece), loadOffset, below, piece, MathF.Max(0.15f, tol * 0.8f)),
            descending ? (pos.Y - goal.Y < 0.6f ? 0.3f : 0.7f) : cruiseSpeed * 0.7f, pos.X + loadOffset.X - DronePosition.X);

        var err = pos - place;
        // Lower than the hover height is fine: it already rests on what it will stand on.
        bool near = MathF.Abs(err.X) < tol && err.Y < MathF.Max(tol, 0.12f) && err.Y > -0.3f;
        bool still = PieceVelocity(piece).Length() < 0.35f && ClawVelocity.Length() < 0.35f;
        if (!ShapeMode && piece.isOnGoal && MathF.Abs(err.X) < 0.3f) near = still = true;
        settledFor = near && still ? settledFor + Time.DeltaTime : 0f;
        // A moving marker pulls its piece onto itself once within reach, held or not: let go then.
        bool riding = !settingAside && gm!.followShapes.Contains(piece.Name) && gm.pickablesInGoal.Contains(piece);
        if (settledFor > 0.15f || riding || (settingAside && near && phaseTime > 1f)) SetPhase(Phase.Release);
        else if (phaseTime > 30f) Retry(piece, "could not bring it over its place");
    }

    private void ReleasePiece()
    {
        if (Scheme == RealGrappleStrategyType.Magnet_ButtonView)
        {
            if (!PressGrabButton()) return;
        }
        else if (fingerDown) FingerUp();
        else { FingerDown(SafeAnchor()); return; }
        SetPhase(Phase.ConfirmRelease);
    }

    private void ConfirmRelease()
    {
        var piece = task!;
        if (player!.lastPickableHighlighted == piece)
        {
            // The claw had not closed fully; try again.
            if (phaseTime > 0.5f) SetPhase(Phase.Carry);
            return;
        }
        if (phaseTime < Time.DeltaTime * 1.5f) Releases++;
        // Rise clear so the claw does not take the piece again.
        Hover(DronePosition with { Y = MathF.Min(PlayBounds().Max.Y - 0.1f, lastTarget.Y + loadOffset.Y + 1.2f) });
        if (settingAside)
        {
            if (phaseTime > 0.8f) { task = null; SetPhase(Phase.Choose); }
            return;
        }
        if (!piece.IsAlive() || IsPlaced(piece) || gm!.isWinCalled || (ShapeMode && !gm.currentStagePickables.Contains(piece)))
        {
            if (phaseTime > 0.3f) { task = null; attempts.Remove(piece); SetPhase(Phase.Choose); }
            return;
        }
        if (WaitingOnWrongBoat(piece)) return;
        if (phaseTime > 2.5f) Retry(piece, "it did not stay on its place");
    }

    private void Retry(Pickable? piece, string why)
    {
        if (piece != null) attempts[piece] = attempts.GetValueOrDefault(piece) + 1;
        Log.Debug($"Autoplay: {why} ({piece?.Name}); trying again.");
        settledFor = 0f;
        task = null;
        SetPhase(Phase.Choose);
    }
}
