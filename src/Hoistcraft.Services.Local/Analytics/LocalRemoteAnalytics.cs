/*
 * Writes remote analytics events as JSON lines, but only while collection is enabled. Collection
 * starts off, so SetAnalyticsCollectionEnabled(true) must come before the first LogEvent that
 * should be kept; earlier events are dropped, not stored for later.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Services.Analytics;

/// <summary>The remote service's analytics, recorded locally: one JSON line per event in "remote-analytics.jsonl".</summary>
public sealed class LocalRemoteAnalytics : IRemoteAnalytics
{
    public const string FileName = "remote-analytics.jsonl";

    public LocalRemoteAnalytics(string dataFolder)
    {
        File = new JsonLinesFile(Path.Combine(dataFolder, FileName));
    }

    public JsonLinesFile File { get; }
    public bool IsCollectionEnabled { get; private set; }

    public void SetAnalyticsCollectionEnabled(bool enabled) => IsCollectionEnabled = enabled;

    public void LogEvent(string name, params (string Name, object Value)[] parameters)
    {
        if (!IsCollectionEnabled)
        {
            Log.Debug($"Remote analytics collection is off; '{name}' dropped.");
            return;
        }
        File.Append(w =>
        {
            w.WriteString("event", name);
            w.WriteString("utc", DateTime.UtcNow.ToString("O"));
            w.WriteNumber("time", Math.Round(Time.UnscaledTime, 3));
            w.WriteStartObject("params");
            // Numbers and booleans keep their JSON type here, while other types become
            // invariant-culture text. Parameters sit in their own object, so one named "time"
            // cannot clash with the event's field.
            foreach (var (n, v) in parameters) JsonLinesFile.WriteValue(w, n, v);
            w.WriteEndObject();
        });
    }
}
