using System.Globalization;
using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Meta;

/// <summary>
/// The win popup's reward panel: a needle swings over the ×2–×5 zones; the get button pays the base
/// reward, the claim button pays it times the zone where the needle stopped after a rewarded ad. Either
/// way the coins fly into the HUD counter and the win popup closes 1.2 s later.
/// </summary>
public sealed class DooberometerHandler : Component
{
    public const string GetButtonDelayKey = "dooberometer_button_active_delay";
    public const int BaseReward = 50;
    public const float SwingAmplitude = 17f;
    public const float SwingRate = 2.5f;
    public const float ContinueSeconds = 1.2f;

    /// <summary>The zones by the needle's absolute angle: upper bound (inclusive), label, multiplier.</summary>
    public static readonly (float MaxAngle, string Label, int Multiplier)[] Zones =
    {
        (2.5f, "获得 5X", 5),
        (7.85f, "获得 4X", 4),
        (13.3f, "获得 3X", 3),
        (17f, "获得 2X", 2),
    };

    public SceneObject? dooberometerPanel;
    /// <summary>The plain get button; hidden until its delay has passed.</summary>
    public SceneObject? regularClaimButton;
    /// <summary>The needle, turned about its local z axis.</summary>
    public Transform? indicator;
    public Transform? imgCoinClaim;
    public Transform? imgCoinGet;
    public Text? claimText;
    public Text? claimCoinText;
    public Text? getCoinText;
    public float dooberometer_button_active_delay = 1.5f;
    public int coinValue;
    public float rotZ;
    public bool loop;
    public bool disableTouch;
    public bool isVibrationPlayed;

    /// <summary>The zone of a needle angle, or null for exactly 0 and beyond the gauge.</summary>
    public static (string Label, int Multiplier)? ZoneOf(float angle)
    {
        if (angle == 0f || !float.IsFinite(angle)) return null;
        float a = MathF.Abs(angle);
        foreach (var z in Zones)
            if (a <= z.MaxAngle) return (z.Label, z.Multiplier);
        return null;
    }

    /// <summary>What a claim at <paramref name="angle"/> multiplies the reward by (1 at exactly 0).</summary>
    public static int MultiplierAt(float angle) => ZoneOf(angle)?.Multiplier ?? 1;

    protected override void OnEnable()
    {
        loop = true;
        dooberometer_button_active_delay = StoredDelays.Seconds(GetButtonDelayKey, 1.5f);
        ScheduleCall(SetCoinData, 0.1f);
        ScheduleCall(EnableGetButton, dooberometer_button_active_delay);
    }

    protected override void OnFixedUpdate() => UpdateIndicator();

    public void SetCoinData()
    {
        coinValue = BaseReward;
        if (getCoinText != null) getCoinText.text = coinValue.ToString(CultureInfo.InvariantCulture);
    }

    public void EnableGetButton() => regularClaimButton?.SetActive(true);

    /// <summary>One physics step of the swing: 17° × sin(2.5 × game time).</summary>
    public void UpdateIndicator()
    {
        if (!loop) return;
        SetNeedle(SwingAmplitude * MathF.Sin(SwingRate * Time.GameTime));
    }

    /// <summary>Puts the needle at <paramref name="angle"/> and brings the label and amount up to date.</summary>
    public void SetNeedle(float angle)
    {
        rotZ = angle;
        if (indicator != null) indicator.LocalEulerAngles = new Vector3(0f, 0f, angle);
        var zone = ZoneOf(angle);
        if (zone is not { } z) return;
        if (claimText != null)
        {
            if (claimText.text != z.Label) HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
            claimText.text = z.Label;
        }
        if (z.Multiplier is 4 or 3) isVibrationPlayed = false;
        if (claimCoinText != null) claimCoinText.text = (coinValue * z.Multiplier).ToString(CultureInfo.InvariantCulture);
    }

    public void OnGetButtonPressed()
    {
        if (disableTouch) return;
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        loop = false;
        disableTouch = true;
        Pay(imgCoinGet, coinValue);
    }

    public void OnClaimButtonPressed()
    {
        if (disableTouch) return;
        HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
        var ads = OutsideSeams.Ads;
        if (ads == null || !ads.IsRewardedAvailable()) return;
        regularClaimButton?.SetActive(false);
        CancelScheduledCall(nameof(EnableGetButton));
        loop = false;
        ads.ShowRewarded().OnRewardedAdReceivedReward((_, _) => OnClaimRewarded());
    }

    private void OnClaimRewarded()
    {
        // The ad layer keeps the callback; a panel already paid or gone takes nothing more.
        if (!this.IsAlive() || disableTouch) return;
        disableTouch = true;
        Pay(imgCoinClaim, coinValue * MultiplierAt(rotZ));
    }

    private void Pay(Transform? source, int amount)
    {
        var coins = CoinManager.instance;
        if (coins.IsAlive()) coins!.DoCoinAnimation(source, amount, true, null).RunOn(this);
        else CoinManager.AddToBalance(amount);
        ScheduleCall(ContinueToGameplay, ContinueSeconds);
    }

    public void ContinueToGameplay()
    {
        var ads = OutsideSeams.Ads;
        ads?.ResetTimeSpentInGamePlay();
        var popup = Transform.Parent?.SceneObject.GetComponent<WinPopup>() ?? GetComponentInParent<WinPopup>();
        popup?.Close();
    }
}
