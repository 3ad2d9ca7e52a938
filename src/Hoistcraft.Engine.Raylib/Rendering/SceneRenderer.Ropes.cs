/*
 * Draws each active rope as a lit tube, keeping one uploaded mesh per rope in the tubes
 * dictionary. DrawRopes runs inside the scene's 3D mode, after the scene uniforms are set. Rebuild
 * makes new buffers and indices when the point count or side count changes, while Moved decides
 * whether positions and normals must be worked out and uploaded again. Release frees one mesh, and
 * DisposeRopes does so for the whole dictionary.
 */
using System.Numerics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using RL = Raylib_cs;
using static Hoistcraft.Engine.Raylib.Rendering.RaylibConvert;
using Hoistcraft.Engine.Ropes;

namespace Hoistcraft.Engine.Raylib.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    private sealed class Tube
    {
        public RL.Mesh Mesh;
        public int Points, Sides;
        public Vector3[] Vertices = Array.Empty<Vector3>();
        public Vector3[] Normals = Array.Empty<Vector3>();
        /// <summary>
        /// True only between an upload in Rebuild and the next Release, so UnloadMesh runs once per
        /// uploaded mesh.
        /// </summary>
        public bool Valid;
        /// <summary>The points and radius the uploaded tube was built through; a still rope is not built again.</summary>
        public Vector3[] BuiltPoints = Array.Empty<Vector3>();
        public float BuiltRadius = -1;
    }

    private readonly Dictionary<Rope, Tube> tubes = new();
    private List<Rope> ropes = new();
    private readonly List<Vector3> ropePoints = new();

    /// <summary>Lit tubes through every rope's points; the rope list is refreshed a few times a second.</summary>
    private void DrawRopes()
    {
        // The first frame is number 1, so the list is filled at once and then every 15 frames; the
        // checks below cover ropes destroyed or disabled in between.
        if (frame % 15 == 1) ropes = SceneObject.FindAll<Rope>();
        foreach (var rope in ropes)
        {
            if (rope.IsDestroyed || !rope.IsActiveAndEnabled) continue;
            var look = rope.GetComponent<RopeRenderer>();
            if (look != null && !look.IsActiveAndEnabled) continue;
            var pts = rope.Points;
            if (pts.Count < 2) continue;
            int sides = Math.Clamp(look?.Sides ?? 6, 3, 16);
            float radius = Math.Max(0.002f, rope.Radius * (look?.RadiusScale ?? 1f));
            if (!tubes.TryGetValue(rope, out var tube)) tubes[rope] = tube = new Tube();
            if (!tube.Valid || tube.Points != pts.Count || tube.Sides != sides) Rebuild(tube, pts.Count, sides);
            if (!tube.Valid) continue;
            if (Moved(tube, pts, radius))
            {
                ropePoints.Clear();
                for (int i = 0; i < pts.Count; i++) ropePoints.Add(pts[i]);
                TubeBuilder.Build(ropePoints, radius, sides, tube.Vertices, tube.Normals);
                // Writes into the existing buffers: 0 holds positions and 2 normals, at 12 bytes
                // for each three-float vector.
                fixed (Vector3* pv = tube.Vertices) RL.Raylib.UpdateMeshBuffer(tube.Mesh, 0, pv, tube.Vertices.Length * 12, 0);
                fixed (Vector3* pn = tube.Normals) RL.Raylib.UpdateMeshBuffer(tube.Mesh, 2, pn, tube.Normals.Length * 12, 0);
            }
            lit.Material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRaylib(look?.Color ?? RopeRenderer.DefaultColor);
            // The lit shader is shared, so the emission left by the last mesh has to be cleared.
            SetVec3(lit.Emission, Vector3.Zero);
            // Rope points are taken as world positions, hence the identity matrix.
            RL.Raylib.DrawMesh(tube.Mesh, lit.Material, Matrix4x4.Identity);
            LastDrawCalls++;
            LastTriangles += tube.Mesh.TriangleCount;
        }
        // Frees the tubes of destroyed ropes; the keys are copied to an array first because the
        // loop removes entries.
        if (frame % 120 == 0)
            foreach (var gone in tubes.Keys.Where(r => r.IsDestroyed).ToArray()) { Release(tubes[gone]); tubes.Remove(gone); }
    }

    /// <summary>True when the rope's points or radius differ from the built tube's, which then takes the new ones.</summary>
    private static bool Moved(Tube tube, IReadOnlyList<Vector3> points, float radius)
    {
        bool moved = tube.BuiltRadius != radius || tube.BuiltPoints.Length != points.Count;
        if (tube.BuiltPoints.Length != points.Count) tube.BuiltPoints = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            if (tube.BuiltPoints[i] == points[i]) continue;
            tube.BuiltPoints[i] = points[i];
            moved = true;
        }
        tube.BuiltRadius = radius;
        return moved;
    }

    private static void Rebuild(Tube tube, int points, int sides)
    {
        Release(tube);
        int vc = TubeBuilder.VertexCount(points, sides);
        // Indices are 16-bit, so a larger tube stays invalid and its rope is not drawn.
        if (vc > ushort.MaxValue) return;
        tube.Points = points; tube.Sides = sides;
        tube.Vertices = new Vector3[vc];
        tube.Normals = new Vector3[vc];
        var idx = new int[TubeBuilder.IndexCount(points, sides)];
        TubeBuilder.Indices(points, sides, idx);
        tube.Mesh = new RL.Mesh(vc, idx.Length / 3);
        tube.Mesh.AllocVertices(); tube.Mesh.AllocNormals(); tube.Mesh.AllocIndices();
        var pi = tube.Mesh.IndicesAs<ushort>();
        for (int i = 0; i < idx.Length; i++) pi[i] = (ushort)idx[i];
        RL.Raylib.UploadMesh(ref tube.Mesh, true);
        tube.Valid = true;
    }

    private static void Release(Tube tube)
    {
        if (tube.Valid) RL.Raylib.UnloadMesh(tube.Mesh);
        tube.Valid = false;
        // No real radius is negative, so after a rebuild Moved returns true and the new mesh gets
        // its positions and normals.
        tube.BuiltRadius = -1;
    }

    private void DisposeRopes()
    {
        foreach (var t in tubes.Values) Release(t);
        tubes.Clear();
    }
}
