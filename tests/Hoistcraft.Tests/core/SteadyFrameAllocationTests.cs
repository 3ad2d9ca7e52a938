using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Gameplay;
using Xunit.Abstractions;

namespace Hoistcraft.Tests.core;

/// <summary>A shipped level's frames at rest: the engine's own part of each frame allocates nothing.</summary>
public sealed class SteadyFrameAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void AStartedLevelUnderAHoveringPointerCostsTheEngineNoAllocation()
    {
        using var host = new HeadlessHost();
        StoredSettings.SetInt(LevelManager.CurrentLevelKey, 2);
        Assert.True(GameEntry.Boot(host.Engine));
        Assert.True(host.StepUntil(() => host.Engine.ActiveScene.Name == "Level_1_2", 10f));
        host.StepSeconds(2f);
        host.Tap(270, 600);
        Assert.True(host.StepUntil(() => GameplayManager.Instance is { started: true }, 5f));
        // Warm-up: the HUD settles, pieces come to rest, lists reach their size and the JIT its final code.
        Hover(host, 1200);

        var meter = new FrameMeter();
        host.Engine.Meter = meter;
        Hover(host, 600);
        host.Engine.Meter = null;

        foreach (var line in meter.Allocators()) output.WriteLine(line);
        double own = meter.BytesPerFrame(FrameMeter.IsEngineOwn);
        Assert.True(own == 0, $"the engine allocated {own:0.0} B a frame:\n{string.Join("\n", meter.Allocators())}");
        Assert.Empty(host.Engine.Errors);
    }

    /// <summary>The pointer circles over the play area without pressing, one move a frame: nothing is entered or left.</summary>
    private static void Hover(HeadlessHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            float a = i * 0.1f;
            host.PointerMove(270 + 20 * MathF.Cos(a), 700 + 20 * MathF.Sin(a));
            host.Step();
        }
    }
}
