namespace Hoistcraft;

/// <summary>The game's sound effects; each has one generated clip in <see cref="SoundBank"/>.</summary>
public enum SoundEffect
{
    Grab,
    Release,
    Snap,
    NearMiss,
    Coin,
    Win,
    Lose,
    Button,
    Vacuum,
    /// <summary>One flash of the shop's roulette.</summary>
    Tick,
    /// <summary>The roulette stops on a new skin.</summary>
    Reward,
}
