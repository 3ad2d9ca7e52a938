using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;
using Hoistcraft.Gameplay;
using Hoistcraft.Levels;
using Hoistcraft.Meta;

namespace Hoistcraft.Debug;

// Playing with the vacuum hose: the power-up taken through the HUD's button, the pieces sucked up, the load let
// out over the drop zones.
public sealed partial class AutoPlayer
{
    /// <summary>The service setting that lets the rewarded-ad stand-in close itself once watched.</summary>
    public const string RewardedAutoCloseSetting = "ads.rewarded.autoClose";
    /// <summary>Seconds to wait for the power-up button before the level counts as not offering it.</summary>
    public float hoseOfferWait = 40f;

    /// <summary>Takes the hose through the HUD's power-up button and finishes the level with it.</summary>
    public bool useHose;

    private vacuum_hose? hose;
    private float lastButtonPress = float.NegativeInfinity;

    /// <summary>Times the hose's load was let out over a drop zone.</summary>
    public int HoseTrips { get; private set; }
    private const int MaxHoseTrips = 8;
    private float hoseHang = 1.75f;   // drone − hose height, smoothed
    private int parkedAtDrop;
    private bool pullSeen;

    /// <summary>Plays with the hose; the rewarded ad that grants it closes itself when watched (unless a setting says otherwise).</summary>
    public void UseHose()
    {
        useHose = true;
        var settings = Hoistcraft.Services.OutsideServices.Current.Settings;
        if (settings.GetString(RewardedAutoCloseSetting) == null) settings.Set(RewardedAutoCloseSetting, "true");
    }

    private bool IsHosePhase => phase is Phase.TakeHose or Phase.HoseCollect or Phase.HoseDrop or Phase.HoseClear;

    private void PlayWithHose()
    {
        switch (phase)
        {
            case Phase.Choose: SetPhase(Phase.TakeHose); break;
            case Phase.TakeHose: TakeHose(); break;
            case Phase.HoseCollect: HoseCollect(); break;
            case Phase.HoseDrop: HoseDrop(); break;
            case Phase.HoseClear: HoseClear(); break;
        }
    }

