using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.PhysicsTests;

/// <summary>Small pieces thrown hard at thin ground must stop on it, whatever their shape.</summary>
public sealed class TunnellingTests : PhysicsFixture
{
    public static TheoryData<string, string, float> Cases()
    {
        var data = new TheoryData<string, string, float>();
        foreach (var piece in new[] { "box", "barrel", "sphere", "capsule", "hull" })
            foreach (var floor in new[] { "thin", "thick", "mesh" })
                foreach (var speed in new[] { 30f, 60f, 120f })
                    data.Add(piece, floor, speed);
        return data;
    }

    /// <summary>
    /// A piece that starts a step just touching the floor and is driven into it hard (the solver's own sweep ends a
    /// fast fall exactly there, still moving down): the next step must not carry it through.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void PiecesDrivenIntoTheFloorFromTouchingStayOnIt(string piece, string floor, float speed)
    {
        MakeFloor(floor);
        var o = new SceneObject(piece) { Layer = Layers.NameToLayer("Pickable") };
        var col = AddShape(o, piece);
        o.Transform.Position = new Vector3(0.3f, 1f, 0f);
        // The lowest point 0.1 mm above the floor.
        o.Transform.Position = new Vector3(0.3f, 1f - col.Bounds.Min.Y + 1e-4f, 0f);
        var rb = o.AddComponent<RigidBody>();
        rb.Drag = 0.5f;
        if (piece == "barrel")
            rb.Constraints = RigidBodyConstraints.FreezePositionZ | RigidBodyConstraints.FreezeRotationX | RigidBodyConstraints.FreezeRotationY;
        rb.Velocity = new Vector3(0, -speed, 0);
        Steps(3);
        rb.Velocity = new Vector3(0, -speed, 0);
        Seconds(0.5f);
        // A tumbling piece may dip a few centimetres into the floor for a step; one that went through is metres below.
        Assert.InRange(col.Bounds.Min.Y, -0.1f, 3f);
    }

    private static void MakeFloor(string kind)
    {
        var g = new SceneObject("Floor");
        switch (kind)
        {
            case "mesh":
                var mc = g.AddComponent<MeshCollider>();
                mc.Vertices = [new(-100, 0, -100), new(100, 0, -100), new(100, 0, 100), new(-100, 0, 100)];
                mc.Indices = [0, 2, 1, 0, 3, 2];
                break;
            default:
                float thick = kind == "thin" ? 0.05f : 4f;
                g.Transform.Position = new Vector3(0, -thick / 2, 0);
                g.AddComponent<BoxCollider>().Size = new Vector3(200, thick, 200);
                break;
        }
    }

    private static Collider AddShape(SceneObject o, string kind)
    {
        switch (kind)
        {
            case "box": { var b = o.AddComponent<BoxCollider>(); b.Size = new Vector3(0.3f); return b; }
            case "barrel": { var b = o.AddComponent<BoxCollider>(); b.Size = new Vector3(0.7f, 1f, 0.7f); return b; }
            case "sphere": { var s = o.AddComponent<SphereCollider>(); s.Radius = 0.15f; return s; }
            case "capsule":
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.15f; c.Height = 0.8f; c.Direction = 0;
                return c;
            default:
                var h = o.AddComponent<MeshCollider>();
                h.Convex = true;
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4;
                    h.Vertices.Add(new Vector3(0.2f * MathF.Cos(a), -0.25f, 0.2f * MathF.Sin(a)));
                    h.Vertices.Add(new Vector3(0.2f * MathF.Cos(a), 0.25f, 0.2f * MathF.Sin(a)));
                }
                return h;
        }
    }
}
