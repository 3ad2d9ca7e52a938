/*
 * Projects sprites and texts to screen pixels and draws them as flat 2D shapes, so nothing in the
 * 3D frame hides them. Draw queues what is active and between the clip planes, sorts it back to
 * front, then works out a pixel scale for each item and hands it to DrawSprite or DrawText. Load
 * must run before texts are drawn, because it fetches the font. Textures load on first use and
 * stay cached until Dispose.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using RL = Raylib_cs;
using static Hoistcraft.Engine.Raylib.Rendering.RaylibConvert;

namespace Hoistcraft.Engine.Raylib.Rendering;

/// <summary>
/// Camera-facing sprites and texts, drawn flat over the 3D frame at their projected positions and
/// sizes, far ones first.
/// </summary>
internal sealed class SpriteTextRenderer : IDisposable
{
    /// <summary>
    /// A null value records a failed load, so a bad path is probed and logged once instead of on
    /// each frame.
    /// </summary>
    private readonly Dictionary<string, RL.Texture2D?> textures = new();
    private readonly List<(float depth, int order, Component item)> items = new();
    /// <summary>
    /// Borrowed from the UI renderer, which releases it; Dispose here must leave it alone.
    /// </summary>
    private RL.Font font;

    public void Load()
    {
        // The UI's own font (loaded once, released with the UI), so 3D texts and speech bubbles match the
        // interface and show the same characters.
        font = UI.RaylibUiRenderer.Font.Font;
    }

    public void Draw(RenderRegistry reg, Camera cam, int width, int height)
    {
        items.Clear();
        foreach (var s in reg.Sprites) if (s.IsActiveAndEnabled) Queue(cam, s, s.SortingOrder);
        foreach (var t in reg.Texts) if (t.IsActiveAndEnabled && !string.IsNullOrEmpty(t.Text)) Queue(cam, t, t.SortingOrder);
        if (items.Count == 0) return;
        // Depth decides first, so SortingOrder only settles equal depths: depth 10 with order 5 is
        // drawn before depth 4 with order 0. List.Sort is not stable, so a tie on both has no
        // fixed order.
        items.Sort((a, b) => a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.order.CompareTo(b.order));
        // Dividing by 360 halves the angle and turns it into radians in one step: 60 degrees gives
        // tan 30, about 0.577. The clamp keeps the tangent finite and above zero for the division
        // below.
        float tanHalf = MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        foreach (var (depth, _, item) in items)
        {
            var p = cam.WorldToScreenPoint(item.Transform.Position);
            // At height 720, depth 10 and a 60 degree view, one world unit covers 720 / (2 * 10 *
            // 0.577), about 62 pixels.
            float pixelsPerUnit = cam.Orthographic ? height / (2f * cam.OrthographicSize) : height / (2f * depth * tanHalf);
            var scale = item.Transform.LossyScale;
            // The larger of the two scales serves both axes, so an uneven scale enlarges an item
            // without stretching it.
            float k = pixelsPerUnit * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            if (item is SpriteRenderer s) DrawSprite(s, new Vector2(p.X, p.Y) + new Vector2(s.Offset.X, -s.Offset.Y) * k, s.Size * k);
            else if (item is TextMesh t) DrawText(t, new Vector2(p.X, p.Y) + new Vector2(t.Offset.X, -t.Offset.Y) * k, t.FontSize * k);
        }
    }

    private void Queue(Camera cam, Component c, int order)
    {
        var p = cam.WorldToScreenPoint(c.Transform.Position);
        // Z is the distance used for sorting and sizing; dropping items at or before the near
        // plane keeps points behind the camera out of the perspective division.
        if (p.Z <= cam.NearClip || p.Z > cam.FarClip) return;
        items.Add((p.Z, order, c));
    }

    private void DrawSprite(SpriteRenderer s, Vector2 centre, Vector2 size)
    {
        var rect = new RL.Rectangle(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
        var color = ToRaylib(s.Color);
        if (!string.IsNullOrEmpty(s.Sprite) && Texture(s.Sprite) is { } tex)
        {
            RL.Raylib.DrawTexturePro(tex, new RL.Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0f, color);
            return;
        }
        switch (s.Shape)
        {
            case SpriteShape.Circle: RL.Raylib.DrawEllipse((int)centre.X, (int)centre.Y, size.X / 2, size.Y / 2, color); break;
            default: RL.Raylib.DrawRectangleRounded(rect, 0.35f, 8, color); break;
        }
    }

    private void DrawText(TextMesh t, Vector2 anchorPoint, float fontPixels)
    {
        if (fontPixels < 2f) return;
        float spacing = fontPixels * 0.05f;
        var size = RL.Raylib.MeasureTextEx(font, t.Text, fontPixels, spacing);
        // Anchor values count row by row in threes, so 4 gives column 1 and row 1, which moves the
        // text back by half its width and half its height; 8 moves it by the full size.
        int col = (int)t.Anchor % 3, row = (int)t.Anchor / 3;
        var origin = anchorPoint - new Vector2(size.X * col / 2f, size.Y * row / 2f);
        RL.Raylib.DrawTextEx(font, t.Text, origin, fontPixels, spacing, ToRaylib(t.Color));
    }

    private RL.Texture2D? Texture(string path)
    {
        if (textures.TryGetValue(path, out var cached)) return cached;
        var full = Path.GetFullPath(Path.Combine(Application.AssetsPath, path));
        RL.Texture2D? tex = null;
        if (Mesh.IsInside(full, Path.GetFullPath(Application.AssetsPath)) && File.Exists(full))
        {
            var t = RL.Raylib.LoadTexture(full);
            if (t.Id != 0) { RL.Raylib.SetTextureFilter(t, RL.TextureFilter.Bilinear); tex = t; }
        }
        if (tex == null) Log.Warning($"Sprite image '{path}' not found or unreadable; drawing a plain shape.");
        textures[path] = tex;
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values) if (t is { } tex) RL.Raylib.UnloadTexture(tex);
        textures.Clear();
    }
}
