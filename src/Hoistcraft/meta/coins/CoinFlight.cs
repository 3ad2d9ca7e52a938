using System.Collections;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.Tweening;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Meta;

/// <summary>
/// One coin fly-in (the routine <see cref="CoinManager.DoCoinAnimation"/> returns). A paying flight stores
/// its whole reward when it is created; after 0.2 s, coin i leaves at 0.2 + 0.07·i s and lands 0.2 s later;
/// each landing shows 1 more on the counter and the last shows the rest. A flight cut short (its routine
/// stopped, a coin or the counter destroyed) shows the rest at once: the reward is already stored, so it is
/// never lost and never paid twice.
/// </summary>
public sealed class CoinFlight : IEnumerator
{
    private readonly CoinManager manager;
    private readonly Transform? sourcePos;
    private readonly int coinValue;
    private readonly bool shouldUpdateBalance;
    private readonly Text? txtCoinValue;
    private readonly IEnumerator body;
    private Routine? runner;
    private bool started;
    private int owed;
    private int paid;

    internal CoinFlight(CoinManager manager, Transform? sourcePos, int coinValue, bool shouldUpdateBalance, Text? txtCoinValue)
    {
        this.manager = manager;
        this.sourcePos = sourcePos;
        this.coinValue = coinValue;
        this.shouldUpdateBalance = shouldUpdateBalance;
        this.txtCoinValue = txtCoinValue;
        // Stored now, before any coin flies: what the player earned must not depend on the animation finishing.
        owed = shouldUpdateBalance ? manager.Grant(Math.Max(0, coinValue)) : 0;
        body = Fly();
    }

    /// <summary>Coins that have landed so far.</summary>
    public int Landed { get; private set; }
    /// <summary>Coins launched so far.</summary>
    public int Launched { get; private set; }
    /// <summary>How much of the reward the counter shows so far.</summary>
    public int Paid => paid;
    /// <summary>The counter shows the whole reward (or the flight was never going to pay one).</summary>
    public bool IsSettled { get; private set; }

    /// <summary>Runs the flight as a routine of <paramref name="owner"/>, watched so that stopping it still pays.</summary>
    public Routine RunOn(Component owner)
    {
        runner = owner.StartRoutine(this);
        return runner;
    }

    internal bool WasInterrupted => started && !IsSettled && runner != null && !runner.IsRunning;

    /// <summary>Shows what is still flying, once.</summary>
    internal void Settle()
    {
        if (IsSettled || !started) return;
        IsSettled = true;
        int rest = owed - paid;
        if (rest == 0) return;
        paid += rest;
        manager.Show(rest, txtCoinValue);
    }

    private void PayLanding(int amount)
    {
        if (IsSettled) return;
        amount = Math.Min(amount, owed - paid);
        if (amount <= 0) return;
        paid += amount;
        manager.Show(amount, txtCoinValue);
    }

    private IEnumerator Fly()
    {
        yield return Wait.Seconds(CoinManager.StartDelay);
        var target = manager.IsAlive() ? manager.coinTargetPos : null;
        if (!sourcePos.IsAlive() || !target.IsAlive() || manager.coinTemplate == null)
        {
            if (manager.coinTemplate == null && sourcePos.IsAlive() && target.IsAlive())
                Log.Warning("CoinManager has no coin template; the reward is paid without the fly-in.");
            // Nothing can fly: the whole amount goes in at once, whatever the caller asked for.
            if (!shouldUpdateBalance) owed = manager.Grant(coinValue);
            IsSettled = true;
            paid = owed;
            manager.Show(owed, txtCoinValue);
            yield break;
        }

        int count = Math.Min(coinValue, CoinManager.MaxFlyingCoins);
        int resolved = 0;
        for (int i = 0; i < count; i++)
        {
            var coin = EngineObject.Instantiate(manager.coinTemplate, sourcePos!);
            target = manager.IsAlive() ? manager.coinTargetPos : null;
            if (sourcePos.IsAlive() && target.IsAlive())
            {
                Launched++;
                coin.Transform.LocalScale = System.Numerics.Vector3.One;
                coin.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                coin.Transform.Position = sourcePos!.Position;
                coin.Transform.MoveTo(target!.Position, CoinManager.FlightSeconds).OnComplete(() =>
                {
                    EngineObject.Destroy(coin);
                    HapticFeedbackManager.SetHapticImpact(ImpactType.Light);
                    SoundManager.Play(SoundEffect.Coin);
                    resolved++;
                    Landed++;
                    if (!shouldUpdateBalance) return;
                    PayLanding(Landed == count ? coinValue - count + 1 : 1);
                });
            }
            else
            {
                EngineObject.Destroy(coin);
            }
            yield return Wait.Seconds(CoinManager.LaunchInterval);
        }

        // Wait for the coins still in the air; one whose tween was cut off never reports, so give up after a while.
        float waited = 0f;
        while (resolved < Launched && waited < CoinManager.FlightSeconds + 0.3f)
        {
            yield return null;
            waited += Time.DeltaTime;
        }
        Settle();
    }

    bool IEnumerator.MoveNext()
    {
        started = true;
        return body.MoveNext();
    }

    object? IEnumerator.Current => body.Current;

    void IEnumerator.Reset() => throw new NotSupportedException("A coin flight runs once.");
}
