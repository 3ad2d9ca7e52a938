using System.Numerics;

namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// Lines drawn for one frame in a development build (colliders, contacts, joints).
/// Producers add while <see cref="Enabled"/>; the window host draws and clears them each frame.
/// </summary>
public static class DebugDraw
{
    public readonly record struct Line(Vector3 From, Vector3 To, Vector4 Color);

    private static readonly EngineLocal<List<Line>> lines = new(EngineLifetime.Run, () => new());
    private static readonly EngineLocal<bool> enabled = new();

    /// <summary>Toggled by a key in development builds.</summary>
    public static bool Enabled { get => enabled.Value; set => enabled.Value = value; }

    public static IReadOnlyList<Line> Lines => lines.Value;

    public static void AddLine(Vector3 from, Vector3 to, Vector4 color)
    {
        if (Enabled) lines.Value.Add(new Line(from, to, color));
    }

    public static void Clear() => lines.Value.Clear();
}
