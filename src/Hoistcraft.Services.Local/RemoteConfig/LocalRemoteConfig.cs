using System.Globalization;
using System.Text.Json;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Services.RemoteConfig;

/// <summary>
/// The local remote-configuration service. A fetch reads a JSON object of keys and values (values as text;
/// numbers and true/false are taken as their text) from "remote-config.json" in the data folder, or from the
/// file the "remoteConfig.file" setting names; every task completes on the main thread in a later frame, a
/// fetch once "remoteConfig.latency" seconds (unscaled) have passed. A missing or broken file is a failed fetch
/// with a log line. Settings: "remoteConfig.dependencyStatus" (0 available), "remoteConfig.fetchResult"
/// (success, failure or pending).
/// </summary>
public sealed class LocalRemoteConfig : IRemoteConfig, IFrameSystem
{
    public const string FileName = "remote-config.json";
    public const string FileSetting = "remoteConfig.file";
    public const string DependencyStatusSetting = "remoteConfig.dependencyStatus";
    public const string LatencySetting = "remoteConfig.latency";
    public const string FetchResultSetting = "remoteConfig.fetchResult";

    private readonly ServiceSettings settings;
    private readonly string dataFolder;
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? fetched;
    private readonly List<PendingCall> pending = new();
    private readonly List<PendingCall> dueNow = new();

    public LocalRemoteConfig(ServiceSettings settings, string dataFolder)
    {
        this.settings = settings;
        this.dataFolder = dataFolder;
    }

    public RemoteFetchStatus LastFetchStatus { get; private set; } = RemoteFetchStatus.Success;
    public string LastFetchFailureReason { get; private set; } = "";

    /// <summary>The file a fetch reads.</summary>
    public string FilePath
    {
        get
        {
            var configured = settings.GetString(FileSetting);
            return string.IsNullOrWhiteSpace(configured) ? Path.Combine(dataFolder, FileName) : Path.GetFullPath(configured.Trim());
        }
    }

    public IReadOnlyCollection<string> Keys => defaults.Keys.Union(active.Keys).ToArray();

    public RemoteValue GetValue(string key) =>
        new(active.TryGetValue(key, out var v) ? v : defaults.TryGetValue(key, out var d) ? d : "");

    public Task<int> CheckAndFixDependenciesAsync()
    {
        int status = settings.GetInt(DependencyStatusSetting) ?? 0;
        return Later<int>(tcs => tcs.SetResult(status), 0f);
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        foreach (var kv in defaults) this.defaults[kv.Key] = Text(kv.Value);
        return Later<bool>(tcs => tcs.SetResult(true), 0f);
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        string result = settings.GetString(FetchResultSetting, "success").Trim().ToLowerInvariant();
        if (result is not ("success" or "failure" or "pending"))
        {
            Log.Warning($"Service setting '{FetchResultSetting}' = '{result}' is not success, failure or pending; using success.");
            result = "success";
        }
        string path = FilePath;
        return Later<bool>(tcs =>
        {
            switch (result)
            {
                case "failure": Fail("the fetch failed (remoteConfig.fetchResult setting)"); break;
                case "pending": LastFetchStatus = RemoteFetchStatus.Pending; LastFetchFailureReason = ""; break;
                default:
                    // Read when the answer arrives, in the frame it completes, so a scripted run plays the same every time.
                    var outcome = ReadFile(path);
                    if (outcome.Values == null)
                    {
                        // No file is the ordinary case of a player without remote values; a broken one is a fault.
                        string line = $"Remote configuration: {outcome.Problem}; the fetch failed and stored values are kept.";
                        if (outcome.Missing) Log.Info(line);
                        else Log.Warning(line);
                        Fail(outcome.Problem!);
                    }
                    else
                    {
                        foreach (var skipped in outcome.Skipped) Log.Warning($"Remote configuration: '{skipped}' in '{path}' is not text, a number or true/false; ignored.");
                        fetched = outcome.Values;
                        LastFetchStatus = RemoteFetchStatus.Success;
                        LastFetchFailureReason = "";
                    }
                    break;
            }
            tcs.SetResult(true);
        }, settings.GetFloat(LatencySetting, 0.5f, 0f));
    }

    public Task<bool> ActivateAsync()
    {
        return Later<bool>(tcs =>
        {
            bool changed = false;
            if (fetched != null)
            {
                foreach (var kv in fetched)
                {
                    if (!active.TryGetValue(kv.Key, out var old) || old != kv.Value) changed = true;
                    active[kv.Key] = kv.Value;
                }
                fetched = null;
            }
            tcs.SetResult(changed);
        }, 0f);
    }

    void IFrameSystem.Frame() => Advance(Time.UnscaledDeltaTime);

    /// <summary>Advances the latency clocks by <paramref name="unscaledDelta"/> seconds and completes what is due.</summary>
    public void Advance(float unscaledDelta)
    {
        // Calls made by a completion wait for the next frame.
        // Kept between frames: a frame with nothing due allocates nothing.
        var due = dueNow;
        due.Clear();
        foreach (var call in pending)
        {
            call.TimeLeft -= unscaledDelta;
            if (call.TimeLeft <= 0f) due.Add(call);
        }
        if (due.Count == 0) return;
        due = [.. due];
        pending.RemoveAll(due.Contains);
        foreach (var call in due) call.Complete();
    }

    private void Fail(string reason)
    {
        LastFetchStatus = RemoteFetchStatus.Failure;
        LastFetchFailureReason = reason;
    }

    /// <summary>A task completed on the main thread in a frame pass, never inside the call, after <paramref name="latency"/> seconds.</summary>
    private Task<T> Later<T>(Action<TaskCompletionSource<T>> complete, float latency)
    {
        var tcs = new TaskCompletionSource<T>();
        pending.Add(new PendingCall(latency, () => complete(tcs)));
        return tcs.Task;
    }

    private static string Text(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private sealed record FileRead(Dictionary<string, string>? Values, string? Problem, bool Missing = false)
    {
        public List<string> Skipped { get; } = new();
    }

    private static FileRead ReadFile(string path)
    {
        try
        {
            if (!File.Exists(path)) return new FileRead(null, $"no file at '{path}'", Missing: true);
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return new FileRead(null, $"'{path}' does not hold a JSON object");
            var read = new FileRead(new Dictionary<string, string>(StringComparer.Ordinal), null);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: read.Values![p.Name] = p.Value.GetString()!; break;
                    case JsonValueKind.Number: read.Values![p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: read.Values![p.Name] = "true"; break;
                    case JsonValueKind.False: read.Values![p.Name] = "false"; break;
                    default: read.Skipped.Add(p.Name); break;
                }
            }
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            return new FileRead(null, $"'{path}' could not be read ({e.Message})");
        }
    }

    private sealed class PendingCall
    {
        public PendingCall(float timeLeft, Action complete)
        {
            TimeLeft = timeLeft;
            Complete = complete;
        }

        public float TimeLeft;
        public Action Complete { get; }
    }
}
