using Hoistcraft.Engine.Platform;

namespace Hoistcraft.Engine.Raylib;

/// <summary>
/// How much a scene load stalls the window: after each scene loads, the longest of its first
/// <see cref="FramesWatched"/> frame intervals (load, first steps, uploads, first draws) goes to the development log.
/// </summary>
internal sealed class LoadHitchLog
{
    public const int FramesWatched = 30;
    private string? scene;
    private int seen;
    private double longestMs;

    public void SceneLoaded(string name)
    {
        scene = name;
        seen = 0;
        longestMs = 0;
    }

    /// <summary>One frame interval in milliseconds: the one that ended with the load's frame first.</summary>
    public void Frame(double ms)
    {
        if (scene == null) return;
        longestMs = Math.Max(longestMs, ms);
        if (++seen < FramesWatched) return;
        Log.Info(FormattableString.Invariant($"Scene '{scene}' loaded: longest of its first {FramesWatched} frames {longestMs:0.0} ms."));
        scene = null;
    }
}
