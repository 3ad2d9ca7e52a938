using System.Globalization;
using System.Text;
using System.Text.Json;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Engine.Storage;

/// <summary>
/// The persistent key-value store: string, int and float values by key, kept in memory and
/// written to one file in the data folder atomically (temporary file, flush, rename) on
/// <see cref="Save"/>, on pause, on quit and after a short debounce following a change.
/// A file that cannot be read is moved aside, logged, and the store starts empty.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";

    /// <summary>Seconds after a change before the store writes itself.</summary>
    public const double DebounceSeconds = 0.5;

    private static readonly object gate = new();
    private static Dictionary<string, StoredValue> values = new();
    private static string? path;
    private static bool dirty;
    private static Timer? debounce;

    /// <summary>Where the store lives; null keeps it in memory only.</summary>
    public static string? FilePath => path;

    /// <summary>Opens the store file in <paramref name="dataFolder"/>, replacing what is in memory.</summary>
    public static void Open(string? dataFolder)
    {
        lock (gate)
        {
            debounce?.Dispose();
            debounce = null;
            dirty = false;
            values = new();
            path = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
            if (path == null) return;
            // A temporary file left by a crash mid-write is never newer than a complete write.
            try { File.Delete(path + ".tmp"); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            if (!File.Exists(path)) return;
            string text;
            try { text = File.ReadAllText(path, Encoding.UTF8); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Moved aside too, so the next write does not overwrite what may still be rescued.
                MoveAside(path, e.Message);
                return;
            }
            try
            {
                values = Parse(text);
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException or OverflowException)
            {
                MoveAside(path, e.Message);
                values = new();
            }
        }
    }

    private static void MoveAside(string file, string reason)
    {
        string aside = file + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        for (int n = 2; File.Exists(aside); n++) aside = file + ".broken-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture) + "-" + n;
        try { File.Move(file, aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings file '{file}' could not be read ({reason}) nor moved aside ({e.Message}); starting from defaults.");
            return;
        }
        Log.Error($"Stored settings file '{file}' could not be read ({reason}); moved to '{aside}', starting from defaults.");
    }

    public static bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) ? v.Kind switch
            {
                StoredKind.Int => v.Int,
                StoredKind.Float => (int)v.Float,
                _ => defaultValue,
            } : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) ? v.Kind switch
            {
                StoredKind.Float => v.Float,
                StoredKind.Int => v.Int,
                _ => defaultValue,
            } : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.String! : defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, new StoredValue(StoredKind.Int, value, 0f, null));
    public static void SetFloat(string key, float value) => Set(key, new StoredValue(StoredKind.Float, 0, value, null));
    public static void SetString(string key, string value) => Set(key, new StoredValue(StoredKind.String, 0, 0f, value ?? ""));

    public static void DeleteKey(string key)
    {
        lock (gate) { if (values.Remove(key)) MarkDirty(); }
    }

    public static void DeleteAll()
    {
        lock (gate) { values.Clear(); MarkDirty(); }
    }

    /// <summary>All keys in stable order (debug tools copy them).</summary>
    public static IReadOnlyList<string> Keys { get { lock (gate) return values.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); } }

    /// <summary>Writes now if anything changed since the last write.</summary>
    public static void Save()
    {
        lock (gate)
        {
            debounce?.Dispose();
            debounce = null;
            if (!dirty || path == null) { dirty = false; return; }
            WriteAtomically(path, Serialize(values));
            dirty = false;
        }
    }

    private static void Set(string key, StoredValue value)
    {
        lock (gate)
        {
            values[key] = value;
            MarkDirty();
        }
    }

    private static void MarkDirty()
    {
        dirty = true;
        if (path == null) return;
        // Runs on a pool thread: any failure there must be logged, never end the process.
        debounce ??= new Timer(_ => { try { Save(); } catch (Exception e) { Log.Error("Stored settings write failed: " + e.Message); } },
            null, TimeSpan.FromSeconds(DebounceSeconds), Timeout.InfiniteTimeSpan);
    }

    internal static void WriteAtomically(string target, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        string temp = target + ".tmp";
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(true);
        }
        File.Move(temp, target, true);
    }

    private static string Serialize(Dictionary<string, StoredValue> map)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in map.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case StoredKind.Int: w.WriteNumber("int", v.Int); break;
                    case StoredKind.Float:
                        // JSON has no NaN or infinities; they are kept as their names.
                        if (float.IsFinite(v.Float)) w.WriteNumber("float", v.Float);
                        else w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default: w.WriteString("string", v.String); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    private static Dictionary<string, StoredValue> Parse(string text)
    {
        var map = new Dictionary<string, StoredValue>();
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file is not a JSON object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"key '{p.Name}' has no typed value");
            if (p.Value.TryGetProperty("int", out var i)) map[p.Name] = new StoredValue(StoredKind.Int, i.GetInt32(), 0f, null);
            else if (p.Value.TryGetProperty("float", out var f)) map[p.Name] = new StoredValue(StoredKind.Float, 0, ReadFloat(f), null);
            else if (p.Value.TryGetProperty("string", out var s)) map[p.Name] = new StoredValue(StoredKind.String, 0, 0f, s.GetString() ?? "");
            else throw new InvalidDataException($"key '{p.Name}' has no typed value");
        }
        return map;
    }

    private static float ReadFloat(JsonElement e) => e.ValueKind == JsonValueKind.String
        ? float.Parse(e.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : e.GetSingle();

    private enum StoredKind { Int, Float, String }
    private readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? String);
}
