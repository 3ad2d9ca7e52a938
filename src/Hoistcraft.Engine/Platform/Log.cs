namespace Hoistcraft.Engine.Platform;

/// <summary>
/// The engine's log: plain lines, one per call, written to every sink attached to the current engine.
/// Debug lines are written only in a development build.
/// </summary>
public static class Log
{
    private static readonly EngineLocal<List<ILogSink>> sinks = new(EngineLifetime.Run, () => new());
    private static readonly EngineLocal<bool> debugLines = new();

    /// <summary>True in a development build: debug-only lines are written.</summary>
    public static bool DebugLinesEnabled { get => debugLines.Value; set => debugLines.Value = value; }

    public static void AddSink(ILogSink sink)
    {
        var list = sinks.Value;
        lock (list) list.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        var list = sinks.Value;
        lock (list) list.Remove(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>A line only a development build writes.</summary>
    public static void Debug(string message)
    {
        if (DebugLinesEnabled) Write(LogLevel.Debug, message);
    }

    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    // Logging is called from catch blocks and timer threads: a sink that fails must never
    // turn a logged error into a new one, so each sink's failure is swallowed here.
    private static void Write(LogLevel level, string message)
    {
        var list = sinks.Value;
        lock (list)
        {
            foreach (var sink in list)
            {
                try { sink.Write(level, message); }
                catch (Exception) { }
            }
        }
    }
}

public enum LogLevel { Debug, Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>Keeps lines in memory; the headless host and tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> lines = new();
    public IReadOnlyList<string> Lines { get { lock (lines) return lines.ToArray(); } }
    public void Write(LogLevel level, string line) { lock (lines) lines.Add(line); }
    public void Clear() { lock (lines) lines.Clear(); }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level >= LogLevel.Warning) Console.Error.WriteLine($"{level}: {line}");
        else Console.WriteLine(line);
    }
}
