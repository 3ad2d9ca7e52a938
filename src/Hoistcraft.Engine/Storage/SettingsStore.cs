using System.Globalization;
using System.Text;
using System.Text.Json;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Engine.Storage;

/// <summary>
/// One engine's key-value store behind <see cref="StoredSettings"/>: values in memory, written to one file
/// atomically (temporary file, flush, rename) on <see cref="Save"/> and after a short debounce following a change.
/// A file that cannot be read is moved aside, logged, and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    private readonly object gate = new();
    private Dictionary<string, StoredValue> values = new();
    private string? path;
    private bool dirty;
    private bool writeFailed;
    private Timer? debounce;

    /// <summary>Where the store lives; null keeps it in memory only.</summary>
    public string? FilePath => path;

    /// <summary>Opens the store file in <paramref name="dataFolder"/>, replacing what is in memory.</summary>
    public void Open(string? dataFolder)
    {
        lock (gate)
        {
            debounce?.Dispose();
            debounce = null;
            dirty = false;
            writeFailed = false;
            values = new();
            path = dataFolder == null ? null : Path.Combine(dataFolder, StoredSettings.FileName);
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
            var bad = new List<string>();
            values = Parse(text, bad);
            if (bad.Count == 0) return;
            if (values.Count == 0)
            {
                MoveAside(path, string.Join("; ", bad));
                return;
            }
            // Keep the damaged original for rescue, then write what was salvaged so a crash before
            // the next change cannot bring the damaged file back.
            foreach (var problem in bad) Log.Error($"Stored settings file '{path}': {problem}.");
            string? aside = CopyAside(path);
            if (aside == null) return;
            Log.Error($"Stored settings file '{path}' was damaged; kept {values.Count} readable key(s), the damaged file is kept as '{aside}'.");
            dirty = true;
            TryWrite();
        }
    }

    private static string AsideName(string file)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        string aside = file + ".broken-" + stamp;
        for (int n = 2; File.Exists(aside); n++) aside = file + ".broken-" + stamp + "-" + n;
        return aside;
    }

    private static void MoveAside(string file, string reason)
    {
        string aside = AsideName(file);
        try { File.Move(file, aside); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Stored settings file '{file}' could not be read ({reason}) nor moved aside ({e.Message}); starting from defaults.");
            return;
        }
        Log.Error($"Stored settings file '{file}' could not be read ({reason}); moved to '{aside}', starting from defaults.");
    }

    /// <summary>Copies a damaged file aside; null (logged) when that is not possible.</summary>
    private static string? CopyAside(string file)
    {
        string aside = AsideName(file);
        try
        {
            File.Copy(file, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a copy the damaged file stays where it is until the next write replaces it.
            Log.Error($"Stored settings file '{file}' could not be copied aside ({e.Message}); it is left in place.");
            return null;
        }
    }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) ? v.Kind switch
            {
                StoredKind.Int => v.Int,
                StoredKind.Float => (int)v.Float,
                _ => defaultValue,
            } : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate)
            return values.TryGetValue(key, out var v) ? v.Kind switch
            {
                StoredKind.Float => v.Float,
                StoredKind.Int => v.Int,
                _ => defaultValue,
            } : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate)
            return values.TryGetValue(key, out var v) && v.Kind == StoredKind.String ? v.String! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new StoredValue(StoredKind.Int, value, 0f, null));
    public void SetFloat(string key, float value) => Set(key, new StoredValue(StoredKind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new StoredValue(StoredKind.String, 0, 0f, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (gate) { if (values.Remove(key)) MarkDirty(); }
    }

    public void DeleteAll()
    {
        lock (gate) { values.Clear(); MarkDirty(); }
    }

    /// <summary>All keys in stable order (debug tools copy them).</summary>
    public IReadOnlyList<string> Keys { get { lock (gate) return values.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray(); } }

    /// <summary>
    /// Writes now if anything changed since the last write. Never throws: a write that fails
    /// (full disk, read-only folder) is logged and the changes stay in memory for the next try.
    /// </summary>
    public void Save()
    {
        lock (gate)
        {
            debounce?.Dispose();
            debounce = null;
            if (!dirty || path == null) { dirty = false; return; }
            TryWrite();
        }
    }

    /// <summary>True while changes are in memory that the last write could not store.</summary>
    public bool HasUnwrittenChanges { get { lock (gate) return dirty && writeFailed; } }

    private bool TryWrite()
    {
        try
        {
            WriteAtomically(path!, Serialize(values));
            dirty = false;
            if (writeFailed) Log.Info($"Stored settings written to '{path}' again.");
            writeFailed = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // One line per outage; every later save retries.
            if (!writeFailed) Log.Error($"Stored settings could not be written to '{path}' ({e.Message}); the changes are kept in memory and written at the next save.");
            writeFailed = true;
            try { File.Delete(path + ".tmp"); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }

    private void Set(string key, StoredValue value)
    {
        lock (gate)
        {
            values[key] = value;
            MarkDirty();
        }
    }

    private void MarkDirty()
    {
        dirty = true;
        if (path == null) return;
        // Runs on a pool thread: any failure there must be logged, never end the process.
        debounce ??= new Timer(_ => { try { Save(); } catch (Exception e) { Log.Error("Stored settings write failed: " + e.Message + "; retried at the next save."); } },
            null, TimeSpan.FromSeconds(StoredSettings.DebounceSeconds), Timeout.InfiniteTimeSpan);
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

    /// <summary>
    /// Reads every key it can: a key whose value is unreadable is left out and described in
    /// <paramref name="bad"/>; a file cut short keeps the keys before the cut.
    /// </summary>
    private static Dictionary<string, StoredValue> Parse(string text, List<string> bad)
    {
        var map = new Dictionary<string, StoredValue>();
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) { bad.Add("the file is not a JSON object"); return map; }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string key = reader.GetString()!;
                reader.Read();
                using var value = JsonDocument.ParseValue(ref reader);
                if (ReadValue(value.RootElement, out var stored, out var problem)) map[key] = stored;
                else bad.Add($"key '{key}' {problem}; left out");
            }
        }
        catch (JsonException e)
        {
            bad.Add($"unreadable from byte {reader.BytesConsumed} on ({e.Message.Split('.')[0]}); the {map.Count} key(s) before it are kept");
        }
        return map;
    }

    private static bool ReadValue(JsonElement e, out StoredValue value, out string problem)
    {
        value = default;
        problem = "has no typed value (int, float or string)";
        if (e.ValueKind != JsonValueKind.Object) return false;
        if (e.TryGetProperty("int", out var i))
        {
            if (i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int n)) { value = new StoredValue(StoredKind.Int, n, 0f, null); return true; }
            problem = $"holds {i.GetRawText()}, not a whole number in range";
            return false;
        }
        if (e.TryGetProperty("float", out var f))
        {
            if (TryReadFloat(f, out float x)) { value = new StoredValue(StoredKind.Float, 0, x, null); return true; }
            problem = $"holds {f.GetRawText()}, not a number";
            return false;
        }
        if (e.TryGetProperty("string", out var s))
        {
            if (s.ValueKind == JsonValueKind.String) { value = new StoredValue(StoredKind.String, 0, 0f, s.GetString() ?? ""); return true; }
            problem = $"holds {s.GetRawText()}, not a string";
            return false;
        }
        return false;
    }

    private static bool TryReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind == JsonValueKind.String) return float.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value);
    }

    private enum StoredKind { Int, Float, String }
    private readonly record struct StoredValue(StoredKind Kind, int Int, float Float, string? String);
}
