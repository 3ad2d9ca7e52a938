/*
 * Loads the showcase scene from its file, plays it for 0.6 seconds without a window, and checks
 * that each kind of motion left a visible trace. Starting values are taken before stepping and
 * compared afterwards.
 */
using System.Numerics;
using Hoistcraft.Engine.Animation;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.Rendering;

/// <summary>The showcase scene file exercises the authoring surface; loading and playing it headless catches broken field names.</summary>
public sealed class ShowcaseSceneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void ShowcaseLoadsCleanAndItsMotionRuns()
    {
        FileSceneSource.Install(host.Engine);
        host.Engine.LoadSceneNow("Showcase");
        // A quaternion is a value type, so this keeps the starting rotation while the object
        // turns.
        var capsule = host.Find("Capsule")!.Transform.Rotation;
        var box = host.Find("Box")!.GetComponent<MeshRenderer>()!;
        host.StepSeconds(0.6f);
        Assert.Empty(host.Engine.Errors);
        // Bad field or asset names may be only logged, so an empty error list is not enough and
        // the log is searched too.
        Assert.DoesNotContain(host.LogLines, l => l.Contains("cannot be animated") || l.Contains("does not exist") || l.Contains("not found"));
        Assert.NotEqual(capsule, host.Find("Capsule")!.Transform.Rotation);
        Assert.True(box.SharedMaterial!.Color.A < 0.99f, "the fade tween did not run");
        Assert.Equal("Wave", host.Find("Buddy")!.GetComponent<Animator>()!.CurrentStateName);
        Assert.True(host.Find("Dirt")!.GetComponent<MeshRenderer>()!.GetBlendShapeWeight(0) > 0f);
        Assert.Equal(22f, RenderSettings.FogStartDistance);
        Assert.True(PostProcessVolume.Active.Enabled);
        Assert.Equal(Camera.Main, host.Find("Main Camera")!.GetComponent<Camera>());
    }
}
