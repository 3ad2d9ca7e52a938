/*
 * Builds a fixed, repeatable load for timing frames, and supplies the colours and the Add helper
 * that other showcase scenes use too. Register gives the engine a builder that ends in BuildBench,
 * which resets the render settings, places camera and sun, and then adds meshes, particle
 * emitters, a grain heap and a HUD. Positions, shapes and colours come from loop indices alone, so
 * each build lays out the same scene.
 */
using System.Numerics;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Showcase;

/// <summary>
/// The code-built frame-timing scene "RenderBench": 300 lit objects, 20 particle effects and 50
/// UI images. (The look-check scene "Showcase" is a scene file.)
/// </summary>
public static class ShowcaseScene
{
    public static readonly Color Coral = new(0.98f, 0.52f, 0.47f);
    public static readonly Color Mint = new(0.55f, 0.87f, 0.72f);
    public static readonly Color Sky = new(0.55f, 0.75f, 0.98f);
    public static readonly Color Butter = new(1f, 0.86f, 0.45f);
    public static readonly Color Lilac = new(0.76f, 0.64f, 0.95f);
    public static readonly Color Peach = new(1f, 0.72f, 0.55f);
    public static readonly Color Grass = new(0.72f, 0.88f, 0.6f);

    /// <summary>Registers the scene unless the engine already knows it (a scene file takes over).</summary>
    public static void Register(GameEngine engine)
    {
        if (!engine.HasScene("RenderBench")) engine.RegisterScene("RenderBench", _ => BuildBench());
    }

    /// <summary>
    /// Creates an object with a mesh renderer and a flat-coloured material named after it. Position
    /// and scale are local, so they are relative to the parent when one is given and to the world
    /// otherwise. No collider is added; callers that need physics attach their own.
    /// </summary>
    public static SceneObject Add(string name, string mesh, Color color, Vector3 position, Vector3 scale, bool shadow = true, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.MeshName = mesh;
        // Each object gets its own material, so setting data on one, as the heap does with its
        // grains, leaves the others alone.
        r.SharedMaterial = new Material(color, name);
        r.CastShadows = shadow;
        return o;
    }

    private static void CameraAndLight(Vector3 cameraPosition, Vector3 lookAt, float fov = 50f)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = cameraPosition;
        cam.Transform.LookAt(lookAt);
        cam.AddComponent<Camera>().FieldOfView = fov;
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();
    }

    private static void BuildBench()
    {
        // Resetting first keeps settings left by an earlier scene from affecting the timing.
        RenderSettings.Reset();
        CameraAndLight(new Vector3(0, 14f, -22f), new Vector3(0, 0, 4f), 55f);
        Add("Ground", "Plane", Grass, Vector3.Zero, new Vector3(4, 1, 6), shadow: false);
        string[] shapes = { "RoundedBox:0.1", "Sphere", "Capsule", "Cylinder", "Cone", "Box" };
        Color[] colors = { Coral, Mint, Sky, Butter, Lilac, Peach };
        for (int i = 0; i < 300; i++)
        {
            // The grid has 20 columns and 15 rows. Piece 47 has x = 7 and z = 2, so it stands at
            // (-2.5, 1.2, -3.6) as a Box in Butter.
            int x = i % 20, z = i / 20;
            Add("Piece" + i, shapes[i % shapes.Length], colors[(i / 3) % colors.Length], new Vector3(-9.5f + x, 0.6f + (i % 3) * 0.3f, -6 + z * 1.2f), new Vector3(0.6f, 0.6f, 0.6f));
        }
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Effect" + i);
            o.Transform.Position = new Vector3(-9.5f + i, 3f, 4f);
            var pe = o.AddComponent<ParticleEffect>();
            // At 30 particles a second living one second each, an emitter levels off near 30 live
            // particles, or about 600 for all 20.
            pe.Looping = true; pe.RateOverTime = 30; pe.BurstCount = 0; pe.StartLifetime = 1f; pe.Shape = EmitterShape.Cone;
            pe.StartColor = colors[i % colors.Length]; pe.EndColor = pe.StartColor.WithAlpha(0);
        }
        // A heap drawn from a point array, as a dirt volume hands its grains to its material.
        var heap = Add("Heap", "Box", new Color(0.72f, 0.55f, 0.4f), new Vector3(0, 0.5f, -9f), Vector3.One, shadow: false);
        var grains = new List<System.Numerics.Vector4>();
        for (int i = 0; i < 40; i++)
        {
            // The square root spreads the grains evenly over a disc as the angle turns. Grain 0
            // sits at the centre at height 0.55; grain 39 has a radius of about 0.75 and a height
            // of about 0.33.
            float a = i * 2.4f, r = 0.12f * MathF.Sqrt(i);
            grains.Add(new System.Numerics.Vector4(MathF.Cos(a) * r, 0.25f + 0.3f * (1 - r), -9f + MathF.Sin(a) * r, 0));
        }
        heap.GetComponent<MeshRenderer>()!.SharedMaterial!.SetVectorArray("_Positions", grains);
        var canvas = UiFactory.Canvas("HUD");
        for (int i = 0; i < 50; i++)
        {
            // Five columns 220 apart and ten rows 90 apart: image 0 is at (-440, 860) and image 49
            // at (440, 50).
            var pos = new Vector2(-440 + (i % 5) * 220, 860 - (i / 5) * 90);
            UiFactory.Image("Quad" + i, canvas, new Vector2(190, 70), colors[i % colors.Length], 24f, pos);
        }
    }
}
