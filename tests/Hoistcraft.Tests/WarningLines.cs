using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Tests;

/// <summary>Collects every warning and error logged while a scene test runs.</summary>
internal sealed class WarningLines : ILogSink
{
    public readonly List<string> Lines = new();

    public void Write(LogLevel level, string line)
    {
        if (level >= LogLevel.Warning) lock (Lines) Lines.Add(line);
    }
}
