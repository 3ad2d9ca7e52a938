using System.Diagnostics;
using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Bench;

/// <summary>Frames per second of a headless host: warm-up, then the best of several timed runs.</summary>
public static class FrameTimer
{
    public readonly record struct Result(double FramesPerSecond, double MicrosecondsPerFrame, double BytesPerFrame);

    public static Result Measure(HeadlessHost host, int frames, int repeats)
    {
        // Enough frames for the JIT to settle on its optimised code.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500) host.Step(10);

        double best = double.MaxValue;
        long allocated = 0;
        for (int r = 0; r < repeats; r++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            host.Step(frames);
            best = Math.Min(best, sw.Elapsed.TotalSeconds);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return new Result(frames / best, best * 1e6 / frames, allocated / (double)frames);
    }
}
