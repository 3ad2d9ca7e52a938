using System.Numerics;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

public class DroneSteeringTests
{
    // Pixel drag (screen y down) → expected velocity change with the drone's default clamps.
    public static TheoryData<float, float, float, float> Drags => new()
    {
        { 500, 0, 3f, 0f },       // 5 before clamping → capped at the maximum
        { 5, 0, 0.1f, 0f },       // 0.05 → raised to the minimum
        { 0, 0, 0f, 0f },         // finger at its start point adds nothing
        { 0, -300, 0f, 3f },      // dragging up the screen flies up
        { 30, 40, 0.3f, -0.4f },  // inside the band: unchanged, y flipped
        { -0.1f, 0, -0.1f, 0f },  // the slightest movement still adds the minimum
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void DragIsClampedBetweenMinimumAndMaximum(float dx, float dy, float vx, float vy)
    {
        var v = DroneSteering.DragToVelocity(new Vector2(dx, dy), joystickRadius: 0.01f, minMoveSpeed: 0.1f, maxMoveSpeed: 3f);
        Assert.Equal(vx, v.X, 4);
        Assert.Equal(vy, v.Y, 4);
        Assert.Equal(0f, v.Z);
    }

    [Fact]
    public void MovingRightAtTwoUnitsPerSecondTiltsByMinusEightDegrees()
    {
        Assert.Equal(-8f, DroneSteering.TiltDegrees(2f * 0.02f, 0.02f), 4);
    }
}
