/*
 * Turns the render registry and the main camera into one drawn frame. Load must run first, then
 * Draw once a frame: it places the renderers, culls them against the view, batches the opaque
 * ones, then draws ropes, shadows, outlines, see-through meshes and particles, with the overlay
 * last. Later passes reuse the placed array filled at the start. They also share the lit shader
 * and rlgl's state, so a pass that changes culling, depth writes or the outline and unlit uniforms
 * puts them back. The frame counter paces cache refreshes and clean-up.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using RL = Raylib_cs;
using static Hoistcraft.Engine.Raylib.Rendering.RaylibConvert;

namespace Hoistcraft.Engine.Raylib.Rendering;

/// <summary>
/// Draws the engine's render data for the main camera: sky, lit meshes with fog, drop shadows,
/// outlines, see-through meshes, particles, then camera-facing sprites and texts.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private readonly GpuMeshCache meshes = new();
    private readonly SpriteTextRenderer overlay = new();
    private readonly EdgeSmoothing smoothing = new();
    /// <summary>
    /// Null until Load runs. The first draws single meshes, ropes and outlines, the second the
    /// instanced batches, so scene uniforms go to both.
    /// </summary>
    private LitShader lit = null!, litInstanced = null!;
    private RL.Texture2D softDot, shadowDot;

    /// <summary>
    /// Makes a 64 by 64 white disc whose alpha fades to zero towards the edge; the vertex colour
    /// tints it when drawn.
    /// </summary>
    private static RL.Texture2D RadialTexture(float solidFraction)
    {
        var img = RL.Raylib.GenImageGradientRadial(64, 64, solidFraction, new RL.Color(255, 255, 255, 255), new RL.Color(255, 255, 255, 0));
        var tex = RL.Raylib.LoadTextureFromImage(img);
        RL.Raylib.UnloadImage(img);
        RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Bilinear);
        return tex;
    }
    private readonly List<(int placed, float depth)> transparent = new();
    /// <summary>
    /// Is 1 during the first Draw; its remainders space out rope searches, body look-ups and cache
    /// sweeps.
    /// </summary>
    private int frame;

    /// <summary>Triangles drawn in the last frame (for the development overlay).</summary>
    public int LastTriangles { get; private set; }
    public int LastDrawCalls { get; private set; }
    /// <summary>Renderers skipped in the last frame because they were outside the view.</summary>
    public int LastCulled { get; private set; }
    private Frustum frustum;
    /// <summary>Milliseconds of the last frame spent submitting meshes, effects (shadows, outlines, particles) and sprites/texts.</summary>
    public (double Meshes, double Effects, double Overlay) LastSections { get; private set; }

    /// <summary>Loads shaders and textures; <paramref name="edgeSmoothing"/> null lets the renderer decide.</summary>
    public void Load(bool? edgeSmoothing = null)
    {
        lit = new LitShader();
        litInstanced = new LitShader(instanced: true);
        softDot = RadialTexture(0.1f);
        // Shadows keep their darkness further out, so a resting piece shows a rim of shade.
        shadowDot = RadialTexture(0.45f);
        overlay.Load();
        smoothing.Load(edgeSmoothing);
    }

    public void Draw(int width, int height)
    {
        frame++;
        meshes.NextFrame();
        LastTriangles = 0; LastDrawCalls = 0; LastCulled = 0;
        var reg = RenderRegistry.Current;
        var cam = Camera.Main;
        var clear = cam?.ClearMode == CameraClear.SolidColor ? cam.ClearColor : RenderSettings.SkyBottomColor;
        smoothing.Begin(width, height);
        RL.Raylib.ClearBackground(ToRaylib(clear));
        // Without a camera just the clear colour is shown, yet smoothing must still be ended to
        // match its Begin.
        if (cam == null) { smoothing.End(); return; }
        if (cam.ClearMode == CameraClear.Sky)
            RL.Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(RenderSettings.SkyTopColor), ToRaylib(RenderSettings.SkyBottomColor));

        float aspect = width / (float)Math.Max(1, height);
        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        var camPos = cam.Transform.Position;
        var camForward = cam.Transform.Forward;

        // This camera is a placeholder that puts raylib into 3D mode; its matrices are replaced by
        // the engine's own in the next two calls.
        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(ToRaylib(proj));
        RL.Rlgl.SetMatrixModelView(ToRaylib(view));
        SetSceneUniforms(camPos);
        // Row-vector matrices multiply left to right, so view comes before projection, and neither
        // is transposed here as they are for raylib.
        frustum = Frustum.FromViewProjection(view * proj);

        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        PlaceRenderers(reg);
        // Opaque meshes, copies of one mesh in one draw; see-through ones are collected and drawn back to front after shadows.
        transparent.Clear();
        for (int i = 0; i < placedCount; i++)
        {
            ref readonly var p = ref placed[i];
            var r = p.Renderer;
            if (!frustum.Intersects(p.Min, p.Max)) { LastCulled++; continue; }
            var mat = r.SharedMaterial ?? Material.Default;
            // Grain materials are taken before the see-through test, so they are batched as opaque
            // whatever their alpha.
            if (mat.GetVectorArray("_Positions") is { Length: > 0 } grains) { DrawGrains(mat, grains); continue; }
            if (r.Transparent || mat.Color.A < 0.999f)
            {
                // Practically invisible meshes are dropped; for the rest, depth is measured along
                // the view direction, not as straight distance from the camera.
                if (mat.Color.A > 0.001f) transparent.Add((i, Vector3.Dot(r.Transform.Position - camPos, camForward)));
                continue;
            }
            // Morphed vertices belong to one renderer, so such a mesh is drawn at once on its own
            // and cannot join a batch.
            if (r.HasBlendShapeWeights && r.Mesh!.BlendShapeCount > 0) DrawRenderer(r, mat, p.World, 0f, null);
            else if (meshes.Get(r.Mesh!) is { } gpu) batches.Add(gpu, p.World, mat.Color, Emission(mat), mat.Unlit);
        }
        FlushBatches();

        DrawRopes();
        RL.Rlgl.DrawRenderBatchActive();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawShadows();
        DrawOutlines(reg);

        if (transparent.Count > 0)
        {
            // Farthest first, so nearer surfaces blend over those behind them.
            transparent.Sort((a, b) => b.depth.CompareTo(a.depth));
            RL.Rlgl.DrawRenderBatchActive();
            // Depth is still tested but not written, so one see-through mesh cannot hide another;
            // the flushes on both sides keep other geometry out of this state.
            RL.Rlgl.DisableDepthMask();
            foreach (var (i, _) in transparent) DrawRenderer(placed[i].Renderer, placed[i].Renderer.SharedMaterial ?? Material.Default, placed[i].World, 0f, null);
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableDepthMask();
        }

        DrawParticles(reg, view);
        DrawDebugLines();
        RL.Raylib.EndMode3D();
        smoothing.End();
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        overlay.Draw(reg, cam, width, height);
        RL.Rlgl.DrawRenderBatchActive();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        static double Ms(long a, long b) => (b - a) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        LastSections = (Ms(t0, t1), Ms(t1, t2), Ms(t2, t3));
        if (frame % 120 == 0) meshes.Sweep();
    }

    private void SetSceneUniforms(Vector3 camPos)
    {
        SetSceneUniforms(lit, camPos);
        SetSceneUniforms(litInstanced, camPos);
    }

    /// <summary>
    /// Writes what stays constant for a frame. With no main light, a fallback direction is sent
    /// with a black light colour; fog and softening that are off go as zero vectors. Outline and
    /// unlit start at zero, the resting state DrawOne returns to.
    /// </summary>
    private static void SetSceneUniforms(LitShader lit, Vector3 camPos)
    {
        var light = Light.Main;
        var dir = light != null ? light.Direction : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lc = light != null ? Rgb(light.Color) * light.Intensity : Vector3.Zero;
        lit.SetVec3(lit.LightDir, dir);
        lit.SetVec3(lit.LightColor, lc);
        lit.SetVec3(lit.Ambient, Rgb(RenderSettings.AmbientColor));
        lit.SetVec3(lit.CamPos, camPos);
        lit.SetVec3(lit.FogColor, Rgb(RenderSettings.FogColor));
        var fog = RenderSettings.FogEnabled ? new Vector2(RenderSettings.FogStartDistance, RenderSettings.FogEndDistance) : new Vector2(0, 0);
        lit.SetVec2(lit.FogRange, fog);
        var dof = PostProcessVolume.Active;
        lit.SetVec3(lit.Soften, dof.Enabled ? new Vector3(dof.StartDistance, dof.Range, Math.Clamp(dof.MaxSoftening, 0f, 1f)) : Vector3.Zero);
        lit.SetFloat(lit.Outline, 0f);
        lit.SetInt(lit.Unlit, 0);
    }

    private void SetVec3(int loc, Vector3 v) => lit.SetVec3(loc, v);

    private static Vector3 Emission(Material mat) => Rgb(mat.EmissionColor) * mat.EmissionIntensity;

    /// <summary>
    /// Picks the renderer's own morphed mesh or the shared one and draws it. A flat colour replaces
    /// the material's, drops emission and forces unlit, as outlines need. The renderer must have a
    /// mesh, which holds for those in placed.
    /// </summary>
    private void DrawRenderer(MeshRenderer r, Material mat, in Matrix4x4 world, float outlineWidth, Color? flat)
    {
        var mesh = r.Mesh!;
        RL.Mesh? gpu = r.HasBlendShapeWeights && mesh.BlendShapeCount > 0 ? meshes.GetMorphed(r, mesh) : meshes.Get(mesh);
        if (gpu == null) return;
        DrawOne(gpu.Value, world, flat ?? mat.Color, flat.HasValue ? Vector3.Zero : Emission(mat), flat.HasValue || mat.Unlit, outlineWidth);
    }

    /// <summary>
    /// Draws one mesh through the shared lit material. Unlit and outline go back to zero
    /// afterwards; colour and emission do not, so each draw with this shader sets its own.
    /// </summary>
    private void DrawOne(RL.Mesh gpu, in Matrix4x4 world, Color color, Vector3 emission, bool unlit, float outlineWidth)
    {
        lit.Material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRaylib(color);
        SetVec3(lit.Emission, emission);
        if (unlit) lit.SetInt(lit.Unlit, 1);
        if (outlineWidth != 0) lit.SetFloat(lit.Outline, outlineWidth);
        // A mirrored object (negative scale) turns its triangles over; cull the other side for it.
        bool mirrored = world.GetDeterminant() < 0;
        // Face 0 is front and 1 is back. Normal drawing culls 1, so a mirrored mesh culls 0; the
        // outline pass culls 0 already, so there a mirrored mesh culls 1. The line after the draw
        // restores the pass's value.
        if (mirrored) RL.Rlgl.SetCullFace(outlineWidth != 0 ? 1 : 0);
        RL.Raylib.DrawMesh(gpu, lit.Material, ToRaylib(world));
        if (mirrored) RL.Rlgl.SetCullFace(outlineWidth != 0 ? 0 : 1);
        if (unlit) lit.SetInt(lit.Unlit, 0);
        if (outlineWidth != 0) lit.SetFloat(lit.Outline, 0f);
        LastTriangles += gpu.TriangleCount;
        LastDrawCalls++;
    }

    /// <summary>
    /// A material that draws a heap from an array of points ("_Positions": xyz, w unused; all-zero
    /// entries are gone) is shown as touching soft spheres of radius "_Radius" (0.22 by default).
    /// </summary>
    private void DrawGrains(Material mat, System.Numerics.Vector4[] grains)
    {
        if (meshes.Get(Mesh.Sphere(10, 6)) is not { } sphere) return;
        float radius = mat.HasProperty("_Radius") ? mat.GetFloat("_Radius") : 0.22f;
        var scale = Matrix4x4.CreateScale(radius * 2f);
        var emission = Emission(mat);
        foreach (var g in grains)
        {
            if (g == System.Numerics.Vector4.Zero) continue;
            var p = new Vector3(g.X, g.Y, g.Z);
            if (!frustum.Intersects(p - new Vector3(radius), p + new Vector3(radius))) continue;
            // Grains join the same batches as ordinary meshes, so this must run before
            // FlushBatches.
            batches.Add(sphere, scale * Matrix4x4.CreateTranslation(p), mat.Color, emission, false);
        }
    }

    private void DrawOutlines(RenderRegistry reg)
    {
        if (reg.Outlines.Count == 0) return;
        // Flushes geometry queued under the old culling state before the change; the flush at the
        // end does the same before it is restored.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(0); // cull front faces: the inflated back shell shows as a rim
        foreach (var o in reg.Outlines)
        {
            if (!o.IsActiveAndEnabled || o.Width <= 0) continue;
            foreach (var r in o.GetComponentsInChildren<MeshRenderer>())
            {
                // Placed this frame when it is active and has a mesh.
                if (!placedIndex.TryGetValue(r, out int i)) continue;
                var s = r.Transform.LossyScale;
                // Dividing by the mean absolute scale offsets the object's own scaling: width 0.1
                // on an object scaled by 2 is sent as 0.05. The floor avoids a division by zero.
                float scale = MathF.Max(1e-4f, (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f);
                DrawRenderer(r, Material.Default, placed[i].World, o.Width / scale, o.Color);
            }
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(1);
    }

    private readonly Dictionary<MeshRenderer, Physics.RigidBody?> bodyOf = new();
    private readonly List<(MeshRenderer r, Vector3 min, Vector3 max)> casters = new();
    private readonly List<(Vector3 min, Vector3 max)> receivers = new();

    /// <summary>
    /// What casts: a renderer marked to, or the renderers of a rigid body (pieces, the drone, the
    /// claw), frozen or not. Renderers of one body share one blob; the key groups them.
    /// </summary>
    private object? ShadowKey(MeshRenderer r)
    {
        // A null result is remembered too. The search is repeated every 30 frames, so a renderer
        // moved under another body is noticed with a short delay.
        if (frame % 30 == 0 || !bodyOf.TryGetValue(r, out var body))
            bodyOf[r] = body = r.GetComponentInParent<Physics.RigidBody>();
        // A destroyed or disabled body no longer groups; the renderer then casts for itself if
        // marked to, else null makes it a receiver.
        if (body != null && !body.IsDestroyed && body.IsActiveAndEnabled) return body;
        return r.CastShadows ? r : null;
    }

    /// <summary>
    /// Maps a shadow key to its entry in casters, so later renderers of the same body widen that
    /// entry's box.
    /// </summary>
    private readonly Dictionary<object, int> casterIndex = new();

    /// <summary>Soft round blobs on the highest surface below each shadow caster.</summary>
    private void DrawShadows()
    {
        float strength = RenderSettings.ShadowStrength;
        if (strength <= 0) return;
        casters.Clear(); receivers.Clear(); casterIndex.Clear();
        for (int n = 0; n < placedCount; n++)
        {
            var (r, min, max) = (placed[n].Renderer, placed[n].Min, placed[n].Max);
            var key = ShadowKey(r);
            // What casts no shadow can catch one; casters never land in receivers, so one piece's
            // blob is not raised onto another piece.
            if (key == null) { receivers.Add((min, max)); continue; }
            if (casterIndex.TryGetValue(key, out int i))
            {
                var c = casters[i];
                casters[i] = (c.r, Vector3.Min(c.min, min), Vector3.Max(c.max, max));
            }
            else { casterIndex[key] = casters.Count; casters.Add((r, min, max)); }
        }
        if (frame % 120 == 0) foreach (var gone in bodyOf.Keys.Where(k => k.IsDestroyed).ToArray()) bodyOf.Remove(gone);
        bool any = false;
        var ld = Light.Main?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        var lightFlat = new Vector2(ld.X, ld.Z);
        // The length becomes horizontal over downward travel, at most 1. For (0.3, -1, 0.5)
        // normalised that is 0.50 / 0.86, about 0.58; the 0.2 floor covers light that is level or
        // points up.
        if (lightFlat.LengthSquared() > 1e-6f) lightFlat = Vector2.Normalize(lightFlat) * MathF.Min(1f, new Vector2(ld.X, ld.Z).Length() / MathF.Max(0.2f, -ld.Y));
        foreach (var (caster, min, max) in casters)
        {
            var centre = (min + max) / 2;
            float ground = RenderSettings.ShadowGroundHeight;
            foreach (var (omin, omax) in receivers)
            {
                // Only a receiver whose box lies under the caster's centre counts, so a caster
                // overhanging an edge drops its whole blob to the level below its centre.
                if (centre.X < omin.X || centre.X > omax.X || centre.Z < omin.Z || centre.Z > omax.Z) continue;
                // The 0.05 tolerance accepts a surface that the caster's box sinks into slightly;
                // of those that pass, the highest wins.
                if (omax.Y <= min.Y + 0.05f && omax.Y > ground) ground = omax.Y;
            }
            float height = MathF.Max(0f, min.Y - ground);
            float size = MathF.Max(max.X - min.X, max.Z - min.Z);
            // Wide enough that a resting piece shows a rim of shade all round its base.
            float radius = size * 0.85f * (1f + height * 0.08f);
            // Raised things cast a little along the light; resting ones stay centred so the rim reads from the camera.
            var lean = new Vector2(lightFlat.X, lightFlat.Y) * (height * 0.3f);
            centre.X += lean.X; centre.Z += lean.Y;
            // Fades linearly with height: full strength at rest, half at 6, gone at 12.
            float alpha = strength * Math.Clamp(1f - height / 12f, 0f, 1f);
            if (alpha <= 0.01f || radius <= 0) continue;
            // The state changes and the quad batch wait for the first visible blob, and the flag
            // lets the code below undo them only then. Depth writes are off so overlapping blobs
            // do not cut into each other.
            if (!any) { RL.Rlgl.DrawRenderBatchActive(); RL.Rlgl.DisableDepthMask(); RL.Rlgl.DisableBackfaceCulling(); RL.Rlgl.SetTexture(shadowDot.Id); RL.Rlgl.Begin(7); any = true; }
            float y = ground + 0.04f; // clear of the surface even at grazing views
            RL.Rlgl.Color4ub(30, 40, 70, (byte)(alpha * 255));
            RL.Rlgl.TexCoord2f(0, 0); RL.Rlgl.Vertex3f(centre.X - radius, y, centre.Z - radius);
            RL.Rlgl.TexCoord2f(0, 1); RL.Rlgl.Vertex3f(centre.X - radius, y, centre.Z + radius);
            RL.Rlgl.TexCoord2f(1, 1); RL.Rlgl.Vertex3f(centre.X + radius, y, centre.Z + radius);
            RL.Rlgl.TexCoord2f(1, 0); RL.Rlgl.Vertex3f(centre.X + radius, y, centre.Z - radius);
        }
        if (any)
        {
            RL.Rlgl.End();
            RL.Rlgl.SetTexture(0);
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableBackfaceCulling();
            RL.Rlgl.EnableDepthMask();
        }
    }

    private void DrawParticles(RenderRegistry reg, Matrix4x4 view)
    {
        if (reg.ParticleEffects.Count == 0) return;
        // Camera right and up in world space: the first two columns of the view rotation.
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthMask();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.SetTexture(softDot.Id);
        RL.Rlgl.Begin(7);
        foreach (var e in reg.ParticleEffects)
        {
            if (!e.IsActiveAndEnabled) continue;
            foreach (ref readonly var p in e.Particles)
            {
                float s = e.SizeOf(p) * 0.5f;
                if (s <= 0) continue;
                var c = ToRaylib(e.ColorOf(p));
                // Half-width and half-height vectors in the camera plane, so the four corners
                // built from them face the viewer wherever the particle is.
                var a = right * s; var b = up * s;
                RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                RL.Rlgl.TexCoord2f(0, 0); var v = p.Position - a + b; RL.Rlgl.Vertex3f(v.X, v.Y, v.Z);
                RL.Rlgl.TexCoord2f(0, 1); v = p.Position - a - b; RL.Rlgl.Vertex3f(v.X, v.Y, v.Z);
                RL.Rlgl.TexCoord2f(1, 1); v = p.Position + a - b; RL.Rlgl.Vertex3f(v.X, v.Y, v.Z);
                RL.Rlgl.TexCoord2f(1, 0); v = p.Position + a + b; RL.Rlgl.Vertex3f(v.X, v.Y, v.Z);
            }
        }
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.EnableDepthMask();
    }

    private static void DrawDebugLines()
    {
        if (DebugDraw.Lines.Count == 0) return;
        foreach (var l in DebugDraw.Lines)
            RL.Raylib.DrawLine3D(l.From, l.To, ToRaylib(new Color(l.Color.X, l.Color.Y, l.Color.Z, l.Color.W)));
        // Lines last one drawn frame; a lasting line must be added again each frame.
        DebugDraw.Clear();
    }

    /// <summary>
    /// Needs Load to have run, since the shaders are null before it, and a graphics context that is
    /// still open.
    /// </summary>
    public void Dispose()
    {
        DisposeRopes();
        meshes.Dispose();
        overlay.Dispose();
        RL.Raylib.UnloadTexture(softDot);
        RL.Raylib.UnloadTexture(shadowDot);
        lit.Dispose();
        litInstanced.Dispose();
        smoothing.Dispose();
    }
}
