using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Levels;

/// <summary>The bobbing boat body: rises and falls on the water and rocks gently fore and aft.</summary>
public sealed class BoatView : Component
{
    /// <summary>Bobs per second, in radians of the sine.</summary>
    public float frequency = 2f;
    /// <summary>Height of the bob (world units).</summary>
    public float amplitude = 0.05f;
    public float forwardFrequency = 1.5f;
    /// <summary>How far the forward vector dips (its y).</summary>
    public float forwardAmplitude = 0.03f;
    public Vector3 initialPosition;

    protected override void OnCreate() => initialPosition = Transform.LocalPosition;

    protected override void OnEnable() => UpdateService.Instance?.AddOnUpdateHandler(Bob, false);

    protected override void OnDisable() => UpdateService.Instance?.RemoveOnUpdateHandler(Bob, false);

    private void Bob()
    {
        float time = Time.GameTime;
        var t = Transform;
        t.LocalPosition = new Vector3(initialPosition.X, MathF.Sin(time * frequency) * amplitude, initialPosition.Z);
        Rock(t, time, forwardFrequency, forwardAmplitude);
    }

    /// <summary>Dips the forward vector by sin(time × frequency) × amplitude, keeping its heading.</summary>
    internal static void Rock(Transform t, float time, float frequency, float amplitude)
    {
        var f = t.Forward;
        var rocked = new Vector3(f.X, MathF.Sin(time * frequency) * amplitude, f.Z);
        if (rocked.LengthSquared() > 1e-8f) t.Forward = rocked;
    }
}
