/*
 * Records one attribution start and the push tokens that follow it. Start takes effect once and
 * keeps its config; SetDeviceToken may come before or after it, since an early token is held until
 * Start has written its own line. Both tokens pass through Secrets.Mask before reaching the log or
 * the file.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Services.Analytics;

namespace Hoistcraft.Services.Attribution;

/// <summary>
/// The local attribution service: its start (app token masked, environment, log level) and the device's push
/// token (masked) are written to the log and as JSON lines to "attribution.jsonl" in the data folder.
/// </summary>
public sealed class LocalAttribution : IAttribution
{
    public const string FileName = "attribution.jsonl";

    /// <summary>
    /// Holds one token only: a second one set before Start replaces the first, which is then not
    /// recorded.
    /// </summary>
    private string? waitingToken;

    public LocalAttribution(string dataFolder)
    {
        File = new JsonLinesFile(Path.Combine(dataFolder, FileName));
    }

    public JsonLinesFile File { get; }
    public bool IsStarted { get; private set; }
    public AttributionConfig? Config { get; private set; }

    public void Start(AttributionConfig config)
    {
        if (IsStarted)
        {
            Log.Warning("Attribution: already started; the second start is ignored.");
            return;
        }
        IsStarted = true;
        Config = config;
        string environment = config.Environment == AttributionEnvironment.Sandbox ? "sandbox" : "production";
        Log.Info($"Attribution: started in {environment} with app token {Secrets.Mask(config.AppToken)}.");
        Write("start", w =>
        {
            w.WriteString("appToken", Secrets.Mask(config.AppToken));
            w.WriteString("environment", environment);
            w.WriteString("logLevel", config.LogLevel.ToString().ToLowerInvariant());
            w.WriteBoolean("sendInBackground", config.SendInBackground);
        });
        // Comes after the start line, so the file shows push_token following start even when the
        // token arrived first.
        if (waitingToken != null) RecordToken(waitingToken);
        waitingToken = null;
    }

    public void SetDeviceToken(string token)
    {
        // Each call after Start adds a line, even for an unchanged token.
        if (IsStarted) RecordToken(token);
        else waitingToken = token;
    }

    private void RecordToken(string token)
    {
        Log.Info($"Attribution: push token {Secrets.Mask(token)}.");
        Write("push_token", w => w.WriteString("token", Secrets.Mask(token)));
    }

    /// <summary>
    /// Does not check IsStarted; its callers make sure that nothing is written before Start.
    /// </summary>
    private void Write(string kind, Action<System.Text.Json.Utf8JsonWriter> members) => File.Append(w =>
    {
        w.WriteString("event", kind);
        w.WriteString("utc", DateTime.UtcNow.ToString("O"));
        w.WriteNumber("time", Math.Round(Time.UnscaledTime, 3));
        members(w);
    });
}