    /// <summary>Waits for the power-up button with the finger up, taps it, and waits for the hose to come out.</summary>
    private void TakeHose()
    {
        var hud = UIManager.Instance;
        if (hud != null && hud.isVacuumActive)
        {
            hose = player!.Transform.Find(vacuum_hose.HoseObjectName)?.GetComponent<vacuum_hose>();
            if (hose == null || !hose.IsActiveAndEnabled) { Finish(AutoPlayOutcome.Stuck, "the hose was granted but the drone shows none"); return; }
            Log.Info($"Autoplay: the hose is out after {phaseTime:0.0} s.");
            SetPhase(Phase.HoseCollect);
            return;
        }
        if (fingerDown) FingerUp();
        int level = LevelManager.PlayerLevel;
        if (!UIManager.LevelOffersVacuum(level))
        {
            // The HUD keeps the power-up back on the first level and on every free-cycle level: say so at once
            // instead of waiting for a button that never comes (the same scene offers the hose a cycle later).
            Finish(AutoPlayOutcome.Stuck, $"the vacuum button did not show: level {level} offers no hose (the HUD's free-cycle rule)");
            return;
        }
        var button = hud?.vacuumBtn;
        if (button == null || !button.ActiveInHierarchy)
        {
            if (phaseTime > hoseOfferWait && float.IsNegativeInfinity(lastButtonPress))
                Finish(AutoPlayOutcome.Stuck, $"the vacuum button did not show within {hoseOfferWait:0} s (level {LevelManager.Instance.CurrentLevel})");
            return;
        }
        if (phaseTime > hoseOfferWait + 30f) { Finish(AutoPlayOutcome.Stuck, "pressing the vacuum button never granted the hose"); return; }
        // The ad plays over the button; a press with no rewarded ad ready does nothing: press again a little later.
        if (Hoistcraft.Services.OutsideServices.Current.AdsIfMade is Hoistcraft.Services.Ads.IAdOnScreen { IsFullScreenAdShowing: true }) return;
        if (phaseTime - lastButtonPress < 3f) return;
        var r = RectTransform.Of(button).ScreenRect;
        TapAt(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
        lastButtonPress = phaseTime;
        Log.Info("Autoplay: pressed the vacuum button.");
    }

    private Vector3 HosePosition => hose!.Transform.Position;

    private bool InHose(Pickable p) => p.Transform.Parent == hose!.Transform;

    /// <summary>Pieces the hose should still take: loose, not placed, armed.</summary>
    private IEnumerable<Pickable> Suckable() => gm!.pickables.Where(p =>
        InPlay(p) && !p.isGoalAchieved && !InHose(p) && !IsPlaced(p)
        && p.GetComponent<VacuumDistanceCalculator>() is { Enabled: true, isCheckInUpdate: true });

    private int Parked => gm!.pickables.Count(p => p.IsAlive() && InHose(p));

    private float HoseFloor => hose!.GetComponent<VacuumPositionConstraint>()?.Floor ?? float.MinValue;

    /// <summary>Drone target that brings the hose to <paramref name="hoseTarget"/>, kept above the hose's floor and inside the play area.</summary>
    private Vector3 DroneForHose(Vector3 hoseTarget)
    {
        var bounds = PlayBounds();
        float y = Math.Clamp(hoseTarget.Y + hoseHang, HoseFloor + 0.05f, bounds.Max.Y - 0.15f);
        return new Vector3(hoseTarget.X, y, DronePosition.Z);
    }

    private void SteerHose(Vector3 droneTarget, float speed)
    {
        if (DroneVelocity.Length() < 0.1f) hoseHang = Smooth(hoseHang * Vector3.One, (DronePosition.Y - HosePosition.Y) * Vector3.One, 0.5f).X;
        lastTarget = default;
        targetVelocity = Vector3.Zero;
        Steer(droneTarget, speed, HosePosition.X - DronePosition.X);
    }

    private void HoseCollect()
    {
        if (!hose.IsAlive()) { Finish(AutoPlayOutcome.Stuck, "the hose went away"); return; }
        bool pulling = hose!.PullsInProgress > 0;
        if (pulling && !pullSeen) Log.Info($"Autoplay: the hose is pulling a piece in ({Parked} carried).");
        pullSeen = pulling;
        var next = Suckable().OrderBy(p => MathF.Abs(p.Transform.Position.X - HosePosition.X)).FirstOrDefault();
        if (next == null)
        {
            SteerHose(DronePosition, cruiseSpeed);
            if (pulling) return;
            if (Parked > 0)
            {
                parkedAtDrop = Parked;
                Log.Info($"Autoplay: the hose carries {parkedAtDrop} piece(s); off to the drop zone.");
                SetPhase(Phase.HoseDrop);
                return;
            }
            // Nothing loose and nothing carried: the last drops are settling, or a dropped piece waits to be armed again.
            if (phaseTime > 8f) Finish(AutoPlayOutcome.Stuck, $"nothing left for the hose but the level did not end; {Progress()}");
            return;
        }
        task = next;
        var calc = next.GetComponent<VacuumDistanceCalculator>()!;
        float reach = Math.Clamp(calc.finalDistanceToMeasure * 0.5f, 0.5f, 1.6f);
        SteerHose(DroneForHose(next.Transform.Position + new Vector3(0, reach, 0)), cruiseSpeed);
        if (phaseTime > 25f) Finish(AutoPlayOutcome.Stuck, $"the hose could not reach {next.Name}; {Progress()}");
    }

    /// <summary>The drop zone that lets out what the hose carries: a plain one, or the kind that drops onto spots it is handed.</summary>
    private (Component zone, Bounds box)? DropZone()
    {
        foreach (var zone in SceneObject.FindAll<VacuumColliderHandler>())
            if (Carries(zone, zone.lstRightObject)) return (zone, zone.GetComponent<Collider>()!.Bounds);
        foreach (var zone in SceneObject.FindAll<VacuumColliderHandler_6_5>())
            if (zone.shouldStaticPlace && Carries(zone, zone.lstRightObject)) return (zone, zone.GetComponent<Collider>()!.Bounds);
        return null;
    }

    private bool Carries(Component zone, List<Transform> objects) =>
        zone.GetComponent<Collider>() != null && objects.Any(o => o != null && o.Parent == hose!.Transform);

    private void HoseDrop()
    {
        if (parkedAtDrop > 0 && Parked < parkedAtDrop)
        {
            // The load has begun to come out.
            parkedAtDrop = 0;
            HoseTrips++;
            Log.Info($"Autoplay: the load is coming out ({HoseTrips} trip(s)).");
        }
        if (Parked == 0 && !SceneObject.FindAll<VacuumColliderHandler>().Any(z => z.IsReleasing))
        {
            SetPhase(Phase.HoseClear);
            return;
        }
        var found = DropZone();
        if (found == null)
        {
            if (Parked > 0 && phaseTime > 3f) Finish(AutoPlayOutcome.Stuck, "the hose carries pieces that no drop zone takes");
            else SteerHose(DronePosition, cruiseSpeed);
            return;
        }
        var box = found.Value.box;
        // The load hangs below the hose; bring it well inside the volume. Should it have been inside already when
        // it came in (no entry to report), go out and come back.
        bool retreat = phaseTime % 12f > 8f;
        float x = retreat ? box.Min.X - 1.5f : box.Center.X;
        SteerHose(DroneForHose(new Vector3(x, box.Center.Y - 0.6f, 0f)), cruiseSpeed);
        if (phaseTime > 40f) Finish(AutoPlayOutcome.Stuck, $"the drop zone did not let the load out; {Progress()}");
    }

    /// <summary>Up and out of reach while the dropped pieces settle, so none is sucked back before it is placed.</summary>
    private void HoseClear()
    {
        var bounds = PlayBounds();
        SteerHose(new Vector3(DronePosition.X, bounds.Max.Y - 0.15f, DronePosition.Z), cruiseSpeed);
        bool settled = gm!.pickables.All(p => !InPlay(p) || IsPlaced(p) || p.isGoalAchieved || InHose(p));
        if (phaseTime < 1.2f || (!settled && phaseTime < 3.5f)) return;
        if (HoseTrips >= MaxHoseTrips) { Finish(AutoPlayOutcome.Stuck, $"{HoseTrips} trips with the hose and the level is not won; {Progress()}"); return; }
        SetPhase(Phase.HoseCollect);
    }
}
