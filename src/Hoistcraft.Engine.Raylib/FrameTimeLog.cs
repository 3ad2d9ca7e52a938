namespace Hoistcraft.Engine.Raylib;

/// <summary>
/// Frame, draw, update and physics times of a window run (ms), summed for the means and each frame kept
/// for the percentiles of the development build's closing line.
/// </summary>
internal sealed class FrameTimeLog
{
    private float[] frames = new float[4096];
    private float[] allocations = new float[4096];
    private double sumFrameMs, sumDrawMs, sumLogicMs, sumPhysicsMs, sumUiMs;
    private long sumAllocated;

    public int Count { get; private set; }

    public void Add(double frameMs, double drawMs, double logicMs, double physicsMs)
    {
        // Doubling keeps the growth to a handful of copies over a long run, none on most frames.
        if (Count == frames.Length) Array.Resize(ref frames, frames.Length * 2);
        frames[Count++] = (float)frameMs;
        sumFrameMs += frameMs; sumDrawMs += drawMs; sumLogicMs += logicMs; sumPhysicsMs += physicsMs;
    }

    /// <summary>The UI's share of the draw time (ms) and the bytes the whole frame allocated, for the frame last added.</summary>
    public void AddUiAndAllocation(double uiMs, long allocatedBytes)
    {
        sumUiMs += uiMs;
        sumAllocated += allocatedBytes;
        if (Count - 1 >= allocations.Length) Array.Resize(ref allocations, frames.Length);
        if (Count > 0) allocations[Count - 1] = allocatedBytes;
    }

    /// <summary>The frame time below which <paramref name="fraction"/> of the frames fall (nearest rank), ms.</summary>
    public double Percentile(double fraction) => Percentile(frames, fraction);

    private double Percentile(float[] values, double fraction)
    {
        if (Count == 0) return 0;
        var sorted = values.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }

    public string Summary(int drawCalls, int triangles)
    {
        int n = Math.Max(1, Count);
        return FormattableString.Invariant(
            $"Frame timing over {Count} frames: {sumFrameMs / n:0.00} ms a frame ({1000 * n / Math.Max(1e-9, sumFrameMs):0} fps), p50 {Percentile(0.50):0.00} ms, p95 {Percentile(0.95):0.00} ms, p99 {Percentile(0.99):0.00} ms, draw {sumDrawMs / n:0.00} ms, update {sumLogicMs / n:0.00} ms, physics {sumPhysicsMs / n:0.00} ms, UI {sumUiMs / n:0.00} ms; allocated {sumAllocated / (double)n:0} B a frame (median {Percentile(allocations, 0.5):0} B); {drawCalls} draw calls, {triangles} triangles.");
    }
}
