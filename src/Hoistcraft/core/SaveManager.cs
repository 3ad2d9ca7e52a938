/*
 * Passes each save, load and delete straight to StoredSettings and keeps no values itself, while a
 * run-wide slot set by Initialize makes the object reachable through Instance.
 */
using Hoistcraft.Engine;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft;

/// <summary>The game's persistent values, over the stored settings.</summary>
public sealed class SaveManager : IManager
{
    private static readonly EngineLocal<SaveManager?> current = new(EngineLifetime.Run);
    private static SaveManager? instance { get => current.Value; set => current.Value = value; }

    /// <summary>The run's save manager; the boot sequence creates it.</summary>
    public static SaveManager Instance => instance ?? throw new InvalidOperationException("SaveManager does not exist yet; the boot scene creates it.");
    public static bool HasInstance => instance != null;

    /// <summary>
    /// Takes the slot without checking for an earlier holder; until it runs, Instance throws, so
    /// test HasInstance where boot may not have finished.
    /// </summary>
    public void Initialize() => instance = this;

    public void Save(string key, string value) => StoredSettings.SetString(key, value);
    public void Save(string key, int value) => StoredSettings.SetInt(key, value);
    public void Save(string key, float value) => StoredSettings.SetFloat(key, value);

    /// <summary>
    /// The HasKey test lets a stored value win even when it looks unset: with 0 saved, LoadInt(key,
    /// 5) gives 0, not 5.
    /// </summary>
    public string LoadString(string key, string defaultValue) => StoredSettings.HasKey(key) ? StoredSettings.GetString(key, defaultValue) : defaultValue;
    public int LoadInt(string key, int defaultValue) => StoredSettings.HasKey(key) ? StoredSettings.GetInt(key, defaultValue) : defaultValue;
    public float LoadFloat(string key, float defaultValue) => StoredSettings.HasKey(key) ? StoredSettings.GetFloat(key, defaultValue) : defaultValue;

    public void ClearKey(string key) => StoredSettings.DeleteKey(key);
    /// <summary>
    /// Also removes settings written to StoredSettings by other code.
    /// </summary>
    public void ClearAllData() => StoredSettings.DeleteAll();
}
