using System.Numerics;

namespace Hoistcraft.Engine.Rendering;

/// <summary>Builds a tube of rings around a polyline, with frames carried along it so the tube does not twist.</summary>
public static class TubeBuilder
{
    public static int VertexCount(int points, int sides) => points * sides;
    public static int IndexCount(int points, int sides) => Math.Max(0, points - 1) * sides * 6;

    /// <summary>Writes positions and normals of <paramref name="points"/>.Count rings of <paramref name="sides"/> vertices.</summary>
    public static void Build(IReadOnlyList<Vector3> points, float radius, int sides, Span<Vector3> vertices, Span<Vector3> normals)
    {
        int n = points.Count;
        if (n < 2) return;
        var tangent = SafeNormalize(points[1] - points[0], Vector3.UnitY);
        var normal = Vector3.Cross(tangent, MathF.Abs(tangent.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        normal = Vector3.Normalize(normal);
        for (int i = 0; i < n; i++)
        {
            var t = i == 0 ? tangent : SafeNormalize(points[Math.Min(i + 1, n - 1)] - points[i - 1], tangent);
            // Carry the normal along: remove its component along the new tangent.
            normal = SafeNormalize(normal - t * Vector3.Dot(normal, t), normal);
            var binormal = Vector3.Cross(t, normal);
            tangent = t;
            for (int s = 0; s < sides; s++)
            {
                float a = s / (float)sides * MathF.PI * 2;
                var dir = normal * MathF.Cos(a) + binormal * MathF.Sin(a);
                vertices[i * sides + s] = points[i] + dir * radius;
                normals[i * sides + s] = dir;
            }
        }
    }

    /// <summary>Triangle indices joining consecutive rings, wound to face outward.</summary>
    public static void Indices(int points, int sides, Span<int> indices)
    {
        int k = 0;
        for (int i = 0; i + 1 < points; i++)
            for (int s = 0; s < sides; s++)
            {
                int a = i * sides + s, b = i * sides + (s + 1) % sides, c = a + sides, d = b + sides;
                indices[k++] = a; indices[k++] = d; indices[k++] = b;
                indices[k++] = a; indices[k++] = c; indices[k++] = d;
            }
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
