/*
 * Checks Extent's number, quaternion and curve helpers against values worked out by hand, and its
 * scene helpers on a small object tree. Quaternion tests build rotations with AroundZ and compare
 * them through Near. Only SceneHelpers needs a host, which it steps before looking at what was
 * removed.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Tests.Gameplay;

public sealed class ExtentTests
{
    /// <summary>
    /// The last row is a quarter of the way from -2 to 2, hence 0.25; the inverted row is halfway
    /// from 10 down to -10, hence 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 100f, 50f)]
    [InlineData(15f, 0f, 10f, 0f, 100f, 150f)]   // not clamped
    [InlineData(2f, 0f, 4f, 10f, -10f, 0f)]      // inverted target range
    [InlineData(-1f, -2f, 2f, 0f, 1f, 0.25f)]
    public void RemapIsLinearAndUnclamped(float from, float fromMin, float fromMax, float toMin, float toMax, float expected)
        => Assert.Equal(expected, Extent.Remap(from, fromMin, fromMax, toMin, toMax), 4);

    private static readonly Quaternion Identity = Quaternion.Identity;
    private static Quaternion AroundZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    /// <summary>
    /// Compares each component, so a quaternion and its negative differ here although they are the
    /// same rotation; the short-way test relies on that.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual)
    {
        Assert.Equal(expected.X, actual.X, 4); Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4); Assert.Equal(expected.W, actual.W, 4);
    }

    [Fact]
    public void LerpIsComponentWiseAndNotNormalised()
    {
        var q = AroundZ(90f);
        var mid = Extent.Lerp(Identity, q, 0.5f, false);
        // With Z and W of q both about 0.707, the blend is (0, 0, 0.354, 0.854), whose length is
        // about 0.92.
        Near(new Quaternion(0, 0, q.Z * 0.5f, (1 + q.W) * 0.5f), mid);
        Assert.True(mid.Length() < 0.99f);
    }

    [Fact]
    public void ShortWayFlipsTheFarHemisphere()
    {
        var far = Extent.ScalarMultiply(AroundZ(30f), -1f); // same rotation, opposite sign
        // The result carries the second input's sign, so it is the first input that gets flipped.
        // Without the flip, as in the next check, the halves cancel to zero.
        Near(AroundZ(30f), Extent.Lerp(far, AroundZ(30f), 0.5f, true));
        Near(new Quaternion(0, 0, 0, 0), Extent.Lerp(far, AroundZ(30f), 0.5f, false));
        Near(AroundZ(30f), Extent.Slerp(far, AroundZ(30f), 0.25f, true));
    }

    [Fact]
    public void SlerpFollowsTheArcAndSurvivesEqualInputs()
    {
        Near(AroundZ(45f), Extent.Slerp(Identity, AroundZ(90f), 0.5f, false));
        Near(AroundZ(30f), Extent.Slerp(Identity, AroundZ(90f), 1f / 3f, true));
        // sin θ = 0 for equal rotations; the blend must stay a real rotation
        var same = Extent.Slerp(AroundZ(10f), AroundZ(10f), 0.7f, true);
        Assert.False(float.IsNaN(same.W));
        Near(AroundZ(10f), same);
    }

    [Fact]
    public void ScalarMultiplyAndAdd()
    {
        // The inputs are not unit length, so any normalising inside the helpers would show.
        Near(new Quaternion(2, 4, 6, 8), Extent.ScalarMultiply(new Quaternion(1, 2, 3, 4), 2f));
        Near(new Quaternion(1, 3, 5, 7), Extent.Add(new Quaternion(1, 2, 3, 4), new Quaternion(0, 1, 2, 3)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 5f, 2f + 3f)]     // line midpoint y 2, peak 3 above it
    [InlineData(1f, 10f, 4f)]
    [InlineData(1.5f, 10f, 4f - 9f)]    // x clamped at the end, the arc keeps going down
    [InlineData(-0.5f, 0f, 0f - 9f)]
    public void ParabolaClampsTheLineButNotTheArc(float t, float x, float y)
    {
        // The expected arc height is 4 * 3 * t * (1 - t): 3 at t = 0.5, and -9 at both 1.5 and
        // -0.5.
        var p = Extent.Parabola(new Vector3(0, 0, 1), new Vector3(10, 4, 3), 3f, t);
        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
        Assert.Equal(1f + 2f * Math.Clamp(t, 0f, 1f), p.Z, 4);
    }

    [Fact]
    public void SceneHelpers()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var a = new SceneObject("a"); a.Transform.SetParent(root.Transform);
        var b = new SceneObject("b"); b.Transform.SetParent(root.Transform);
        a.Transform.Position = new Vector3(0.1f, 0, 0);

        Assert.True(Extent.IsCloseTo(a, Vector3.Zero, 0.1f));  // inclusive at the limit
        Assert.False(Extent.IsCloseTo(a, Vector3.Zero, 0.099f));

        a.AddComponent<Marker>();
        // With false, an object that already has the component is skipped: a stays at one and b
        // gains one. With true, a gets a second.
        Extent.AddComponentToCollection<Marker>(new[] { a, b }, false);
        Assert.Single(a.GetComponents<Marker>());
        Assert.Single(b.GetComponents<Marker>());
        Extent.AddComponentToCollection<Marker>(new[] { a }, true);
        Assert.Equal(2, a.GetComponents<Marker>().Count);

        // One component goes per object: a drops from two to one, b from one to none, and root,
        // which has none, is accepted.
        Extent.RemoveComponentToCollection<Marker>(new[] { a, b, root });
        host.Step();
        Assert.Single(a.GetComponents<Marker>());
        Assert.Empty(b.GetComponents<Marker>());

        Extent.ClearTransform(root.Transform);
        host.Step();
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.False(root.IsDestroyed);

        // A single item makes the random pick predictable.
        Assert.Equal(7, Extent.GetRandomItem(new[] { 7 }));
        Assert.Throws<ArgumentException>(() => Extent.GetRandomItem(Array.Empty<int>()));
    }

    /// <summary>
    /// Empty, used just to be counted.
    /// </summary>
    private sealed class Marker : Component { }
}
