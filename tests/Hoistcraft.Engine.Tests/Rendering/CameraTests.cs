/*
 * Checks the camera's mapping between world and pixels, the choice of main camera, how long render
 * settings last, and frustum rejection of boxes. Both classes run on a headless host of 540 by 960
 * pixels, and the expected screen positions follow from that size. The host is built anew for each
 * test and must exist before scene objects are made.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(string name = "Cam", string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        // Ten units back along z and unrotated, so the world origin lies straight ahead at depth
        // 10.
        o.Transform.Position = new Vector3(0, 0, -10);
        return o.AddComponent<Camera>();
    }

    [Fact]
    public void WorldAxesLandOnScreenAsTheConventionSays()
    {
        var cam = MakeCamera();
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // The centre is half the screen size, 540 / 2 = 270 and 960 / 2 = 480, and Z carries the
        // distance ahead of the camera in world units.
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > 270f, "+x shows to the right");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y < 480f, "+y shows up (pixel y grows down)");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -20)).Z < 0, "behind the camera has negative depth");
    }

    [Theory]
    [InlineData(false, 10f, 200f, 3f)]
    [InlineData(false, 55f, 900f, 25f)]
    [InlineData(true, 0f, 0f, 7f)]
    public void ScreenAndWorldPointsRoundTrip(bool orthographic, float x, float y, float depth)
    {
        var cam = MakeCamera();
        cam.Orthographic = orthographic;
        // Turned about two axes, so a swapped axis or a wrong sign cannot cancel out on the way
        // back.
        cam.Transform.Rotation = Euler.ToQuaternion(20, 30, 0);
        var world = cam.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(depth, back.Z, 2);
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Measured from the ray's own origin, so the check holds wherever the ray starts, in
        // either projection.
        var along = ray.GetPoint(Vector3.Distance(ray.Origin, world));
        Assert.True(Vector3.Distance(along, world) < 1e-2f, $"ray misses: {along} vs {world}");
    }

    [Fact]
    public void MainIsTheTaggedEnabledCameraElseTheFirst()
    {
        var first = MakeCamera("First");
        var tagged = MakeCamera("Tagged", "MainCamera");
        // The tag wins although the other camera was created earlier.
        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        // Deactivating the object counts like disabling the camera, and with no candidate left the
        // result is null.
        first.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void RenderSettingsStartFromTheSceneEachLoad()
    {
        host.Engine.RegisterScene("Foggy", _ => new SceneObject("Look").AddComponent<SceneLighting>().FogStartDistance = 5f);
        host.Engine.RegisterScene("Plain", _ => { });
        host.Engine.LoadSceneNow("Foggy");
        Assert.Equal(5f, RenderSettings.FogStartDistance);
        RenderSettings.FogStartDistance = 9f; // changed at run time, kept within the scene
        host.Step(3);
        Assert.Equal(9f, RenderSettings.FogStartDistance);
        host.Engine.LoadSceneNow("Plain");
        // A scene without SceneLighting gets the default of 25; neither the 5 of the previous
        // scene nor the 9 set at run time carries over.
        Assert.Equal(25f, RenderSettings.FogStartDistance);
    }
}

public sealed class FrustumTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 0f, true)]        // straight ahead
    [InlineData(0f, 0f, -20f, false)]     // behind the camera
    [InlineData(40f, 0f, 0f, false)]      // far to the right
    [InlineData(0f, 0f, 2000f, false)]    // beyond the far clip
    [InlineData(4.5f, 0f, 0f, true)]      // partly in view at the edge
    public void BoxesOutsideTheViewAreRejected(float x, float y, float z, bool visible)
    {
        var o = new SceneObject("Cam");
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        // System.Numerics multiplies row vectors from the left, so the view matrix comes first;
        // the reverse order would give wrong planes.
        var f = Frustum.FromViewProjection(cam.ViewMatrix * cam.ProjectionMatrix(cam.Aspect));
        var c = new Vector3(x, y, z);
        // The box reaches one unit either way from c. At x = 4.5 it spans 3.5 to 5.5, and touching
        // the view with its inner part is enough.
        Assert.Equal(visible, f.Intersects(c - Vector3.One, c + Vector3.One));
    }
}
