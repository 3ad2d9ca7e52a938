using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Levels;

/// <summary>Turns its object about its own z axis at <see cref="RotationSpeed"/> degrees per second.</summary>
public class RotateObject : Component
{
    public float RotationSpeed;

    protected override void OnUpdate() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, RotationSpeed * Time.DeltaTime * MathF.PI / 180f);
}
