using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Levels;

/// <summary>Where the left edge of the screen meets the play plane, for vehicles and people that come in from there.</summary>
public static class ScreenEdge
{
    /// <summary>
    /// The world point at the screen position (0, screen height ÷ 2), as deep in front of the main camera as the
    /// camera is from z = 0; false without a camera.
    /// </summary>
    public static bool TryLeftEdge(out Vector3 point)
    {
        var cam = Camera.Main;
        if (cam == null) { point = default; return false; }
        point = cam.ScreenToWorldPoint(new Vector3(0f, Screen.Height * 0.5f, MathF.Abs(cam.Transform.Position.Z)));
        return true;
    }
}
