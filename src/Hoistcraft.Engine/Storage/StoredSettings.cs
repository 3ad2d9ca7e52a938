using System.Globalization;
using System.Text;
using System.Text.Json;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Engine.Storage;

/// <summary>
/// The persistent key-value store: string, int and float values by key, kept in memory and
/// written to one file in the data folder atomically (temporary file, flush, rename) on
/// <see cref="Save"/>, on pause, on quit and after a short debounce following a change.
/// A file that cannot be read is moved aside, logged, and the store starts empty. Each engine has its own store.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";

    /// <summary>Seconds after a change before the store writes itself.</summary>
    public const double DebounceSeconds = 0.5;

    private static readonly EngineLocal<SettingsStore> store = new(EngineLifetime.Run, () => new SettingsStore());

    /// <summary>The current engine's store.</summary>
    public static SettingsStore Store => store.Value;

    /// <summary>Where the store lives; null keeps it in memory only.</summary>
    public static string? FilePath => Store.FilePath;

    /// <summary>Opens the store file in <paramref name="dataFolder"/>, replacing what is in memory.</summary>
    public static void Open(string? dataFolder) => Store.Open(dataFolder);

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>All keys in stable order (debug tools copy them).</summary>
    public static IReadOnlyList<string> Keys => Store.Keys;

    /// <summary>Writes now if anything changed since the last write.</summary>
    public static void Save() => Store.Save();

    /// <summary>True while changes are in memory that the last write could not store.</summary>
    public static bool HasUnwrittenChanges => Store.HasUnwrittenChanges;

    internal static void WriteAtomically(string target, string text) => SettingsStore.WriteAtomically(target, text);
}
