namespace Hoistcraft.Levels;

/// <summary>A random source seeded from an object's path, so a level plays the same way every run.</summary>
public static class StableRandom
{
    public static Random For(string key)
    {
        int seed = 17;
        foreach (char c in key) seed = unchecked(seed * 31 + c);
        return new Random(seed);
    }

    /// <summary>A float in [min, max).</summary>
    public static float Range(this Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}
