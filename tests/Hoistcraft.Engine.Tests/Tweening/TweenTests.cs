/*
 * Checks tweens of transforms, materials and plain values against positions worked out by hand. A
 * test creates a tween through an extension-style call or Tweens.To, chains its options, steps the
 * host for a stretch of time and compares the value, the completion count or the number of active
 * tweens. Linear easing is set where a midpoint has to be easy to calculate. The later tests cover
 * ways of ending early: kills, destroyed targets, failing setters and loops of no length.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.Tweening;

namespace Hoistcraft.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    // 1/50 s frames so tween times fall exactly on frame boundaries.
    private readonly HeadlessHost host = new() { FrameDelta = 0.02f };
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance, since repeated single-precision steps seldom land on the exact value.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void MoveReachesEndAtItsDurationAfterDelayAndCompletesOnce()
    {
        var t = new SceneObject("Mover").Transform;
        int completed = 0;
        t.MoveTo(new Vector3(10, 0, 0), 1f).SetDelay(0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);
        // The delay uses up this half second, so the object has not moved. After the next half it
        // is midway at 5, and after the third at 10.
        host.StepSeconds(0.5f);
        AssertNear(Vector3.Zero, t.Position);
        host.StepSeconds(0.5f);
        Assert.InRange(t.Position.X, 4.9f, 5.1f);
        host.StepSeconds(0.5f);
        AssertNear(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(1, completed);
        // More frames show that the callback does not run twice and that the finished tween has
        // been removed.
        host.Step(10);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        var t = new SceneObject("Mover").Transform;
        t.LocalMoveTo(new Vector3(0, 4, 0), 0.2f).SetDelay(0.2f).SetEase(Ease.Linear);
        t.LocalPosition = new Vector3(0, 2, 0); // moved during the delay
        // 0.2 s of delay and half of the 0.2 s move: from 2 to 4 that gives 3. A start value read
        // at creation would have been 0 and given 2.
        host.StepSeconds(0.3f);
        Assert.InRange(t.LocalPosition.Y, 2.9f, 3.1f);
    }

    /// <summary>
    /// Columns are ease, input and expected output. InOutCubic at 0.75, for example, is 1 - 0.5³ /
    /// 2 = 0.9375.
    /// </summary>
    public static TheoryData<Ease, float, float> EaseMidpoints => new()
    {
        { Ease.Linear, 0.5f, 0.5f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.75f, 0.9375f },
    };

    [Theory]
    [MemberData(nameof(EaseMidpoints))]
    public void EasesHitKnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne_AndBackOvershoots()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
        // The Back eases leave the 0 to 1 range on purpose, so code that uses an eased value
        // cannot rely on that range.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.Equal(Ease.OutQuad, Tween.DefaultEase);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        var t = new SceneObject("Mover").Transform;
        t.MoveTo(new Vector3(1, 0, 0), 1f);
        host.StepSeconds(0.5f);
        // OutQuad at half time gives 1 - 0.5² = 0.75, where linear would give 0.5.
        Assert.InRange(t.Position.X, 0.74f, 0.76f);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 5f)]   // third loop, half way from the start again
    [InlineData(LoopType.Yoyo, 1.5f, 5f)]      // second loop runs backwards
    [InlineData(LoopType.Yoyo, 2.0f, 0f)]      // back at the start after two loops
    [InlineData(LoopType.Incremental, 2.5f, 25f)] // each loop adds the same change
    public void LoopsRepeatByType(LoopType type, float seconds, float expectedX)
    {
        var t = new SceneObject("Mover").Transform;
        // Four loops last four seconds, so the tween is still running at every time checked.
        t.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(4, type);
        host.StepSeconds(seconds);
        // One frame moves the object by 0.2, so a tolerance of 0.15 still catches an error of a
        // whole frame.
        Assert.InRange(t.Position.X, expectedX - 0.15f, expectedX + 0.15f);
    }

    [Fact]
    public void FiniteLoopsCompleteAtTheEndOfTheLastLoop_ForeverNeverCompletes()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        int aDone = 0, bDone = 0;
        // Three loops of 0.2 s end at 0.6 s, between the checks at 0.5 s and 0.7 s.
        a.MoveTo(new Vector3(1, 0, 0), 0.2f).SetLoops(3, LoopType.Yoyo).OnComplete(() => aDone++);
        // A loop count of -1 repeats without end.
        b.MoveTo(new Vector3(1, 0, 0), 0.2f).SetLoops(-1).OnComplete(() => bDone++);
        host.StepSeconds(0.5f);
        Assert.Equal(0, aDone);
        host.StepSeconds(0.2f);
        Assert.Equal(1, aDone);
        AssertNear(new Vector3(1, 0, 0), a.Position); // odd loop count ends at the end value
        host.StepSeconds(5f);
        Assert.Equal(0, bDone);
        Assert.True(Tweens.IsTweening(b));
    }

    [Fact]
    public void IncrementalSpinKeepsTurningBySameStep()
    {
        var t = new SceneObject("Spinner").Transform;
        t.RotateTo(new Vector3(0, 0, -5), 0.2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        host.StepSeconds(2f); // ten loops
        // Ten loops of -5 degrees add up to -50. Signed is needed because the angle may be read as
        // 310.
        Assert.Equal(-50f, Euler.Signed(t.EulerAngles.Z), 1);
    }

    [Fact]
    public void RotateToTakesTheShortWayAndRotateByTheFullWay()
    {
        var a = new SceneObject("A").Transform;
        a.EulerAngles = new Vector3(0, 350, 0);
        // The short way from 350 to 10 is 20 degrees through 0, so the midpoint is 0; the long way
        // round would pass 180.
        a.RotateTo(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var b = new SceneObject("B").Transform;
        b.RotateBy(new Vector3(0, 0, 360), 1f).SetEase(Ease.Linear);
        host.StepSeconds(0.5f);
        Assert.Equal(0f, Euler.Signed(a.EulerAngles.Y), 0);
        // Start and end of a full turn look the same, so only this midpoint shows that b turned at
        // all.
        Assert.Equal(180f, b.EulerAngles.Z, 0);
        host.StepSeconds(0.5f);
        Assert.Equal(10f, a.EulerAngles.Y, 1);
        Assert.Equal(0f, Euler.Signed(b.EulerAngles.Z), 1);
    }

    [Fact]
    public void UnscaledTweensRunWhileTimeIsStopped()
    {
        var scaled = new SceneObject("Scaled").Transform;
        var unscaled = new SceneObject("Unscaled").Transform;
        scaled.ScaleTo(2f, 0.5f);
        // SetUpdate(true) makes this tween follow unscaled time.
        unscaled.ScaleTo(2f, 0.5f).SetUpdate(true);
        Time.TimeScale = 0f;
        host.StepSeconds(1f);
        AssertNear(Vector3.One, scaled.LocalScale);
        AssertNear(new Vector3(2f), unscaled.LocalScale);
    }

    [Fact]
    public void KillStopsWithOrWithoutCompleting()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B").Transform;
        int aDone = 0, bDone = 0;
        a.MoveTo(new Vector3(4, 0, 0), 1f).OnComplete(() => aDone++);
        var tb = b.MoveTo(new Vector3(4, 0, 0), 1f).OnComplete(() => bDone++);
        host.StepSeconds(0.2f);
        // Returns how many tweens were killed. Without completion the object stays where it is and
        // the callback is not run.
        Assert.Equal(1, Tweens.Kill(a));
        // With completion the value jumps to its end and the callback runs.
        tb.Kill(complete: true);
        var aStopped = a.Position;
        host.StepSeconds(1f);
        Assert.Equal(aStopped, a.Position);
        Assert.Equal(0, aDone);
        AssertNear(new Vector3(4, 0, 0), b.Position);
        Assert.Equal(1, bDone);
        Assert.False(tb.IsActive);
    }

    [Fact]
    public void KillBySceneObjectReachesItsTransformsTweens()
    {
        var o = new SceneObject("A");
        o.Transform.MoveTo(Vector3.One, 1f);
        o.Transform.ScaleTo(2f, 1f);
        // The tweens belong to the transform, yet killing by its scene object must find both.
        Assert.Equal(2, Tweens.Kill(o));
        Assert.False(Tweens.IsTweening(o.Transform));
    }

    [Fact]
    public void TweenOfADestroyedTargetEndsQuietly()
    {
        var o = new SceneObject("Doomed");
        var m = new Material(Color.White);
        int done = 0;
        o.Transform.MoveTo(Vector3.One, 0.5f).OnComplete(() => done++);
        // A material is not part of the scene object, so the link is what ends this tween along
        // with it.
        m.ColorTo(Color.Red, 0.5f).SetLink(o).OnComplete(() => done++);
        // Three frames are 0.06 s, so both tweens are still under way when the object is
        // destroyed.
        host.Step(3);
        EngineObject.Destroy(o);
        host.StepSeconds(1f);
        Assert.Equal(0, done);
        Assert.Empty(host.Engine.Errors);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void MaterialColourAndFadeReachTheirEnds()
    {
        var m = new Material(new Color(1, 1, 1));
        m.ColorTo(new Color(0, 0.5f, 1), 0.4f);
        // Runs past the 0.4 s duration, so the end colour must be set exactly and not merely
        // approached.
        host.StepSeconds(0.5f);
        Assert.Equal(new Color(0, 0.5f, 1), m.Color);
        m.FadeTo(0.25f, 0.2f);
        host.StepSeconds(0.3f);
        // The fade changes alpha only; the red, green and blue of the earlier tween stay.
        Assert.Equal(new Color(0, 0.5f, 1, 0.25f), m.Color);
    }

    [Fact]
    public void GenericTweenDrivesAnyValue_AndAFailingSetterStopsOnlyItself()
    {
        float v = 0;
        Tweens.To(() => v, x => v = x, 8f, 0.4f).SetEase(Ease.Linear);
        // The exception must be logged and must not keep the first tween from reaching 8.
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 0.4f);
        host.StepSeconds(0.2f);
        Assert.InRange(v, 3.9f, 4.1f);
        host.StepSeconds(0.3f);
        Assert.Equal(8f, v);
        Assert.True(host.LogContains("boom"));
    }

    [Fact]
    public void ZeroDurationForeverLoopDoesNotHangTheFrame()
    {
        float v = 0;
        Tweens.To(() => v, x => v = x, 1f, 0f).SetLoops(-1, LoopType.Incremental);
        host.Step(5);
        // Loops of no length could repeat endlessly within a frame, so each frame runs just one:
        // five frames add 1 five times.
        Assert.Equal(5f, v);
    }
}
