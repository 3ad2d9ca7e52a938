using System.Numerics;
using RL = Raylib_cs;

namespace Hoistcraft.Engine.Raylib.Rendering;

/// <summary>
/// Anti-aliasing that suits software GL: the 3D frame is drawn into a texture of the window's size and copied
/// to the screen through an edge-smoothing pass, which costs one full-screen pass instead of the four-fold
/// fill of multisampling (and nothing at window creation).
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private RL.Shader shader;
    private int texelLocation;
    private RL.RenderTexture2D target;
    private int width, height;

    public void Load()
    {
        shader = RL.Raylib.LoadShaderFromMemory(null, Shaders.EdgeSmoothFragment);
        texelLocation = RL.Raylib.GetShaderLocation(shader, "texel");
    }

    /// <summary>Starts drawing the frame into the off-screen texture, made anew when the window's size changed.</summary>
    public void Begin(int w, int h)
    {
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
        RL.Raylib.UnloadShader(shader);
    }
}
