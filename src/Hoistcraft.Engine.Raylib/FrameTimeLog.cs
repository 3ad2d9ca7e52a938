namespace Hoistcraft.Engine.Raylib;

/// <summary>
/// Frame, draw, update and physics times of a window run (ms), summed for the means and each frame kept
/// for the percentiles of the development build's closing line.
/// </summary>
internal sealed class FrameTimeLog
{
    private float[] frames = new float[4096];
    private double sumFrameMs, sumDrawMs, sumLogicMs, sumPhysicsMs;

    public int Count { get; private set; }

    public void Add(double frameMs, double drawMs, double logicMs, double physicsMs)
    {
        // Doubling keeps the growth to a handful of copies over a long run, none on most frames.
        if (Count == frames.Length) Array.Resize(ref frames, frames.Length * 2);
        frames[Count++] = (float)frameMs;
        sumFrameMs += frameMs; sumDrawMs += drawMs; sumLogicMs += logicMs; sumPhysicsMs += physicsMs;
    }

    /// <summary>The frame time below which <paramref name="fraction"/> of the frames fall (nearest rank), ms.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        var sorted = frames.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(fraction * Count) - 1;
        return sorted[Math.Clamp(rank, 0, Count - 1)];
    }

    public string Summary(int drawCalls, int triangles)
    {
        int n = Math.Max(1, Count);
        return FormattableString.Invariant(
            $"Frame timing over {Count} frames: {sumFrameMs / n:0.00} ms a frame ({1000 * n / Math.Max(1e-9, sumFrameMs):0} fps), p50 {Percentile(0.50):0.00} ms, p95 {Percentile(0.95):0.00} ms, p99 {Percentile(0.99):0.00} ms, draw {sumDrawMs / n:0.00} ms, update {sumLogicMs / n:0.00} ms, physics {sumPhysicsMs / n:0.00} ms; {drawCalls} draw calls, {triangles} triangles.");
    }
}
