using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>Scatters the children of a row: a random local x within ±offset.x, and y and z shifted by up to ±offset.y and ±offset.z.</summary>
[Serializable]
public class OffsetRandomizer
{
    public Vector3 offset;

    public void Randomize(Transform transform, Random? random = null)
    {
        var rng = random ?? Random.Shared;
        foreach (var child in transform.Children)
        {
            var p = child.LocalPosition;
            child.LocalPosition = new Vector3(Spread(rng, offset.X), p.Y + Spread(rng, offset.Y), p.Z + Spread(rng, offset.Z));
        }
    }

    private static float Spread(Random rng, float range) => range == 0f ? 0f : (float)(rng.NextDouble() * 2.0 - 1.0) * range;
}
