using System.Globalization;
using System.Text.Json;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Services;

/// <summary>
/// Settings of the local service stand-ins: the data folder's "services.json" (nested objects read as
/// dotted keys, so <c>{"ads": {"fill": false}}</c> and <c>{"ads.fill": false}</c> mean the same), then
/// the command line's <c>--set key=value</c> on top. A broken file or value is logged and its default used.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";

    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> reported = new(StringComparer.OrdinalIgnoreCase);
    // Keys some service asked for, and the file's own keys: a file key nobody asks for is a typo or a stale setting.
    private readonly HashSet<string> asked = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> fileKeys = new(StringComparer.OrdinalIgnoreCase);
    private string? filePath;

    public ServiceSettings() { }

    public ServiceSettings(IEnumerable<KeyValuePair<string, string>> values)
    {
        foreach (var kv in values) this.values[kv.Key] = kv.Value;
    }

    /// <summary>Reads "services.json" in <paramref name="dataFolder"/> (if present), then applies <paramref name="overrides"/>.</summary>
    public static ServiceSettings Load(string? dataFolder, IReadOnlyDictionary<string, string>? overrides = null)
    {
        var settings = new ServiceSettings();
        if (dataFolder != null)
        {
            string path = Path.Combine(dataFolder, FileName);
            if (File.Exists(path)) settings.ReadFile(path);
        }
        if (overrides != null)
            foreach (var kv in overrides) settings.values[kv.Key] = kv.Value;
        return settings;
    }

    public IReadOnlyDictionary<string, string> Values => values;

    public void Set(string key, string value) => values[key] = value;

    public string? GetString(string key)
    {
        asked.Add(key);
        return values.TryGetValue(key, out var v) ? v : null;
    }

    public string GetString(string key, string defaultValue) => GetString(key) ?? defaultValue;

    /// <summary>A number of at least <paramref name="min"/>; a bad or smaller value is logged once and the default used.</summary>
    public float GetFloat(string key, float defaultValue, float min = float.MinValue)
    {
        var text = GetString(key);
        if (text == null) return defaultValue;
        if (float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) && f >= min) return f;
        Report(key, text, defaultValue.ToString(CultureInfo.InvariantCulture), min > float.MinValue ? $"a number of at least {min.ToString(CultureInfo.InvariantCulture)}" : "a number");
        return defaultValue;
    }

    public double GetDouble(string key, double defaultValue, double min = double.MinValue)
    {
        var text = GetString(key);
        if (text == null) return defaultValue;
        if (double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d >= min) return d;
        Report(key, text, defaultValue.ToString(CultureInfo.InvariantCulture), "a number");
        return defaultValue;
    }

    public int? GetInt(string key)
    {
        var text = GetString(key);
        if (text == null) return null;
        if (int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        Report(key, text, "none", "a whole number");
        return null;
    }

    public bool GetBool(string key, bool defaultValue)
    {
        var text = GetString(key);
        if (text == null) return defaultValue;
        if (bool.TryParse(text.Trim(), out var b)) return b;
        Report(key, text, defaultValue ? "true" : "false", "true or false");
        return defaultValue;
    }

    /// <summary>The first key of <paramref name="keys"/> that is set (a format's own key before the general one).</summary>
    public string? FirstSet(params string[] keys)
    {
        asked.UnionWith(keys);
        foreach (var k in keys) if (values.ContainsKey(k)) return k;
        return null;
    }

    /// <summary>
    /// Logs each key of the settings file that no service asked for in this run (called as the run ends),
    /// so a misspelt setting is not silently without effect. Returns those keys.
    /// </summary>
    public IReadOnlyList<string> ReportUnreadFileKeys()
    {
        var unread = fileKeys.Where(k => !asked.Contains(k)).Order(StringComparer.OrdinalIgnoreCase).ToArray();
        foreach (var k in unread)
            if (reported.Add(k)) Log.Warning($"Service settings file '{filePath}': key '{k}' was not read by any service in this run (misspelt?); it had no effect.");
        return unread;
    }

    private void Report(string key, string text, string used, string expected)
    {
        if (reported.Add(key))
            Log.Warning($"Service setting '{key}' = '{text}' is not {expected}; using {used}.");
    }

    private void ReadFile(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Service settings file '{path}' does not hold a JSON object; using defaults.");
                return;
            }
            var read = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            Flatten(doc.RootElement, "", read, path);
            foreach (var kv in read) values[kv.Key] = kv.Value;
            fileKeys.UnionWith(read.Keys);
            filePath = path;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Service settings file '{path}' could not be read ({e.Message}); using defaults.");
        }
    }

    private static void Flatten(JsonElement obj, string prefix, Dictionary<string, string> into, string path)
    {
        foreach (var p in obj.EnumerateObject())
        {
            string key = prefix + p.Name;
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Object: Flatten(p.Value, key + ".", into, path); break;
                case JsonValueKind.String: into[key] = p.Value.GetString()!; break;
                case JsonValueKind.Number: into[key] = p.Value.GetRawText(); break;
                case JsonValueKind.True: into[key] = "true"; break;
                case JsonValueKind.False: into[key] = "false"; break;
                default: Log.Warning($"Service settings file '{path}': '{key}' is not a number, text or true/false; ignored."); break;
            }
        }
    }
}
