using System.Text;
using System.Text.Json;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Services.Analytics;

/// <summary>
/// Appends one JSON object per line to a file, flushed at once so a crash keeps every line written.
/// At <see cref="SizeLimit"/> bytes the file moves to "<c>NAME.1</c>" (replacing an older one) and a new file starts.
/// </summary>
public sealed class JsonLinesFile
{
    /// <summary>Bytes an events file grows to before it is rotated.</summary>
    public const long DefaultSizeLimit = 4 * 1024 * 1024;

    private bool failed;

    public JsonLinesFile(string path, long sizeLimit = DefaultSizeLimit) { Path = path; SizeLimit = sizeLimit; }

    public string Path { get; }
    public long SizeLimit { get; }

    public void Append(Action<Utf8JsonWriter> writeMembers)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            writeMembers(w);
            w.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray());
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
            var existing = new FileInfo(Path);
            if (existing.Exists && existing.Length > 0 && existing.Length + line.Length + 1 > SizeLimit) File.Move(Path, Path + ".1", true);
            File.AppendAllText(Path, line + "\n");
            failed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per outage, not one per event.
            if (!failed) Log.Warning($"Could not write to '{Path}' ({e.Message}); events are lost until it is writable.");
            failed = true;
        }
    }

    /// <summary>Every line written so far, oldest first (empty when the file does not exist).</summary>
    public IReadOnlyList<string> ReadLines() => File.Exists(Path) ? File.ReadAllLines(Path).Where(l => l.Length > 0).ToArray() : Array.Empty<string>();

    internal static void WriteValue(Utf8JsonWriter w, string name, object value)
    {
        switch (value)
        {
            case string s: w.WriteString(name, s); break;
            case int i: w.WriteNumber(name, i); break;
            case long l: w.WriteNumber(name, l); break;
            case float f: w.WriteNumber(name, f); break;
            case double d: w.WriteNumber(name, d); break;
            case bool b: w.WriteBoolean(name, b); break;
            default: w.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
