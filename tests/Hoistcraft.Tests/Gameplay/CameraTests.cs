using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() { CameraTuning.Reset(); host.Dispose(); }

    [Theory]
    [InlineData(0.02f, 0.06f)]   // 3 × 0.02: six per cent of the way per step
    [InlineData(1f / 3f, 1f)]    // a long step lands on the target
    [InlineData(0f, 0f)]
    public void FollowClosesAShareOfTheDistance(float dt, float share)
    {
        var p = CameraFollow.Approach(Vector3.Zero, new Vector3(10, -20, 5), 3f, dt);
        Assert.Equal(new Vector3(10, -20, 5) * share, p);
    }

    [Fact]
    public void AdaptableFieldOfViewFollowsTheScreenShape()
    {
        Assert.Equal(30f * 1.7777778f / 0.5625f, AdaptableCamera.FovFor(30f, 1080, 1920), 3);
        Assert.Equal(30f, AdaptableCamera.FovFor(30f, 1920, 1080), 3);
    }
}
