/*
 * Checks mesh data from four sources: named primitives, OBJ text, OBJ files in the assets folder
 * and generated tubes, together with the materials that renderers put on them. The winding tests
 * share one rule: the negated cross product of a triangle's edges must point the same way as its
 * normals. ModelFileTests points the global assets path at a temp folder of its own, so its files
 * are found by relative name. Several tests read the host's log, because a rejected file is
 * reported there and not thrown.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    public static TheoryData<string> Primitives => new() { "Box", "RoundedBox:0.2", "Sphere", "Capsule", "Cylinder", "Cone" };

    /// <summary>Closed convex shapes: each triangle must face away from the centre (clockwise seen from outside) and agree with its normals.</summary>
    [Theory]
    [MemberData(nameof(Primitives))]
    public void PrimitivesFaceOutwardAndFitTheUnitSize(string name)
    {
        var m = Mesh.Named(name)!;
        Assert.True(m.VertexCount is > 0 and < 2000, $"{name} has {m.VertexCount} vertices");
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            Vector3 a = m.Vertices[m.Indices[i]], b = m.Vertices[m.Indices[i + 1]], c = m.Vertices[m.Indices[i + 2]];
            // With the winding used here the plain cross product points into the solid, so it is
            // negated to get the outward side. Swapping two indices of a triangle would flip the
            // sign and fail the test.
            var face = -Vector3.Cross(b - a, c - a);
            // Serves as the outward direction, which works only because the shapes are convex and
            // contain the origin.
            var centroid = (a + b + c) / 3;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{name}: triangle {i / 3} faces inward");
            // The three corner normals are summed, so the face is compared with their general
            // direction and not with one smoothed corner.
            var n = m.Normals[m.Indices[i]] + m.Normals[m.Indices[i + 1]] + m.Normals[m.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name}: triangle {i / 3} disagrees with its normals");
        }
        Assert.Equal(0.5f, m.BoundsMax.X, 2);
        Assert.Equal(-0.5f, m.BoundsMin.X, 2);
    }

    [Fact]
    public void ObjFacesFanWithMaterialColoursAndMirroredX()
    {
        const string obj = """
            mtllib quad.mtl
            v 0 0 0
            v 1 0 0
            v 1 1 0
            v 0 1 0
            usemtl Red
            f 1 2 3 4
            """;
        var m = Mesh.ParseObj(obj, "quad", _ => "newmtl Red\nKd 1 0 0\n");
        // The four corners fan into two triangles, which makes six indices. Mirroring turns the
        // file's x range of 0 to 1 into -1 to 0, hence the minimum of -1 below.
        Assert.Equal(6, m.Indices.Length);
        Assert.Equal(-1f, m.BoundsMin.X);
        Assert.Equal(new Color(1, 0, 0), m.Colors![0]);
        // Counter-clockwise seen from +z in the file, so it still faces +z once mirrored.
        Assert.True(Vector3.Dot(m.Normals[0], Vector3.UnitZ) > 0.99f, $"normal {m.Normals[0]}");
    }

    [Theory]
    [InlineData("v 0 0 0\nf 1 2 3", "line 2")]
    [InlineData("v 0 0\n", "line 1")]
    public void BrokenObjNamesTheLine(string text, string expected)
    {
        var e = Assert.Throws<FormatException>(() => Mesh.ParseObj(text, "broken"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void LoadRefusesPathsOutsideTheAssetsAndReportsMissingFiles()
    {
        Assert.Null(Mesh.Load("../../etc/passwd.obj"));
        // For an assets folder called "data" this asks for "../data-other/x.obj". Its full path
        // begins with the same characters as the assets path, so comparing bare prefixes would let
        // it through.
        Assert.Null(Mesh.Load("../" + Path.GetFileName(Path.GetFullPath(Application.AssetsPath).TrimEnd('/')) + "-other/x.obj")); // a sibling folder sharing the name's start
        Assert.Null(Mesh.Load("models/none-such.obj"));
        // Two, because the third path stays inside the folder and is reported as not found
        // instead.
        Assert.Equal(2, host.LogLines.Count(l => l.Contains("leaves the assets folder")));
        Assert.True(host.LogContains("not found"));
    }

    [Fact]
    public void MaterialPropertiesByNameOrIdSurviveAClone()
    {
        var m = new Material(Color.White);
        int id = Shader.PropertyToID("_Positions");
        // Shader and Material hand out ids from the same numbering, so an id from either one fits
        // both.
        Assert.Equal(id, Material.PropertyToID("_Positions"));
        Assert.NotEqual(id, Shader.PropertyToID("_EmissionIntensity"));
        var points = new[] { new System.Numerics.Vector4(1, 2, 3, 0) };
        m.SetVectorArray(id, points);
        m.SetFloat(Shader.PropertyToID("_EmissionIntensity"), 0.5f);
        m.SetColor("_Tint", Color.Red);
        points[0] = default; // the material keeps its own copy
        var copy = m.Clone();
        // Emptied after cloning, so the copy can pass only if it does not share the stored array
        // with the original.
        m.SetVectorArray("_Positions", Array.Empty<System.Numerics.Vector4>());
        Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 0), copy.GetVectorArray(id)[0]);
        // The value was set by id and is read through the property, so both must reach the same
        // storage.
        Assert.Equal(0.5f, copy.EmissionIntensity);
        Assert.Equal(Color.Red, copy.GetColor("_Tint"));
        Assert.True(copy.HasProperty(id));
        Assert.False(copy.HasProperty("_Missing"));
    }

    [Fact]
    public void RendererMaterialIsCopiedOnFirstAccessAndCopiesShareUntilThen()
    {
        var shared = new Material(Color.White);
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        a.MeshName = "Box";
        var clone = EngineObject.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;
        // Nothing has read Material yet, so both renderers still point at the one shared instance.
        Assert.Same(shared, clone.SharedMaterial);
        // Reading Material makes the private copy; the colour change lands there and leaves the
        // shared one white. From then on SharedMaterial returns the copy too.
        a.Material.Color = Color.Red;
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(a.Material, a.SharedMaterial);
        // This source already owns a private material. The new renderer must not take over that
        // ownership along with the reference, or painting it blue would recolour the source.
        var copyOfCopy = EngineObject.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;
        copyOfCopy.Material.Color = Color.Blue; // its own copy, not the original's
        Assert.Equal(Color.Red, a.Material.Color);
        Assert.Same(Mesh.Box(), clone.Mesh);
    }
}

public sealed class TubeBuilderTests
{
    [Fact]
    public void TubeAroundABentLineFacesOutward()
    {
        var points = new List<Vector3> { new(0, 0, 0), new(0, -1, 0), new(0.5f, -2, 0), new(1.5f, -2.5f, 0.3f) };
        const int sides = 6;
        // The caller owns the buffers and sizes them from the two count methods; Build fills
        // vertices and normals, Indices fills the triangles.
        var v = new Vector3[TubeBuilder.VertexCount(points.Count, sides)];
        var n = new Vector3[v.Length];
        var idx = new int[TubeBuilder.IndexCount(points.Count, sides)];
        TubeBuilder.Build(points, 0.1f, sides, v, n);
        TubeBuilder.Indices(points.Count, sides, idx);
        for (int i = 0; i < idx.Length; i += 3)
        {
            var face = -Vector3.Cross(v[idx[i + 1]] - v[idx[i]], v[idx[i + 2]] - v[idx[i]]);
            var normal = n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0, $"triangle {i / 3} faces inward");
        }
        // Vertices lie ring by ring, so ring i starts at i * sides: point 2 with six sides is
        // vertex 12. The radius must hold at the bends as well.
        for (int i = 0; i < points.Count; i++)
            Assert.Equal(0.1f, Vector3.Distance(v[i * sides], points[i]), 4);
    }
}

public sealed class ModelFileTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hoistcraft-models-" + Guid.NewGuid().ToString("N"));

    public ModelFileTests()
    {
        Directory.CreateDirectory(Path.Combine(folder, "models"));
        // Set in the constructor body, which runs after the field initialisers, so the host
        // already exists.
        Application.AssetsPath = folder;
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, true);
    }

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(folder, "models", name), text);

    [Fact]
    public void SiblingFilesBecomeBlendShapesInOrder_AMismatchedOneIsSkipped()
    {
        Write("tri.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nf 1 2 3\n");
        Write("tri@0.obj", "v 0 0 0\nv 1 0 0\nv 0 2 0\nf 1 2 3\n");
        // Two triangles give 6 face corners against the base's 3. The vertices cannot be paired,
        // so this shape is skipped and only the first one remains.
        Write("tri@1.obj", "v 0 0 0\nv 1 0 0\nv 0 1 0\nv 1 1 0\nf 1 2 3\nf 2 4 3\n");
        var m = Mesh.Load("models/tri.obj")!;
        Assert.Single(m.BlendShapes);
        // Shapes are stored as offsets from the base: the third vertex moves from y = 1 to y = 2,
        // which gives (0, 1, 0).
        Assert.Equal(new Vector3(0, 1, 0), m.BlendShapes[0].DeltaVertices[2]);
        Assert.True(host.LogContains("tri@1.obj has 6 face corners"));
        var r = new SceneObject("Pile").AddComponent<MeshRenderer>();
        r.MeshName = "models/tri.obj";
        r.SetBlendShapeWeight(0, 50);
        r.SetBlendShapeWeight(1, 50); // no such shape: ignored
        Assert.Equal(50f, r.GetBlendShapeWeight(0));
        Assert.Equal(0f, r.GetBlendShapeWeight(1));
    }
}
