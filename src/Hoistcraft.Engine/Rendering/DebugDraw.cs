using System.Numerics;

namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// Lines drawn for one frame in a development build (colliders, contacts, joints).
/// Producers add while <see cref="Enabled"/>; the window host draws and clears them each frame.
/// </summary>
public static class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Vector4 Color);

    private static readonly List<Line> lines = new();

    /// <summary>Toggled by a key in development builds.</summary>
    public static bool Enabled { get; set; }

    public static IReadOnlyList<Line> Lines => lines;

    public static void AddLine(Vector3 from, Vector3 to, Vector4 color)
    {
        if (Enabled) lines.Add(new Line(from, to, color));
    }

    public static void Clear() => lines.Clear();
}
