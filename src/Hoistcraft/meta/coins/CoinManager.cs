using Hoistcraft.Engine;
using System.Globalization;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Meta;

/// <summary>
/// The coin balance ("currCoinBalance", never below 0) and its HUD counter. Rewards arrive through
/// <see cref="DoCoinAnimation"/>: the reward is stored (and written) the moment it is granted, then up
/// to ten coins fly from the reward to the counter, which catches up as they land, by exactly the
/// reward in all. A kill at any moment of the fly-in keeps the whole reward, and it is never paid twice.
/// </summary>
public sealed class CoinManager : Component
{
    public const string BalanceKey = "currCoinBalance";
    public const int MaxFlyingCoins = 10;
    public const float StartDelay = 0.2f;
    public const float FlightSeconds = 0.2f;
    public const float LaunchInterval = 0.07f;

    /// <summary>The level's coin manager (the HUD's).</summary>
    private static readonly EngineLocal<CoinManager?> current = new(EngineLifetime.Scene);
    public static CoinManager? instance { get => current.Value; set => current.Value = value; }

    /// <summary>Where flying coins land (the HUD coin icon).</summary>
    public Transform? coinTargetPos;
    /// <summary>One flying coin.</summary>
    public SceneObject? coinTemplate;
    /// <summary>The HUD coin counter.</summary>
    public Text? txtCoinsValue;

    [NonCloned] private readonly List<CoinFlight> flights = new();
    // Coins already in the balance that the counter does not show yet: they are still flying.
    [NonCloned] private int unshown;

    /// <summary>The stored balance.</summary>
    public static int Balance => Math.Max(0, StoredSettings.GetInt(BalanceKey, 0));

    /// <summary>Adds <paramref name="coinValue"/> (negative to spend) to the stored balance, kept within 0 and the largest int.</summary>
    public static int AddToBalance(int coinValue)
    {
        long next = Math.Clamp((long)Balance + coinValue, 0L, int.MaxValue);
        StoredSettings.SetInt(BalanceKey, (int)next);
        return (int)next;
    }

    protected override void OnCreate()
    {
        // A coin manager of an unloaded level is gone; the new level's takes over.
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnEnable()
    {
        if (!instance.IsAlive()) instance = this;
        UpdateCoinsText(null);
    }

    protected override void OnUpdate()
    {
        // A flight whose routine was stopped (its owner destroyed) pays what had not landed yet.
        for (int i = flights.Count - 1; i >= 0; i--)
        {
            var f = flights[i];
            if (f.IsSettled) flights.RemoveAt(i);
            else if (f.WasInterrupted) { f.Settle(); flights.RemoveAt(i); }
        }
    }

    protected override void OnDestroy()
    {
        foreach (var f in flights) f.Settle();
        flights.Clear();
        if (instance == this) instance = null;
    }

    public void UpdateCoinBalance(int coinValue, Text? txtCoinValue)
    {
        AddToBalance(coinValue);
        UpdateCoinsText(txtCoinValue);
    }

    public void UpdateCoinsText(Text? txtCoinValue)
    {
        string shown = Math.Max(0, Balance - unshown).ToString(CultureInfo.InvariantCulture);
        if (txtCoinsValue.IsAlive()) txtCoinsValue!.text = shown;
        if (txtCoinValue.IsAlive()) txtCoinValue!.text = shown;
    }

    /// <summary>
    /// The coin fly-in, as a routine for the caller to run on its own component (best through
    /// <see cref="CoinFlight.RunOn"/>, so an interrupted flight still pays in full).
    /// </summary>
    public CoinFlight DoCoinAnimation(Transform? sourcePos, int coinValue, bool shouldUpdateBalance, Text? txtCoinValue)
    {
        var flight = new CoinFlight(this, sourcePos, coinValue, shouldUpdateBalance, txtCoinValue);
        flights.Add(flight);
        return flight;
    }

    /// <summary>Adds a reward to the stored balance and writes it now; the counter shows it only as coins land. Returns what was added.</summary>
    internal int Grant(int amount)
    {
        int before = Balance;
        int granted = AddToBalance(amount) - before;
        StoredSettings.Save();
        if (granted > 0 && this.IsAlive()) unshown += granted;
        return granted;
    }

    /// <summary>Lets the counter show <paramref name="amount"/> more of what was granted (a coin landed).</summary>
    internal void Show(int amount, Text? txtCoinValue)
    {
        unshown = Math.Max(0, unshown - amount);
        if (this.IsAlive()) UpdateCoinsText(txtCoinValue);
    }
}
