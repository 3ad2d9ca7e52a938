using System.Numerics;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Showcase;

/// <summary>
/// The code-built frame-timing scene "PieceBench": 500 physical pieces in the levels' shapes and colours (boxes,
/// rounded boxes, cylinders, balls; each with a collider, a rigid body and a drop shadow) resting on the
/// ground, all in view.
/// </summary>
public static class PieceBenchScene
{
    public const int Pieces = 500;

    /// <summary>Registers the scene unless the engine already knows it (a scene file takes over).</summary>
    public static void Register(GameEngine engine)
    {
        if (!engine.HasScene("PieceBench")) engine.RegisterScene("PieceBench", _ => Build());
    }

    private static void Build()
    {
        RenderSettings.Reset();
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 31f, -15f);
        cam.Transform.LookAt(new Vector3(0, 0, 0.5f));
        cam.AddComponent<Camera>().FieldOfView = 50f;
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        sun.AddComponent<Light>();
        var ground = ShowcaseScene.Add("Ground", "Box", ShowcaseScene.Grass, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), shadow: false);
        ground.AddComponent<BoxCollider>();
        Color[] colors = { ShowcaseScene.Coral, ShowcaseScene.Mint, ShowcaseScene.Sky, ShowcaseScene.Butter, ShowcaseScene.Lilac, ShowcaseScene.Peach };
        Vector3[] sizes = { new(0.7f, 0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(0.4f, 0.8f, 0.4f) };
        string[] shapes = { "Box", "RoundedBox:0.06", "Cylinder", "Sphere" };
        for (int i = 0; i < Pieces; i++)
        {
            // 20 across, 25 deep, each a little apart, so every piece is seen and rests on the ground.
            int x = i % 20, z = i / 20;
            var size = sizes[i % sizes.Length];
            var piece = ShowcaseScene.Add("Piece" + i, shapes[(i / 2) % shapes.Length], colors[(i / 3) % colors.Length], new Vector3(-7.6f + x * 0.8f, size.Y / 2f, -10.2f + z * 0.85f), size);
            piece.AddComponent<BoxCollider>();
            piece.AddComponent<RigidBody>();
        }
    }
}
