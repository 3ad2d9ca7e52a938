namespace Hoistcraft.Meta;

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
}
