using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Levels;

/// <summary>A shark circling in the deadly water: turns about the world up axis through a centre point.</summary>
public sealed class Shark : Component
{
    public Transform? locationToRotateAround;
    /// <summary>Full circles per second.</summary>
    public float cyclesPerSecond = 0.1f;

    protected override void OnUpdate()
    {
        if (locationToRotateAround == null) return;
        RotateAround(Transform, locationToRotateAround.Position, cyclesPerSecond * 360f * Time.DeltaTime);
    }

    /// <summary>Turns <paramref name="t"/> by <paramref name="degrees"/> about the vertical line through <paramref name="centre"/>.</summary>
    internal static void RotateAround(Transform t, Vector3 centre, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
        t.SetPositionAndRotation(centre + Vector3.Transform(t.Position - centre, q), q * t.Rotation);
    }
}
