using System.Numerics;
using System.Runtime.CompilerServices;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using RL = Raylib_cs;

namespace Hoistcraft.Engine.Raylib.Rendering;

/// <summary>
/// Uploads engine meshes to the GPU once per version; morphed copies per renderer for blend shapes. A GPU copy
/// nothing drew for <see cref="IdleFramesBeforeRelease"/> frames is given back (the level that used it is gone)
/// and uploaded again should it be drawn once more.
/// </summary>
internal sealed class GpuMeshCache : IDisposable
{
    /// <summary>About five seconds at 60 fps: longer than a popup or a level's hidden pieces stay out of view.</summary>
    public const int IdleFramesBeforeRelease = 300;

    private sealed class Entry { public RL.Mesh Mesh; public int Version = -1; public bool Valid; public int LastUsed; }

    private int frame;

    private readonly ConditionalWeakTable<Mesh, Entry> meshes = new();
    private readonly List<(WeakReference<Mesh> mesh, Entry entry)> all = new();
    private readonly Dictionary<MeshRenderer, (Entry entry, int version, Mesh source, int sourceVersion)> morphed = new();
    private readonly HashSet<string> warned = new();

    /// <summary>The GPU mesh for an engine mesh, or null when it cannot be drawn.</summary>
    public RL.Mesh? Get(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var e)) { e = new Entry(); meshes.Add(mesh, e); all.Add((new WeakReference<Mesh>(mesh), e)); }
        if (e.Version != mesh.Version)
        {
            Release(e);
            e.Valid = Upload(mesh, mesh.Vertices, mesh.Normals, false, out e.Mesh);
            e.Version = mesh.Version;
        }
        e.LastUsed = frame;
        return e.Valid ? e.Mesh : null;
    }

    /// <summary>The mesh with the renderer's blend-shape weights applied.</summary>
    public RL.Mesh? GetMorphed(MeshRenderer r, Mesh mesh)
    {
        if (morphed.TryGetValue(r, out var m) && m.version == r.BlendShapeVersion && m.source == mesh && m.sourceVersion == mesh.Version)
        {
            m.entry.LastUsed = frame;
            return m.entry.Valid ? m.entry.Mesh : null;
        }
        var v = (Vector3[])mesh.Vertices.Clone();
        var n = (Vector3[])mesh.Normals.Clone();
        var weights = r.BlendShapeWeights;
        for (int s = 0; s < weights.Count && s < mesh.BlendShapes.Count; s++)
        {
            float w = weights[s] / 100f;
            if (w == 0) continue;
            var shape = mesh.BlendShapes[s];
            for (int i = 0; i < v.Length && i < shape.DeltaVertices.Length; i++) v[i] += shape.DeltaVertices[i] * w;
            if (shape.DeltaNormals != null)
                for (int i = 0; i < n.Length && i < shape.DeltaNormals.Length; i++) n[i] += shape.DeltaNormals[i] * w;
        }
        for (int i = 0; i < n.Length; i++) if (n[i].LengthSquared() > 1e-12f) n[i] = Vector3.Normalize(n[i]);
        Entry entry;
        if (morphed.TryGetValue(r, out m) && m.source == mesh && m.sourceVersion == mesh.Version && m.entry.Valid)
        {
            entry = m.entry;
            unsafe
            {
                fixed (Vector3* pv = v) RL.Raylib.UpdateMeshBuffer(entry.Mesh, 0, pv, v.Length * 12, 0);
                fixed (Vector3* pn = n) RL.Raylib.UpdateMeshBuffer(entry.Mesh, 2, pn, n.Length * 12, 0);
            }
        }
        else
        {
            if (morphed.TryGetValue(r, out m)) Release(m.entry);
            entry = new Entry();
            entry.Valid = Upload(mesh, v, n, true, out entry.Mesh);
        }
        entry.LastUsed = frame;
        morphed[r] = (entry, r.BlendShapeVersion, mesh, mesh.Version);
        return entry.Valid ? entry.Mesh : null;
    }

    /// <summary>Counts a drawn frame; idle copies are measured in these.</summary>
    public void NextFrame() => frame++;

    /// <summary>
    /// Frees GPU copies of meshes nothing uses any more or nothing drew of late, and morphed meshes of renderers
    /// that are gone or idle.
    /// </summary>
    public void Sweep()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var e = all[i].entry;
            if (!all[i].mesh.TryGetTarget(out _)) { Release(e); all.RemoveAt(i); }
            else if (e.Valid && frame - e.LastUsed > IdleFramesBeforeRelease)
            {
                Release(e);
                e.Version = -1; // drawn again, it is uploaded again
            }
        }
        foreach (var r in morphed.Keys.ToArray())
        {
            var e = morphed[r].entry;
            if (r.IsDestroyed || frame - e.LastUsed > IdleFramesBeforeRelease) { Release(e); morphed.Remove(r); }
        }
    }

    private unsafe bool Upload(Mesh mesh, Vector3[] vertices, Vector3[] normals, bool dynamic, out RL.Mesh gpu)
    {
        gpu = default;
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length == 0) return false;
        if (mesh.Vertices.Length > Mesh.MaxDrawnVertices)
        {
            if (warned.Add(mesh.Name)) Log.Warning($"Mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; at most {ushort.MaxValue} are drawn, so it is skipped.");
            return false;
        }
        gpu = new RL.Mesh(vertices.Length, mesh.Indices.Length / 3);
        gpu.AllocVertices(); gpu.AllocNormals(); gpu.AllocIndices();
        var pv = gpu.VerticesAs<Vector3>(); vertices.AsSpan().CopyTo(pv);
        var pn = gpu.NormalsAs<Vector3>(); normals.AsSpan().CopyTo(pn);
        var pi = gpu.IndicesAs<ushort>();
        for (int i = 0; i < mesh.Indices.Length; i++) pi[i] = (ushort)mesh.Indices[i];
        if (mesh.Colors != null)
        {
            gpu.AllocColors();
            var pc = gpu.ColorsAs<RL.Color>();
            for (int i = 0; i < mesh.Colors.Length; i++) pc[i] = RaylibConvert.ToRaylib(mesh.Colors[i]);
        }
        RL.Raylib.UploadMesh(ref gpu, dynamic);
        return true;
    }

    private static void Release(Entry e)
    {
        if (e.Valid) RL.Raylib.UnloadMesh(e.Mesh);
        e.Valid = false;
    }

    public void Dispose()
    {
        foreach (var (_, e) in all) Release(e);
        foreach (var m in morphed.Values) Release(m.entry);
        all.Clear(); morphed.Clear();
    }
}
