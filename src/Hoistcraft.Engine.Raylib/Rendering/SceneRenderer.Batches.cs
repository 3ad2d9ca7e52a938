using System.Numerics;
using Hoistcraft.Engine.Rendering;
using RL = Raylib_cs;
using static Hoistcraft.Engine.Raylib.Rendering.RaylibConvert;

namespace Hoistcraft.Engine.Raylib.Rendering;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>A drawable renderer of this frame with its world matrix and world bounds, worked out once.</summary>
    private struct Placed
    {
        public MeshRenderer Renderer;
        public Matrix4x4 World;
        public Vector3 Min, Max;
    }

    private Placed[] placed = new Placed[256];
    private int placedCount;
    private readonly Dictionary<MeshRenderer, int> placedIndex = new();
    private readonly InstanceBatches batches = new();

    /// <summary>Every active renderer with a mesh, placed once for culling, drawing, shadows and outlines.</summary>
    private void PlaceRenderers(RenderRegistry reg)
    {
        placedCount = 0;
        placedIndex.Clear();
        foreach (var r in reg.MeshRenderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh) continue;
            if (placedCount == placed.Length) Array.Resize(ref placed, placed.Length * 2);
            var world = r.Transform.LocalToWorldMatrix;
            var (min, max) = WorldBounds(mesh.BoundsMin, mesh.BoundsMax, world);
            placedIndex[r] = placedCount;
            placed[placedCount++] = new Placed { Renderer = r, World = world, Min = min, Max = max };
        }
    }

    /// <summary>The axis-aligned box around a local box under a matrix: the centre moved, the half-size spread by the absolute axes.</summary>
    internal static (Vector3 Min, Vector3 Max) WorldBounds(Vector3 localMin, Vector3 localMax, in Matrix4x4 m)
    {
        var centre = Vector3.Transform((localMin + localMax) * 0.5f, m);
        var half = (localMax - localMin) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return (centre - extent, centre + extent);
    }

    /// <summary>Draws each batch: one placement as a plain draw, more in one instanced draw.</summary>
    private void FlushBatches()
    {
        foreach (var batch in batches.All)
        {
            if (batch.Count == 0) continue;
            if (batch.Count == 1) DrawOne(batch.Mesh, batch.FirstWorld, batch.FirstColor, batch.Key.Emission, batch.Key.Unlit, 0f);
            else
            {
                litInstanced.SetVec3(litInstanced.Emission, batch.Key.Emission);
                if (batch.Key.Unlit) litInstanced.SetInt(litInstanced.Unlit, 1);
                if (batch.Key.Mirrored) RL.Rlgl.SetCullFace(0);
                RL.Raylib.DrawMeshInstanced(batch.Mesh, litInstanced.Material, batch.Placements, batch.Count);
                if (batch.Key.Mirrored) RL.Rlgl.SetCullFace(1);
                if (batch.Key.Unlit) litInstanced.SetInt(litInstanced.Unlit, 0);
                LastDrawCalls++;
                LastTriangles += batch.Mesh.TriangleCount * batch.Count;
            }
            batch.Count = 0;
        }
        batches.Trim();
    }

    /// <summary>What may share one instanced draw: the same uploaded mesh, emission, lighting and facing.</summary>
    private readonly record struct BatchKey(uint Vao, Vector3 Emission, bool Unlit, bool Mirrored);

    private sealed class Batch
    {
        public BatchKey Key;
        public RL.Mesh Mesh;
        public Matrix4x4[] Placements = new Matrix4x4[16];
        public int Count;
        public Matrix4x4 FirstWorld;
        public Color FirstColor;
    }

    /// <summary>This frame's opaque placements grouped by <see cref="BatchKey"/>; arrays are kept from frame to frame.</summary>
    private sealed class InstanceBatches
    {
        private readonly Dictionary<BatchKey, Batch> byKey = new();
        private readonly List<Batch> all = new();

        public List<Batch> All => all;

        public void Add(RL.Mesh mesh, in Matrix4x4 world, Color color, Vector3 emission, bool unlit)
        {
            var key = new BatchKey(mesh.VaoId, emission, unlit, world.GetDeterminant() < 0);
            if (!byKey.TryGetValue(key, out var batch))
            {
                byKey[key] = batch = new Batch { Key = key };
                all.Add(batch);
            }
            if (batch.Count == 0) { batch.Mesh = mesh; batch.FirstWorld = world; batch.FirstColor = color; }
            if (batch.Count == batch.Placements.Length) Array.Resize(ref batch.Placements, batch.Placements.Length * 2);
            // The colour rides in the bottom row, which a placement leaves at 0 0 0 1 (the shader puts it back);
            // quantised as a single draw's colour is, so a piece looks the same either way.
            var m = ToRaylib(world);
            var c = ToRaylib(color);
            m.M41 = c.R / 255f; m.M42 = c.G / 255f; m.M43 = c.B / 255f; m.M44 = c.A / 255f;
            batch.Placements[batch.Count++] = m;
        }

        /// <summary>Forgets kinds of batch that went unused (a level with other meshes or colours came).</summary>
        public void Trim()
        {
            if (all.Count < 256) return;
            byKey.Clear();
            all.Clear();
        }
    }
}
