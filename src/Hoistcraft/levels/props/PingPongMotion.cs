using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Levels;

/// <summary>
/// Shuttles its object back and forth between where it starts and start + <see cref="offset"/> (local space),
/// at a constant <see cref="speed"/>. Moving shape markers ride on it; keep the speed under the stage check's
/// 1.5 units per second so a placed piece can keep up with its marker.
/// </summary>
public class PingPongMotion : Component
{
    public Vector3 offset = new(2f, 0f, 0f);
    /// <summary>World units per second of scaled time.</summary>
    public float speed = 0.6f;
    /// <summary>Where along the path it starts, 0 … 1.</summary>
    public float phase;

    private Vector3 origin;
    private float travelled;

    /// <summary>The local position the run starts from.</summary>
    public Vector3 Origin => origin;

    protected override void OnCreate()
    {
        origin = Transform.LocalPosition;
        travelled = Math.Clamp(phase, 0f, 1f) * offset.Length();
    }

    protected override void OnUpdate()
    {
        float length = offset.Length();
        if (length <= 0f || speed <= 0f) return;
        travelled = (travelled + speed * Time.DeltaTime) % (2f * length);
        Transform.LocalPosition = origin + offset * (PositionOnPath(travelled, length) / length);
    }

    /// <summary>Distance from the start for a path walked forth and back: 0 → length → 0.</summary>
    public static float PositionOnPath(float travelled, float length)
    {
        float t = travelled % (2f * length);
        return t <= length ? t : 2f * length - t;
    }
}
