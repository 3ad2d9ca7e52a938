using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Levels;

/// <summary>A wobble in x and z, one step per <see cref="Shake"/> call (wired to scene events).</summary>
public class ObjectShake : Component
{
    public float speed = 1f;
    public float amount = 1f;

    public void Shake()
    {
        float d = MathF.Sin(Time.GameTime * speed) * amount;
        Transform.Position += new Vector3(d, 0f, d);
    }
}
