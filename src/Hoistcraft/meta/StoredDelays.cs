using System.Globalization;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Meta;

/// <summary>
/// Delays the interface reads from stored settings (remote configuration writes them). A missing key
/// gives the reader's default; a negative or non-finite value is logged and the default used, so a bad
/// remote value can never hold a button back for ever.
/// </summary>
public static class StoredDelays
{
    public static float Seconds(string key, float defaultValue)
    {
        if (!StoredSettings.HasKey(key)) return defaultValue;
        float v = StoredSettings.GetFloat(key, defaultValue);
        if (float.IsFinite(v) && v >= 0f) return v;
        Log.Warning($"Stored delay '{key}' = {v.ToString(CultureInfo.InvariantCulture)} is not a number of seconds of at least 0; using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        return defaultValue;
    }

    public static int WholeSeconds(string key, int defaultValue)
    {
        if (!StoredSettings.HasKey(key)) return defaultValue;
        int v = StoredSettings.GetInt(key, defaultValue);
        if (v >= 0) return v;
        Log.Warning($"Stored delay '{key}' = {v.ToString(CultureInfo.InvariantCulture)} is below 0 seconds; using {defaultValue.ToString(CultureInfo.InvariantCulture)}.");
        return defaultValue;
    }
}
