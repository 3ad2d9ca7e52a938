/*
 * Builds two test scenes out of plain constructor calls. Register stores a builder under each
 * scene name, and the builder runs when the engine asks for that scene. Each builder resets the
 * render settings, places the camera and sun through CameraAndLight, then adds meshes through Add
 * and sets up effects, sprites and text by hand. Positions come from constants and loop indices
 * alone, so the layout is the same on each run.
 */
using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Raylib.Showcase;

/// <summary>
/// Code-built look-check scenes: "Showcase" (every primitive, material, light, fog, shadows,
/// particles, text and sprites) and "RenderBench" (300 lit objects and 20 effects) for frame timing.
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

    /// <summary>Registers the scenes unless the engine already knows them (a scene file takes over).</summary>
    public static void Register(Engine engine)
    {
        // The names are checked one by one, so a scene file for one of them still leaves the other
        // built from code.
        if (!engine.HasScene("Showcase")) engine.RegisterScene("Showcase", _ => BuildShowcase());
        if (!engine.HasScene("RenderBench")) engine.RegisterScene("RenderBench", _ => BuildBench());
    }

    /// <summary>
    /// Position and scale are local, so they count from the parent when one is given and from the
    /// world origin otherwise. The mesh name may carry a number after a colon, as in
    /// "RoundedBox:0.15". Each call makes its own Material, so recolouring one object later does
    /// not touch the others. The object is returned so that callers can add more components.
    /// </summary>
    public static SceneObject Add(string name, string mesh, Color color, Vector3 position, Vector3 scale, bool shadow = true, Transform? parent = null)
    {
        var o = new SceneObject(name);
        // Attach to the parent first, so that the local values set next are the final ones.
        if (parent != null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.MeshName = mesh;
        r.SharedMaterial = new Material(color, name);
        r.CastShadows = shadow;
        return o;
    }

    private static void CameraAndLight(Vector3 cameraPosition, Vector3 lookAt, float fov = 50f)
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = cameraPosition;
        // LookAt turns the camera from where it stands, so the position has to be set before it.
        cam.Transform.LookAt(lookAt);
        cam.AddComponent<Camera>().FieldOfView = fov;
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();
    }

    private static void BuildShowcase()
    {
        // Reset comes first, so that fog, ambient or other settings left by an earlier scene do
        // not leak into this one.
        RenderSettings.Reset();
        CameraAndLight(new Vector3(0, 7.5f, -14f), new Vector3(0, 2.2f, 0));
        Add("Ground", "Plane", Grass, Vector3.Zero, new Vector3(4, 1, 6), shadow: false);
        Add("Platform", "RoundedBox:0.15", new Color(0.96f, 0.94f, 0.88f), new Vector3(0, 0.25f, 0), new Vector3(7, 0.5f, 4), shadow: false);

        // The marker box the window tests look for: coral, in the middle of the frame.
        Add("Hero", "RoundedBox:0.12", Coral, new Vector3(0, 1.5f, 0), new Vector3(1.4f, 1.4f, 1.4f));
        Add("Sphere", "Sphere", Sky, new Vector3(-2.4f, 1.1f, -0.4f), new Vector3(1.2f, 1.2f, 1.2f));
        Add("Capsule", "Capsule", Lilac, new Vector3(2.4f, 1.4f, -0.4f), new Vector3(0.8f, 0.6f, 0.8f));
        Add("Cylinder", "Cylinder", Butter, new Vector3(-2.6f, 0.9f, 1.6f), new Vector3(0.9f, 0.4f, 0.9f));
        Add("Cone", "Cone", Peach, new Vector3(2.6f, 1f, 1.6f), new Vector3(1f, 1f, 1f));
        Add("Box", "Box", Mint, new Vector3(0f, 0.9f, 2.2f), new Vector3(1f, 0.8f, 1f));

        var glow = Add("Glow", "Sphere", new Color(1f, 0.95f, 0.7f), new Vector3(-1.3f, 4.4f, 1f), new Vector3(0.6f, 0.6f, 0.6f));
        // The lookup cannot be null here, because Add has just attached a MeshRenderer.
        var gm = glow.GetComponent<MeshRenderer>()!.Material;
        gm.EmissionColor = new Color(1f, 0.7f, 0.2f);
        gm.SetFloat("_EmissionIntensity", 0.6f);

        // Half alpha together with an outline puts the see-through path and the outline path on
        // one object.
        var ghost = Add("Ghost", "RoundedBox:0.3", Sky.WithAlpha(0.5f), new Vector3(1.4f, 4.2f, 1f), new Vector3(0.9f, 0.9f, 0.9f));
        ghost.AddComponent<Outline>().Color = new Color(1f, 1f, 1f);

        // A far row that fades into the fog.
        for (int i = 0; i < 8; i++)
            Add("Far" + i, i % 2 == 0 ? "Cone" : "Sphere", i % 2 == 0 ? Mint : Lilac, new Vector3(-9 + i * 2.6f, 1f, 26f + (i % 3) * 6), new Vector3(2, 2, 2), shadow: false);

        // Hangs straight above the sphere, at the same x and z. With no burst, 40 particles a
        // second living 1.2 seconds keep about 48 alive, each shrinking from 0.18 to 0.02 while it
        // fades out.
        var sparkle = new SceneObject("Sparkle");
        sparkle.Transform.Position = new Vector3(-2.4f, 2.2f, -0.4f);
        var pe = sparkle.AddComponent<ParticleEffect>();
        pe.Looping = true; pe.BurstCount = 0; pe.RateOverTime = 40; pe.StartSpeed = 1.5f; pe.StartLifetime = 1.2f;
        pe.Shape = EmitterShape.Cone; pe.ConeAngle = 30; pe.GravityModifier = -0.05f; pe.StartSize = 0.18f; pe.EndSize = 0.02f;
        pe.StartColor = Butter; pe.EndColor = Butter.WithAlpha(0f);

        var show = new SceneObject("Fireworks");
        show.Transform.Position = new Vector3(0, 6.5f, 4f);
        var fw = show.AddComponent<Fireworks>();
        fw.DestroyWhenDone = false; fw.Duration = 0.4f;

        var label = new SceneObject("Label");
        label.Transform.Position = new Vector3(0, 3.3f, 0);
        // Bubble and text sit on one object, so their depths tie and SpriteTextRenderer orders
        // them by SortingOrder alone. Moving one to another object would let depth decide instead.
        var bubble = label.AddComponent<SpriteRenderer>();
        bubble.Size = new Vector2(2.6f, 0.8f); bubble.Color = new Color(1, 1, 1, 0.92f);
        var text = label.AddComponent<TextMesh>();
        text.Text = "Hello!"; text.FontSize = 0.45f;
    }

    private static void BuildBench()
    {
        RenderSettings.Reset();
        CameraAndLight(new Vector3(0, 14f, -22f), new Vector3(0, 0, 4f), 55f);
        Add("Ground", "Plane", Grass, Vector3.Zero, new Vector3(4, 1, 6), shadow: false);
        string[] shapes = { "RoundedBox:0.1", "Sphere", "Capsule", "Cylinder", "Cone", "Box" };
        Color[] colors = { Coral, Mint, Sky, Butter, Lilac, Peach };
        for (int i = 0; i < 300; i++)
        {
            // Twenty columns by fifteen rows: x runs from -9.5 to 9.5 and z from -6 to 10.8. Piece
            // 47 has column 7 and row 2, so it stands at x -2.5, height 1.2 and z -3.6.
            int x = i % 20, z = i / 20;
            // Colour changes only on every third piece. Stepping it with the shape would tie each
            // of the six shapes to a single colour. Piece 47 takes shape 5, the box, and colour 15
            // % 6 = 3, Butter.
            Add("Piece" + i, shapes[i % shapes.Length], colors[(i / 3) % colors.Length], new Vector3(-9.5f + x, 0.6f + (i % 3) * 0.3f, -6 + z * 1.2f), new Vector3(0.6f, 0.6f, 0.6f));
        }
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Effect" + i);
            o.Transform.Position = new Vector3(-9.5f + i, 3f, 4f);
            var pe = o.AddComponent<ParticleEffect>();
            // Steady emission without bursts keeps the load even: 30 a second for one second is
            // about 30 live particles per effect, or 600 over all twenty.
            pe.Looping = true; pe.RateOverTime = 30; pe.BurstCount = 0; pe.StartLifetime = 1f; pe.Shape = EmitterShape.Cone;
            pe.StartColor = colors[i % colors.Length]; pe.EndColor = pe.StartColor.WithAlpha(0);
        }
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("Quad" + i);
            // Five rows of ten. The integer division i / 10 gives whole steps, so the heights are
            // 6 to 10. No image is set, so these draw as plain shapes.
            o.Transform.Position = new Vector3(-9.5f + (i % 10) * 2f, 6f + i / 10, 0f);
            var s = o.AddComponent<SpriteRenderer>();
            s.Size = new Vector2(1.2f, 0.5f); s.Color = colors[i % colors.Length];
        }
    }
}
