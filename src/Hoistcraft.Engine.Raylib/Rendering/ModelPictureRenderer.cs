using System.Numerics;
using System.Runtime.CompilerServices;
using Hoistcraft.Engine.Rendering;
using RL = Raylib_cs;
using static Hoistcraft.Engine.Raylib.Rendering.RaylibConvert;

namespace Hoistcraft.Engine.Raylib.Rendering;

/// <summary>
/// Draws each <see cref="ModelPicture"/> once into a texture of its own (lit like the scene, on a clear
/// background) and keeps it while the picture lives. Must be called outside any scissor or 3D mode.
/// </summary>
internal sealed unsafe class ModelPictureRenderer : IDisposable
{
    public const int Size = 384;
    private const float FieldOfView = 28f;

    private readonly GpuMeshCache meshes = new();
    private readonly ConditionalWeakTable<ModelPicture, Holder> textures = new();
    private readonly List<(WeakReference<ModelPicture> Picture, RL.RenderTexture2D Target)> all = new();
    private LitShader? lit;

    private sealed class Holder { public RL.RenderTexture2D Target; }

    /// <summary>The picture's texture (upside down, as render targets are), drawing it first if needed.</summary>
    public RL.Texture2D TextureOf(ModelPicture picture)
    {
        if (textures.TryGetValue(picture, out var h)) return h.Target.Texture;
        h = new Holder { Target = Render(picture) };
        textures.Add(picture, h);
        all.Add((new WeakReference<ModelPicture>(picture), h.Target));
        return h.Target.Texture;
    }

    /// <summary>Frees the textures of pictures nothing holds any more (a closed level's shop).</summary>
    public void Sweep()
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Picture.TryGetTarget(out _)) continue;
            RL.Raylib.UnloadRenderTexture(all[i].Target);
            all.RemoveAt(i);
        }
    }

    private RL.RenderTexture2D Render(ModelPicture picture)
    {
        var lit = this.lit ??= new LitShader();
        var target = RL.Raylib.LoadRenderTexture(Size, Size);
        RL.Raylib.BeginTextureMode(target);
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 0));
        if (!picture.IsEmpty)
        {
            var centre = (picture.Min + picture.Max) * 0.5f;
            float radius = Math.Max(0.01f, (picture.Max - picture.Min).Length() * 0.5f);
            // Models are wide and flat: their bounding sphere leaves room, so come a little closer than it.
            float distance = 0.85f * radius / MathF.Sin(FieldOfView * 0.5f * MathF.PI / 180f);
            // Front of a model faces −z; look from the front, a little above and turned by the picture's yaw.
            var turn = Matrix4x4.CreateRotationY(picture.Yaw * MathF.PI / 180f);
            var eye = centre + Vector3.Transform(Vector3.Normalize(new Vector3(0f, 0.45f, -1f)), turn) * distance;
            RL.Raylib.BeginMode3D(new RL.Camera3D(eye, centre, Vector3.UnitY, FieldOfView, RL.CameraProjection.Perspective));
            // Our world is left-handed (as the scene renderer draws it): mirror x, or every face turns inside out.
            RL.Rlgl.SetMatrixModelView(ToRaylib(Matrix4x4.CreateLookAt(eye, centre, Vector3.UnitY) * Matrix4x4.CreateScale(-1f, 1f, 1f)));
            lit.SetVec3(lit.LightDir, Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)));
            lit.SetVec3(lit.LightColor, new Vector3(1.1f));
            lit.SetVec3(lit.Ambient, new Vector3(0.62f, 0.64f, 0.7f));
            lit.SetVec3(lit.CamPos, eye);
            lit.SetVec3(lit.Emission, Vector3.Zero);
            lit.SetVec2(lit.FogRange, Vector2.Zero);
            lit.SetVec3(lit.Soften, Vector3.Zero);
            lit.SetInt(lit.Unlit, 0);
            foreach (var part in picture.Parts)
            {
                if (meshes.Get(part.Mesh) is not { } gpu) continue;
                lit.Material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRaylib(part.Color);
                RL.Raylib.DrawMesh(gpu, lit.Material, ToRaylib(part.Pose));
            }
            RL.Raylib.EndMode3D();
        }
        RL.Raylib.EndTextureMode();
        RL.Raylib.GenTextureMipmaps(ref target.Texture);
        RL.Raylib.SetTextureFilter(target.Texture, RL.TextureFilter.Trilinear);
        return target;
    }

    public void Dispose()
    {
        foreach (var (_, target) in all) RL.Raylib.UnloadRenderTexture(target);
        all.Clear();
        textures.Clear();
        meshes.Dispose();
        lit?.Dispose();
        lit = null;
    }
}
