/*
 * Generates simple shapes from formulas and keeps the finished meshes in one static dictionary. A
 * factory method clamps any arguments it takes, looks up a text key and, on a miss, runs a build
 * lambda. That lambda adds vertices to a MeshBuilder, then joins them by the returned indices, so
 * vertices must exist before their triangles. MeshBuilder works out the winding from the normals,
 * so code here must supply outward ones. Its Build call ends in the Mesh constructor, which checks
 * the indices and computes the bounds. Named maps scene text to these factories or hands it to
 * Load.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// Built-in low-poly shapes, centred on the origin. Software GL pays per vertex, so the default
/// detail is the least that still reads as round at phone size. Each call with the same arguments returns the
/// same shared mesh; copy it before changing its arrays.
/// </summary>
public sealed partial class Mesh
{
    private static readonly ConcurrentDictionary<string, Mesh> primitives = new();

    /// <summary>
    /// When two threads miss on the same key, build may run twice, but GetOrAdd stores one result
    /// and gives it to both.
    /// </summary>
    private static Mesh Cached(string key, Func<Mesh> build) => primitives.GetOrAdd(key, _ => build());

    /// <summary>A 1 × 1 × 1 cube.</summary>
    public static Mesh Box() => Cached("Box", () => BuildRoundedBox(0f, "Box"));

    /// <summary>A 1 × 1 × 1 cube whose edges are rounded with radius <paramref name="radius"/> (0..0.5).</summary>
    public static Mesh RoundedBox(float radius = 0.1f)
    {
        // Clamping before the key is formed lets out-of-range values share an entry: 0.7 becomes
        // 0.5 and uses "RoundedBox:0.5".
        radius = Math.Clamp(radius, 0f, 0.5f);
        // The key keeps three decimals, so 0.1001 and 0.1004 both map to "RoundedBox:0.1" and get
        // whichever mesh was built first.
        return Cached($"RoundedBox:{radius:0.###}", () => BuildRoundedBox(radius, "RoundedBox"));
    }

    /// <summary>A sphere of diameter 1.</summary>
    public static Mesh Sphere(int segments = 14, int rings = 8)
    {
        // Three segments is the least that encloses a volume. Two rings gives one band per
        // hemisphere, because BuildCapsule halves the count.
        segments = Math.Clamp(segments, 3, 64); rings = Math.Clamp(rings, 2, 48);
        return Cached($"Sphere:{segments}:{rings}", () => BuildCapsule(0.5f, 0f, segments, rings, "Sphere"));
    }

    /// <summary>A capsule along y: diameter 1, total height 2.</summary>
    public static Mesh Capsule(int segments = 14, int rings = 8)
    {
        segments = Math.Clamp(segments, 3, 64); rings = Math.Clamp(rings, 2, 48);
        // The straight part is 1 high and each hemisphere adds its 0.5 radius, which makes the
        // total height 2.
        return Cached($"Capsule:{segments}:{rings}", () => BuildCapsule(0.5f, 1f, segments, rings, "Capsule"));
    }

    /// <summary>A cylinder along y: diameter 1, height 2, with flat caps.</summary>
    public static Mesh Cylinder(int segments = 14) =>
        Cached($"Cylinder:{Math.Clamp(segments, 3, 64)}", () => BuildCylinder(0.5f, 0.5f, 2f, Math.Clamp(segments, 3, 64), "Cylinder"));

    /// <summary>A cone along y: base diameter 1 at y = -0.5, apex at y = 0.5.</summary>
    public static Mesh Cone(int segments = 14) =>
        Cached($"Cone:{Math.Clamp(segments, 3, 64)}", () => BuildCylinder(0.5f, 0f, 1f, Math.Clamp(segments, 3, 64), "Cone"));

    /// <summary>A flat ring in the xz plane facing +y: outer diameter 1, inner diameter <paramref name="inner"/> (0..0.98).</summary>
    public static Mesh Ring(float inner = 0.7f, int segments = 32)
    {
        // The upper limit keeps the band from shrinking to zero width. At 0 the inner corners
        // coincide at the centre, MeshBuilder drops the empty triangle of each quad, and a solid
        // disc remains.
        inner = Math.Clamp(inner, 0f, 0.98f);
        segments = Math.Clamp(segments, 8, 64);
        return Cached($"Ring:{inner:0.###}", () =>
        {
            var b = new MeshBuilder();
            for (int i = 0; i < segments; i++)
            {
                float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
                // Takes a radius, while inner is a diameter, hence the inner * 0.5f below.
                Vector3 At(float a, float r) => new(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                int o0 = b.Add(At(a0, 0.5f), Vector3.UnitY), o1 = b.Add(At(a1, 0.5f), Vector3.UnitY),
                    i1 = b.Add(At(a1, inner * 0.5f), Vector3.UnitY), i0 = b.Add(At(a0, inner * 0.5f), Vector3.UnitY);
                // The corners must follow the outline, since Quad splits along its first and
                // third. Either direction works because Triangle flips the winding to match the
                // normals.
                b.Quad(o0, i0, i1, o1);
            }
            return b.Build("Ring");
        });
    }

    /// <summary>A flat 10 × 10 square in the xz plane facing +y.</summary>
    public static Mesh Plane() => Cached("Plane", () =>
    {
        var b = new MeshBuilder();
        int a = b.Add(new(-5, 0, -5), Vector3.UnitY), c = b.Add(new(5, 0, -5), Vector3.UnitY),
            d = b.Add(new(5, 0, 5), Vector3.UnitY), e = b.Add(new(-5, 0, 5), Vector3.UnitY);
        b.Quad(a, c, d, e);
        return b.Build("Plane");
    });

    /// <summary>A 1 × 1 square in the xy plane facing -z (towards the default camera).</summary>
    public static Mesh Quad() => Cached("Quad", () =>
    {
        var b = new MeshBuilder();
        var n = -Vector3.UnitZ;
        int a = b.Add(new(-0.5f, -0.5f, 0), n), c = b.Add(new(0.5f, -0.5f, 0), n),
            d = b.Add(new(0.5f, 0.5f, 0), n), e = b.Add(new(-0.5f, 0.5f, 0), n);
        b.Quad(a, c, d, e);
        return b.Build("Quad");
    });

    /// <summary>The primitive with this name ("Box", "Sphere", "RoundedBox:0.2", ...) or a model path under the assets folder.</summary>
    public static Mesh? Named(string name)
    {
        var parts = name.Split(':', 2);
        // NaN marks a missing or unreadable number, so the cases below can fall back to their
        // defaults. Invariant culture makes "0.2" parse alike on every system.
        float arg = parts.Length > 1 && float.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : float.NaN;
        switch (parts[0])
        {
            // Matching is case-sensitive, and only Ring and RoundedBox read the number;
            // "Sphere:20" gives the default sphere.
            case "Box": case "Cube": return Box();
            case "Sphere": return Sphere();
            case "Capsule": return Capsule();
            case "Cylinder": return Cylinder();
            case "Cone": return Cone();
            case "Plane": return Plane();
            case "Quad": return Quad();
            case "Ring": return Ring(float.IsNaN(arg) ? 0.7f : arg);
            case "RoundedBox": return RoundedBox(float.IsNaN(arg) ? 0.1f : arg);
            // Passes the whole name, not parts[0], so a path containing a colon arrives intact.
            default: return Load(name);
        }
    }

    /// <summary>
    /// Lays an n × n grid on each of the six faces, then pulls its points onto the rounded surface.
    /// Neighbouring faces sample the same points along their common edge, so they meet without
    /// gaps.
    /// </summary>
    private static Mesh BuildRoundedBox(float r, string name)
    {
        var b = new MeshBuilder();
        float inner = 0.5f - r;
        // Sample coordinates along an edge: a quarter arc on each side of the flat middle.
        var coords = new List<float>();
        int arc = r > 0 ? 2 : 0;
        // For r = 0.1 the two loops give -0.5, -0.471, -0.4, 0.4, 0.471, 0.5: close together on
        // the arcs, with one wide step across the flat middle.
        for (int k = 0; k <= arc; k++) coords.Add(-inner - r * MathF.Cos(arc == 0 ? 0 : k / (float)arc * MathF.PI / 2));
        for (int k = arc; k >= 0; k--) coords.Add(inner + r * MathF.Cos(arc == 0 ? 0 : k / (float)arc * MathF.PI / 2));
        if (r == 0) coords = new List<float> { -0.5f, 0.5f };
        int n = coords.Count;
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var face in axes)
        {
            // u must not be parallel to the face normal, or the cross product for v would be zero.
            var u = MathF.Abs(face.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(face, u);
            var grid = new int[n, n];
            for (int i = 0; i < n; i++)
                for (int j = 0; j < n; j++)
                {
                    var p = face * 0.5f + u * coords[i] + v * coords[j];
                    // core is the nearest point of the inner box, and the surface lies r away from
                    // it. With r = 0.1, corner (0.5, 0.5, 0.5) has core (0.4, 0.4, 0.4) and moves
                    // to about 0.458 on each axis.
                    var core = Vector3.Clamp(p, new Vector3(-inner), new Vector3(inner));
                    var d = p - core;
                    // Falls back to the face direction for sharp boxes and for offsets too short
                    // to normalize reliably.
                    Vector3 normal = r > 0 && d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : face;
                    var pos = r > 0 ? core + normal * r : p;
                    grid[i, j] = b.Add(pos, normal);
                }
            for (int i = 0; i + 1 < n; i++)
                for (int j = 0; j + 1 < n; j++)
                {
                    int a = grid[i, j], c = grid[i + 1, j], d = grid[i + 1, j + 1], e = grid[i, j + 1];
                    b.Triangle(a, c, d, face); b.Triangle(a, d, e, face);
                }
        }
        return b.Build(name);
    }

    /// <summary>A sphere (cylinder part 0) or capsule: hemispheres of <paramref name="radius"/> joined by a cylinder of <paramref name="middle"/> height.</summary>
    private static Mesh BuildCapsule(float radius, float middle, int segments, int rings, string name)
    {
        var b = new MeshBuilder();
        // An odd ring count rounds down: 7 rings gives 3 bands per hemisphere.
        int half = Math.Max(1, rings / 2);
        var rows = new List<(float y, float ringRadius, float ny)>();
        for (int i = 0; i <= half; i++)
        {
            float a = MathF.PI / 2 - i * (MathF.PI / 2) / half;
            rows.Add((middle / 2 + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a)));
        }
        // A capsule repeats the equator row at the lower height, and the band between the two
        // equators becomes its straight side. A sphere skips it, as both rows would coincide.
        for (int i = middle > 0 ? 0 : 1; i <= half; i++)
        {
            float a = -i * (MathF.PI / 2) / half;
            rows.Add((-middle / 2 + radius * MathF.Sin(a), radius * MathF.Cos(a), MathF.Sin(a)));
        }
        // The extra column repeats the first position at a full turn, so s + 1 needs no
        // wrap-around.
        var idx = new int[rows.Count, segments + 1];
        for (int r = 0; r < rows.Count; r++)
        {
            var (y, rr, ny) = rows[r];
            // Max guards against rounding that lifts ny * ny above 1, which would make the square
            // root NaN.
            float nxz = MathF.Sqrt(Math.Max(0, 1 - ny * ny));
            for (int s = 0; s <= segments; s++)
            {
                float t = s / (float)segments * MathF.PI * 2;
                var dir = new Vector3(MathF.Cos(t), 0, MathF.Sin(t));
                idx[r, s] = b.Add(new Vector3(dir.X * rr, y, dir.Z * rr), Vector3.Normalize(dir * nxz + new Vector3(0, ny, 0)));
            }
        }
        for (int r = 0; r + 1 < rows.Count; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = idx[r, s], c = idx[r + 1, s], d = idx[r + 1, s + 1], e = idx[r, s + 1];
                b.Triangle(a, c, d); b.Triangle(a, d, e);
            }
        return b.Build(name);
    }

    private static Mesh BuildCylinder(float bottomRadius, float topRadius, float height, int segments, string name)
    {
        var b = new MeshBuilder();
        float y0 = -height / 2, y1 = height / 2;
        // Tilts the side normals to stay perpendicular to the surface. The cone has slope 0.5 / 1
        // = 0.5, so its normal at angle 0 is about (0.894, 0.447, 0); a straight cylinder has 0.
        float slope = (bottomRadius - topRadius) / height;
        for (int s = 0; s < segments; s++)
        {
            float t0 = s / (float)segments * MathF.PI * 2, t1 = (s + 1) / (float)segments * MathF.PI * 2;
            var d0 = new Vector3(MathF.Cos(t0), 0, MathF.Sin(t0)); var d1 = new Vector3(MathF.Cos(t1), 0, MathF.Sin(t1));
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0)); var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            int a = b.Add(d0 * bottomRadius + new Vector3(0, y0, 0), n0), c = b.Add(d1 * bottomRadius + new Vector3(0, y0, 0), n1);
            if (topRadius > 0)
            {
                int d = b.Add(d1 * topRadius + new Vector3(0, y1, 0), n1), e = b.Add(d0 * topRadius + new Vector3(0, y1, 0), n0);
                b.Triangle(a, c, d); b.Triangle(a, d, e);
            }
            else
            {
                // Each segment gets its own apex vertex with the average of its two side normals,
                // since the tip has no single normal.
                var mid = Vector3.Normalize(n0 + n1);
                int apex = b.Add(new Vector3(0, y1, 0), mid);
                b.Triangle(a, c, apex);
            }
        }
        // Caps add their own rim vertices instead of reusing the side's, so the flat normals keep
        // the edge sharp.
        void Cap(float y, float radius, Vector3 normal)
        {
            if (radius <= 0) return;
            int centre = b.Add(new Vector3(0, y, 0), normal);
            // Read after the centre is added, so it is the index of the first rim vertex; the rest
            // follow consecutively.
            int first = b.Count;
            for (int s = 0; s <= segments; s++)
            {
                float t = s / (float)segments * MathF.PI * 2;
                b.Add(new Vector3(MathF.Cos(t) * radius, y, MathF.Sin(t) * radius), normal);
            }
            for (int s = 0; s < segments; s++) b.Triangle(centre, first + s, first + s + 1, normal);
        }
        Cap(y0, bottomRadius, -Vector3.UnitY);
        Cap(y1, topRadius, Vector3.UnitY);
        return b.Build(name);
    }
}
