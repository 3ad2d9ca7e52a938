/*
 * Steps particle effects and fireworks through time on a headless host with frames of 0.02
 * seconds, and checks how many particles live and whether the effect is still emitting or playing.
 * Those two states differ: an effect stops emitting at once but counts as playing until its last
 * particle has died. Effects come from Make with automatic play off, so a test decides when they
 * begin.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.Rendering;

public sealed class ParticleTests : IDisposable
{
    private readonly HeadlessHost host = new() { FrameDelta = 0.02f };
    public void Dispose() => host.Dispose();

    private static ParticleEffect Make(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        var e = o.AddComponent<ParticleEffect>();
        // A fixed seed and no variation make lifetimes and counts repeatable, which the numeric
        // ranges below depend on.
        e.PlayOnAwake = false; e.Seed = 7; e.Variation = 0f;
        return e;
    }

    [Fact]
    public void BurstLivesItsLifetimeFallsWithGravityAndFades()
    {
        var e = Make("Burst");
        e.BurstCount = 30; e.StartLifetime = 1f; e.StartSpeed = 0f; e.GravityModifier = 1f;
        e.Play();
        host.Step();
        Assert.Equal(30, e.ParticleCount);
        Assert.True(e.IsPlaying);
        host.StepSeconds(0.5f);
        var p = e.Particles[0];
        Assert.True(p.Position.Y < -0.5f, "gravity pulls down");
        // Just over half of the one-second life has passed, so a steady fade leaves alpha near
        // 0.5.
        Assert.InRange(e.ColorOf(p).A, 0.3f, 0.7f);
        host.StepSeconds(0.6f);
        // By now about 0.02 + 0.5 + 0.6 = 1.12 seconds have passed, more than the lifetime of 1.
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void RateEmitsWhileLoopingAndStopLetsParticlesLiveOut()
    {
        var e = Make("Stream");
        e.BurstCount = 0; e.RateOverTime = 50; e.Looping = true; e.Duration = 0.5f; e.StartLifetime = 0.5f;
        e.Play();
        host.StepSeconds(2f);
        // 50 particles a second, each living 0.5 seconds, settle at about 25. Two seconds is four
        // times the duration, so without looping the count would be zero.
        Assert.InRange(e.ParticleCount, 20, 30);
        e.Stop();
        Assert.False(e.IsEmitting);
        Assert.True(e.IsPlaying);
        host.StepSeconds(0.6f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void PlayAndStopReachChildEffects()
    {
        var root = Make("Root");
        var child = Make("Child", root.Transform);
        child.Looping = true; child.RateOverTime = 10;
        root.Play();
        Assert.True(child.IsEmitting);
        // Clearing takes effect inside the call: the child's count is checked without another
        // step.
        root.Stop(clear: true);
        Assert.False(child.IsEmitting);
        Assert.Equal(0, child.ParticleCount);
    }

    [Fact]
    public void StopBeforeTheFirstFrameOverridesPlayOnAwake()
    {
        var e = Make("Quiet");
        e.PlayOnAwake = true; e.Looping = true; e.RateOverTime = 20;
        // Automatic play waits for the first frame, so a stop issued before it must cancel the
        // pending start.
        e.Stop();
        host.StepSeconds(0.5f);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void FireworksBurstThenRemoveThemselves()
    {
        var f = Fireworks.Launch(new Vector3(0, 5, 0));
        host.StepSeconds(0.1f);
        var sparks = f.GetComponent<ParticleEffect>()!;
        Assert.True(sparks.ParticleCount > 0);
        Assert.True(f.IsPlaying);
        host.StepSeconds(4f);
        Assert.True(f.IsDestroyed);
        Assert.Null(SceneObject.Find("Fireworks"));
    }

    [Fact]
    public void FireworksStoppedWhenCreatedWaitUntilPlayed()
    {
        var o = new SceneObject("Show");
        var f = o.AddComponent<Fireworks>();
        // Keeps the object alive while it is idle, so that it can still be played later.
        f.DestroyWhenDone = false;
        f.Stop();
        host.StepSeconds(0.5f);
        Assert.Equal(0, f.GetComponent<ParticleEffect>()!.ParticleCount);
        f.Play();
        host.StepSeconds(0.2f);
        Assert.True(f.GetComponent<ParticleEffect>()!.ParticleCount > 0);
    }
}
