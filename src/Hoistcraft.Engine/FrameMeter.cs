using System.Diagnostics;

namespace Hoistcraft.Engine;

/// <summary>The parts of <see cref="GameEngine.Frame(double)"/> a <see cref="FrameMeter"/> tells apart.</summary>
public enum FramePart
{
    /// <summary>The frame loop's own work: clock, lists, bookkeeping between the other parts.</summary>
    Loop,
    /// <summary>Start hooks of components that became active (game code).</summary>
    Starts,
    /// <summary>The per-frame and late-frame hooks of one component type.</summary>
    Hook,
    /// <summary>The fixed-step hooks of one component type.</summary>
    FixedHook,
    /// <summary>A fixed-step or before-fixed-step system: the physics step with its pose sync and its contact and trigger callbacks.</summary>
    PhysicsStep,
    /// <summary>A frame or late-frame system of one type (UI layout, tweens, physics interpolation, service stand-ins).</summary>
    System,
    /// <summary>The frame's pointer events routed through the UI, with the handlers they reach.</summary>
    PointerRouting,
    /// <summary>Routines resumed (the routines' own code runs here).</summary>
    Routines,
    /// <summary>Scheduled calls that came due (their operations run here).</summary>
    ScheduledCalls,
    /// <summary>Deferred destruction and a pending scene load.</summary>
    SceneChanges,
}

/// <summary>
/// Where an engine's frames spend their time and managed allocations, part by part (see <see cref="FramePart"/>;
/// hooks and systems by type), read with <see cref="GC.GetAllocatedBytesForCurrentThread"/> and the stopwatch
/// between the parts. A quick profiler for benchmarks and the allocation guard: off unless installed as
/// <see cref="GameEngine.Meter"/>, and its own bookkeeping is left out of what it counts.
/// </summary>
public sealed class FrameMeter
{
    /// <summary>Bytes and stopwatch ticks summed for one part (and type).</summary>
    public readonly record struct Entry(long Bytes, long Ticks);

    private readonly Dictionary<(FramePart, Type?), Entry> entries = new();
    private long lastBytes, lastTicks;

    /// <summary>Frames measured since the meter was made or cleared.</summary>
    public int Frames { get; private set; }

    /// <summary>What each part (and, for hooks and systems, each type) cost over the measured frames.</summary>
    public IReadOnlyDictionary<(FramePart Part, Type? Type), Entry> Entries => entries;

    /// <summary>Forgets what was measured (after a warm-up).</summary>
    public void Clear()
    {
        entries.Clear();
        Frames = 0;
    }

    internal void BeginFrame()
    {
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
        lastTicks = Stopwatch.GetTimestamp();
    }

    /// <summary>Books what happened since the last mark to <paramref name="part"/>.</summary>
    internal void Mark(FramePart part, Type? type = null)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - lastBytes;
        long ticks = Stopwatch.GetTimestamp() - lastTicks;
        var key = (part, type);
        entries[key] = entries.TryGetValue(key, out var e) ? new Entry(e.Bytes + bytes, e.Ticks + ticks) : new Entry(bytes, ticks);
        // A new key grows the dictionary: that is the meter's, not the frame's.
        lastBytes = GC.GetAllocatedBytesForCurrentThread();
        lastTicks = Stopwatch.GetTimestamp();
    }

    internal void EndFrame()
    {
        Mark(FramePart.Loop);
        Frames++;
    }

    /// <summary>Bytes a frame, on average, of the entries that match.</summary>
    public double BytesPerFrame(Func<FramePart, Type?, bool> match) => Sum(match, static e => e.Bytes);

    /// <summary>Milliseconds a frame, on average, of the entries that match.</summary>
    public double MillisecondsPerFrame(Func<FramePart, Type?, bool> match) => Sum(match, static e => e.Ticks) * 1000.0 / Stopwatch.Frequency;

    private double Sum(Func<FramePart, Type?, bool> match, Func<Entry, long> value)
    {
        long sum = 0;
        foreach (var ((part, type), e) in entries)
            if (match(part, type)) sum += value(e);
        return Frames == 0 ? 0 : sum / (double)Frames;
    }

    /// <summary>
    /// The engine's own share: the frame loop, pointer routing, scene changes and the hooks and systems of the
    /// engine's types. Left out: the physics step (measured on its own), game and service types, and routines,
    /// scheduled calls and start hooks, whose code is the game's.
    /// </summary>
    public static bool IsEngineOwn(FramePart part, Type? type) => part switch
    {
        FramePart.Loop or FramePart.PointerRouting or FramePart.SceneChanges => true,
        FramePart.Hook or FramePart.FixedHook or FramePart.System => type?.Assembly == typeof(GameEngine).Assembly,
        _ => false,
    };

    /// <summary>One line per entry that allocated, most bytes first: "part type: bytes a frame, ms a frame".</summary>
    public IEnumerable<string> Allocators()
    {
        foreach (var ((part, type), e) in entries.Where(kv => kv.Value.Bytes > 0).OrderByDescending(kv => kv.Value.Bytes))
            yield return FormattableString.Invariant(
                $"{part}{(type == null ? "" : " " + type.Name)}: {e.Bytes / (double)Math.Max(1, Frames):0} B, {e.Ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, Frames):0.000} ms a frame");
    }
}
