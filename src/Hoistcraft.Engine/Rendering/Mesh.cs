using System.Numerics;

namespace Hoistcraft.Engine.Rendering;

/// <summary>A morph target: per-vertex offsets added at a weight of 100.</summary>
public sealed class BlendShape
{
    public string Name;
    public Vector3[] DeltaVertices;
    public Vector3[]? DeltaNormals;

    public BlendShape(string name, Vector3[] deltaVertices, Vector3[]? deltaNormals = null)
    {
        Name = name;
        DeltaVertices = deltaVertices;
        DeltaNormals = deltaNormals;
    }
}

/// <summary>
/// Triangle mesh data in local space (world units). Front faces are wound clockwise seen from
/// outside, as in a left-handed world; <see cref="Indices"/> come in threes. Change the arrays and
/// call <see cref="MarkChanged"/> so the window host uploads them again.
/// </summary>
public sealed partial class Mesh
{
    public string Name = "Mesh";
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public int[] Indices = Array.Empty<int>();
    /// <summary>Optional per-vertex colours multiplied with the material colour.</summary>
    public Color[]? Colors;
    public List<BlendShape> BlendShapes = new();

    /// <summary>Grows on every <see cref="MarkChanged"/>; the window host re-uploads on a change.</summary>
    public int Version { get; private set; }

    public int VertexCount => Vertices.Length;
    public int BlendShapeCount => BlendShapes.Count;

    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }

    public Mesh() { }

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, int[] indices, Color[]? colors = null)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Colors = colors;
        MarkChanged();
    }

    public int GetBlendShapeIndex(string name) => BlendShapes.FindIndex(b => b.Name == name);

    /// <summary>Validates the arrays and recomputes the bounds.</summary>
    public void MarkChanged()
    {
        if (Normals.Length != Vertices.Length) RecalculateNormals();
        if (Indices.Length % 3 != 0) throw new InvalidOperationException($"Mesh '{Name}': index count {Indices.Length} is not a multiple of 3.");
        foreach (var i in Indices)
            if ((uint)i >= (uint)Vertices.Length) throw new InvalidOperationException($"Mesh '{Name}': index {i} is outside {Vertices.Length} vertices.");
        if (Colors != null && Colors.Length != Vertices.Length) Colors = null;
        if (Vertices.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; }
        else
        {
            var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
            foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            BoundsMin = min; BoundsMax = max;
        }
        Version++;
    }

    /// <summary>Area-weighted vertex normals from the triangles (outward for our winding).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[Vertices.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var face = -Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}
