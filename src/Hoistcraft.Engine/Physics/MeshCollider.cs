using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hoistcraft.Engine.Physics;

/// <summary>
/// A collider from mesh vertices (object-local). <see cref="Convex"/> uses the hull of the vertices and may move
/// with a rigid body; otherwise the triangles (<see cref="Indices"/>, three per triangle) form static ground.
/// A non-convex mesh on a rigid body or used as a trigger falls back to its hull.
/// </summary>
public sealed class MeshCollider : Collider
{
    private bool convex;

    public bool Convex { get => convex; set { convex = value; GeometryChanged(); } }
    public List<Vector3> Vertices = new();
    public List<int> Indices = new();

    /// <summary>Call after editing <see cref="Vertices"/> or <see cref="Indices"/> at run time.</summary>
    public void MeshChanged() => GeometryChanged();

    internal bool UsesTriangles => !convex && !IsTrigger && Indices.Count >= 3 && AttachedRigidBody == null;

    internal override RigidBodyShape CreateShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        var points = Vertices.Select(v => (v * scale).ToJ()).ToList();
        if (points.Count < 4) points = [new(-1e-3f, -1e-3f, -1e-3f), new(1e-3f, -1e-3f, -1e-3f), new(0, 1e-3f, -1e-3f), new(0, 0, 1e-3f)];
        try
        {
            var hull = new PointCloudShape(points);
            hull.Shift = JVector.Zero;
            return hull;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Platform.Log.Warning($"MeshCollider '{Transform.Path}': flat or broken mesh ({e.Message}); using its bounding box.");
            var b = LocalBounds(scale);
            return new BoxShape(Vector3.Max(b.Size, new Vector3(1e-3f)).ToJ());
        }
    }

    internal override List<JTriangle>? CreateTriangles(Vector3 scale)
    {
        if (!UsesTriangles) return null;
        var list = new List<JTriangle>(Indices.Count / 3);
        for (int i = 0; i + 2 < Indices.Count; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            if ((uint)a >= Vertices.Count || (uint)b >= Vertices.Count || (uint)c >= Vertices.Count) continue;
            var va = Vertices[a] * scale; var vb = Vertices[b] * scale; var vc = Vertices[c] * scale;
            if (Vector3.Cross(vb - va, vc - va).LengthSquared() < 1e-12f) continue;
            list.Add(new JTriangle(va.ToJ(), vb.ToJ(), vc.ToJ()));
        }
        return list;
    }

    private Bounds LocalBounds(Vector3 scale)
    {
        if (Vertices.Count == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var b = new Bounds(Vertices[0] * scale, Vector3.Zero);
        foreach (var v in Vertices) b.Encapsulate(v * scale);
        return b;
    }

    internal override Vector3 ClosestLocal(Vector3 local, Vector3 scale) => LocalBounds(scale).ClosestPoint(local);

    internal override Bounds ComputeBounds(Vector3 pos, Quaternion rot, Vector3 scale)
    {
        if (Vertices.Count == 0) return new Bounds(pos, Vector3.Zero);
        var b = new Bounds(pos + Vector3.Transform(Vertices[0] * scale, rot), Vector3.Zero);
        foreach (var v in Vertices) b.Encapsulate(pos + Vector3.Transform(v * scale, rot));
        return b;
    }
}
