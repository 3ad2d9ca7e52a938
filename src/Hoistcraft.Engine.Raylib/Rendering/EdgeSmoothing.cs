using System.Numerics;
using Hoistcraft.Engine.Platform;
using RL = Raylib_cs;

namespace Hoistcraft.Engine.Raylib.Rendering;

/// <summary>
/// Anti-aliasing without multisampling: the 3D frame is drawn into a texture of the window's size and copied to
/// the screen through an edge-smoothing pass. Multisampling costs a software rasteriser about 40 % of a frame and
/// a slow window creation; this pass is cheap on a GPU, but drawing through the extra texture still costs a
/// software rasteriser a few milliseconds a frame, so there it is off unless asked for.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private RL.Shader shader;
    private int texelLocation;
    private RL.RenderTexture2D target;
    private int width, height;

    /// <summary>False: the frame goes straight to the screen.</summary>
    public bool Enabled { get; private set; }

    /// <summary>Loads the pass; <paramref name="enabled"/> null decides by the renderer (on unless it is software GL).</summary>
    public void Load(bool? enabled)
    {
        var renderer = GlRenderer.Name();
        Enabled = enabled ?? !GlRenderer.IsSoftware(renderer);
        if (Application.IsDevelopmentBuild)
            Log.Info($"Edge smoothing {(Enabled ? "on" : "off")} ({(enabled.HasValue ? "window.smoothing" : "by renderer")}; GL renderer '{renderer}').");
        if (!Enabled) return;
        shader = RL.Raylib.LoadShaderFromMemory(null, Shaders.EdgeSmoothFragment);
        texelLocation = RL.Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>Starts drawing the frame into the off-screen texture, made anew when the window's size changed.</summary>
    public void Begin(int w, int h)
    {
        if (!Enabled) return;
        if (target.Id == 0 || w != width || h != height)
        {
            if (target.Id != 0) RL.Raylib.UnloadRenderTexture(target);
            target = RL.Raylib.LoadRenderTexture(w, h);
            // The pass samples between texels along an edge.
            RL.Raylib.SetTextureFilter(target.Texture, RL.TextureFilter.Bilinear);
            RL.Raylib.SetTextureWrap(target.Texture, RL.TextureWrap.Clamp);
            (width, height) = (w, h);
            RL.Raylib.SetShaderValue(shader, texelLocation, new Vector2(1f / w, 1f / h), RL.ShaderUniformDataType.Vec2);
        }
        RL.Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends the off-screen frame and draws it to the screen, smoothed.</summary>
    public void End()
    {
        if (!Enabled) return;
        RL.Raylib.EndTextureMode();
        RL.Raylib.BeginShaderMode(shader);
        // Render targets are stored upside down: a negative height flips the copy.
        RL.Raylib.DrawTextureRec(target.Texture, new RL.Rectangle(0, 0, width, -height), Vector2.Zero, RL.Color.White);
        RL.Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) RL.Raylib.UnloadRenderTexture(target);
        target = default;
        if (shader.Id != 0) RL.Raylib.UnloadShader(shader);
        shader = default;
    }
}
