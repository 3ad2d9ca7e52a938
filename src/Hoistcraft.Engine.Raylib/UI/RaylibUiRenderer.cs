/*
 * Turns the UI draw list into raylib 2D calls. Draw fetches the list from the EventSystem, renders
 * model pictures to textures, then walks the items in order, switching the scissor when the clip
 * changes. DrawItem works out the tint and the on-screen Placement, draws any shadow, and picks
 * the method for the graphic's type. Font, texture cache and picture renderer are static and
 * shared by all canvases; they fill on first use and are freed by Unload. Canvas y grows upwards
 * and screen y downwards, which is why vertical values are flipped throughout.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Raylib.Rendering;
using Hoistcraft.Engine.UI;
using RL = Raylib_cs;
using Color = Hoistcraft.Engine.Rendering.Color;
using UiRect = Hoistcraft.Engine.UI.Rect;

namespace Hoistcraft.Engine.Raylib.UI;

/// <summary>
/// Draws the UI canvases over the 3D frame, lowest sort order first, each in hierarchy order;
/// masks clip with the scissor rectangle. Called by the window host after the scene, inside the
/// frame's drawing. Also feeds typed characters and the mouse wheel to <see cref="Input"/> for text fields
/// and scroll views.
/// </summary>
public static class RaylibUiRenderer
{
    private static UiFont? font;
    /// <summary>
    /// Null marks a path that failed to load, so the disk is tried and the warning logged once per
    /// path.
    /// </summary>
    private static readonly Dictionary<string, RL.Texture2D?> textures = new();
    private static readonly ModelPictureRenderer pictures = new();
    private static int frame;
    // Reused by every radial fill, so drawing one allocates nothing.
    private static readonly List<Vector2> radialPoints = new();

    /// <summary>
    /// Loaded on first access. SpriteTextRenderer takes its font from here too, so Unload also ends
    /// the use of that copy.
    /// </summary>
    public static UiFont Font => font ??= LoadFont();

    private static UiFont LoadFont()
    {
        var f = UiFont.Load();
        // The shipped font is measured from its file; raylib's built-in stand-in measures itself.
        if (!f.IsShippedFont) TextMetrics.Measurer = new RaylibTextMeasurer(f);
        return f;
    }

    public static void Draw(GameEngine engine)
    {
        var es = EventSystem.Find(engine);
        if (es == null) return;
        // Loads the font before the draw list is collected, since loading may replace the text
        // measurer that layout depends on.
        _ = Font;
        var items = es.CollectDrawList();
        // Pictures drawn from models go into their textures before any scissor is set.
        for (int i = 0; i < items.Count; i++)
            if (items[i].Graphic is Image { Sprite.Picture: { } picture }) pictures.TextureOf(picture);
        // Runs on each 300th drawn frame, about every five seconds at 60 frames a second, and
        // after the loop above has asked for the pictures this frame needs.
        if (++frame % 300 == 0) pictures.Sweep();
        // Holds the clip now in force; null means no scissor is active. It changes only when an
        // item's clip differs from the last one, so neighbours under one mask share a single
        // scissor block.
        UiRect? scissor = null;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Clip != scissor)
            {
                if (scissor != null) RL.Raylib.EndScissorMode();
                scissor = item.Clip;
                if (scissor is { } s)
                {
                    // Rounds outwards so that partly covered edge pixels survive: 10.6 to 20.2
                    // becomes start 10 and width 11. An inverted clip gets size 0 instead of a
                    // negative one.
                    int x0 = (int)MathF.Floor(s.X), y0 = (int)MathF.Floor(s.Y);
                    RL.Raylib.BeginScissorMode(x0, y0, Math.Max(0, (int)MathF.Ceiling(s.XMax) - x0), Math.Max(0, (int)MathF.Ceiling(s.YMax) - y0));
                }
            }
            // A failing item is logged and skipped, so the rest of the UI still draws and the
            // scissor is still closed after the loop.
            try { DrawItem(item); }
            catch (Exception e) { Log.Error($"UI: drawing {item.Graphic.GetType().Name} '{item.Graphic.Name}' failed: {e.Message}"); }
        }
        if (scissor != null) RL.Raylib.EndScissorMode();
    }

    /// <summary>Releases the font and textures (the window is closing).</summary>
    public static void Unload()
    {
        // Textures are graphics resources, so this must run while the window still exists.
        // Clearing the cache and nulling the font keeps released handles from being used again.
        foreach (var t in textures.Values) if (t is { } tex) RL.Raylib.UnloadTexture(tex);
        textures.Clear();
        pictures.Dispose();
        font?.Dispose();
        font = null;
    }

    private static RL.Color ToRl(Color c)
    {
        // Rounds and then clamps, so channels outside 0 to 1 do not wrap around in the byte: 1.2
        // becomes 306 and then 255.
        static byte B(float x) => (byte)Math.Clamp((int)MathF.Round(x * 255f), 0, 255);
        return new RL.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    /// <summary>Screen corners: lower-left, upper-left, upper-right, lower-right.</summary>
    private readonly record struct Corners(Vector2 LowerLeft, Vector2 UpperLeft, Vector2 UpperRight, Vector2 LowerRight);

    /// <summary>Where an element is on screen: its bounding box, rotation (degrees, clockwise on screen) and pixels per unit.</summary>
    private readonly record struct Placement(UiRect Box, float Angle, Vector2 Scale, Corners Corners)
    {
        public bool AxisAligned => MathF.Abs(Angle) < 0.01f;
    }

    /// <summary>
    /// Box is the upright rectangle around all four corners, so for a rotated element it is larger
    /// than the element itself. Code that handles rotation must use Corners, or the rect size times
    /// Scale.
    /// </summary>
    private static Placement Place(RectTransform rt)
    {
        Span<Vector3> world = stackalloc Vector3[4];
        rt.GetWorldCorners(world);
        var corners = new Corners(RectTransform.WorldToScreen(world[0]), RectTransform.WorldToScreen(world[1]),
            RectTransform.WorldToScreen(world[2]), RectTransform.WorldToScreen(world[3]));
        var min = Vector2.Min(Vector2.Min(corners.LowerLeft, corners.UpperLeft), Vector2.Min(corners.UpperRight, corners.LowerRight));
        var max = Vector2.Max(Vector2.Max(corners.LowerLeft, corners.UpperLeft), Vector2.Max(corners.UpperRight, corners.LowerRight));
        var right = rt.Transform.TransformVector(Vector3.UnitX);
        var up = rt.Transform.TransformVector(Vector3.UnitY);
        // The sign is flipped because screen y points down: a counter-clockwise turn of 30 degrees
        // on the canvas becomes -30 here.
        float angle = -MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
        // Scale is taken from the lengths of the transformed unit vectors, so it is never
        // negative; a mirrored element shows up in Corners instead.
        return new Placement(UiRect.FromMinMax(min, max), angle, new Vector2(new Vector2(right.X, right.Y).Length(), new Vector2(up.X, up.Y).Length()), corners);
    }

    private static void DrawItem(UiDrawItem item)
    {
        var g = item.Graphic;
        var colour = g.TintedColor;
        colour = colour with { A = colour.A * item.Alpha };
        // Alpha this low is about half a step on the 0 to 255 scale, so nothing visible is lost by
        // skipping the item.
        if (colour.A <= 0.002f) return;
        var place = Place(g.RectTransform);
        var shadow = item.Shadow;
        // Drawn first so that the element covers it. Passing the final alpha makes the shadow fade
        // together with its element.
        if (shadow != null && shadow.Enabled && !shadow.IsDestroyed) DrawShadow(g, shadow, place, colour.A);
        switch (g)
        {
            case Image img: DrawImage(img, place, colour); break;
            case RawImage raw: DrawRaw(raw, place, colour); break;
            case Text text: DrawText(text, place, colour); break;
            case ColorPickerArea area: DrawPickerArea(area, place, colour); break;
        }
    }

    private static void DrawPickerArea(ColorPickerArea area, Placement p, Color colour)
    {
        var b = p.Box;
        int x = (int)b.X, y = (int)b.Y, w = (int)MathF.Ceiling(b.Width), h = (int)MathF.Ceiling(b.Height);
        if (area.Kind == ColorPickerAreaKind.SaturationValue)
        {
            var hue = ColorPicker.HsvToRgb(area.Hue, 1, 1) with { A = colour.A };
            // Two gradients make the square: white to the pure hue from left to right for
            // saturation, then clear to black from top to bottom for value. The dark layer has to
            // come second, as it dims what is already there.
            RL.Raylib.DrawRectangleGradientH(x, y, w, h, ToRl(Color.White with { A = colour.A }), ToRl(hue));
            RL.Raylib.DrawRectangleGradientV(x, y, w, h, ToRl(Color.Clear), ToRl(Color.Black with { A = colour.A }));
            return;
        }
        for (int i = 0; i < 6; i++)
        {
            // Multiplying before dividing makes each band start where the last one ended, so no
            // gap shows: a height of 100 splits at 0, 16, 33, 50, 66, 83 and 100.
            int y0 = y + h * i / 6, y1 = y + h * (i + 1) / 6;
            // Hue falls from top to bottom, one sixth per band. The small subtraction keeps the
            // topmost hue at 0.9999, just short of a full turn.
            var top = ColorPicker.HsvToRgb((6 - i) / 6f - 1e-4f, 1, 1) with { A = colour.A };
            var bottom = ColorPicker.HsvToRgb((5 - i) / 6f, 1, 1) with { A = colour.A };
            RL.Raylib.DrawRectangleGradientV(x, y0, w, y1 - y0, ToRl(top), ToRl(bottom));
        }
    }

    // ---- Shadows ----

    private static void DrawShadow(Graphic g, Shadow shadow, Placement p, float alpha)
    {
        var offset = new Vector2(shadow.EffectDistance.X * p.Scale.X, -shadow.EffectDistance.Y * p.Scale.Y);
        var colour = shadow.EffectColor with { A = shadow.EffectColor.A * alpha };
        if (g is Text text)
        {
            // Tag colours are ignored so that the whole shadow has one colour, even under text
            // with coloured runs.
            DrawText(text, p, colour, offset, ignoreTags: true);
            return;
        }
        // Only upright images get a box shadow, because the layers below are axis-aligned
        // rectangles.
        if (g is not Image img || !p.AxisAligned) return;
        var b = p.Box;
        float soft = MathF.Max(0f, shadow.Softness * p.Scale.Y);
        float radius = img.CornerRadius * MathF.Min(p.Scale.X, p.Scale.Y);
        // Layers from the widest and faintest to the shape itself, so the edge fades out.
        const int layers = 5;
        // Six layers, each with a sixth of the alpha. With softness 10 they grow by 10, 8, 6, 4, 2
        // and 0 pixels, so the rim is covered once and the middle six times. An alpha of 0.6 adds
        // up to about 0.47 in the middle, since the layers blend instead of summing.
        for (int i = layers; i >= 0; i--)
        {
            float grow = soft * i / layers;
            var r = new RL.Rectangle(b.X + offset.X - grow, b.Y + offset.Y - grow, b.Width + 2 * grow, b.Height + 2 * grow);
            float rr = radius + grow;
            float shortSide = MathF.Min(r.Width, r.Height);
            var c = ToRl(colour with { A = colour.A / (layers + 1) });
            // raylib wants roundness as a share of half the short side: radius 8 on a short side
            // of 40 gives 0.4. Tiny radii take the cheaper plain rectangle.
            if (rr > 0.5f && shortSide > 1f) RL.Raylib.DrawRectangleRounded(r, Math.Clamp(2f * rr / shortSide, 0f, 1f), Math.Clamp((int)(rr / 2f), 4, 16), c);
            else RL.Raylib.DrawRectangleRec(r, c);
        }
    }

    // ---- Images ----

    private static void DrawImage(Image img, Placement p, Color colour)
    {
        var tint = ToRl(colour);
        // The filled part as fractions of the element, with u from the left and v from the bottom.
        var (u0, v0, u1, v1) = img.FilledFraction();
        bool radial = img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360;
        if (img.Type == ImageType.Filled && img.FillAmount <= 0f) return;
        bool picture = img.Sprite?.Picture != null;
        // A model picture wins over a texture path. With neither, or when the file fails to load,
        // tex is null and a plain shape in the tint is drawn below.
        var tex = picture ? pictures.TextureOf(img.Sprite!.Picture!)
            : img.Sprite != null && img.Sprite.TexturePath.Length > 0 ? Texture(img.Sprite.TexturePath) : null;
        if (tex is { } t)
        {
            // Render targets are stored upside down.
            var src = picture ? new RL.Rectangle(0, t.Height, t.Width, -t.Height)
                : img.Sprite!.HasRegion
                ? new RL.Rectangle(img.Sprite.RegionX, img.Sprite.RegionY, img.Sprite.RegionWidth, img.Sprite.RegionHeight)
                : new RL.Rectangle(0, 0, t.Width, t.Height);
            // Size before rotation; Box would be too large for a turned element.
            var (w, h) = (img.RectTransform.Rect.Width * p.Scale.X, img.RectTransform.Rect.Height * p.Scale.Y);
            float offX = 0, offY = 0;
            if (img.PreserveAspect && src.Height != 0 && h > 0)
            {
                // The absolute value is needed because a picture's source rectangle has a negative
                // height to flip it.
                float aspect = src.Width / MathF.Abs(src.Height);
                // The spare room is shared out by the pivot. A square image in 200 by 100 becomes
                // 100 wide, and pivot 0.5 shifts it right by 50. The vertical case uses 1 - pivot
                // because offsets count from the top.
                if (w / h > aspect) { float nw = h * aspect; offX = (w - nw) * img.RectTransform.Pivot.X; w = nw; }
                else { float nh = w / aspect; offY = (h - nh) * (1 - img.RectTransform.Pivot.Y); h = nh; }
            }
            // Cuts the source to the same fractions as the target, so a partial fill reveals the
            // image instead of squeezing it: u1 = 0.25 of a 256 pixel image takes 64 columns.
            var part = new RL.Rectangle(src.X + u0 * src.Width, src.Y + (1 - v1) * src.Height, (u1 - u0) * src.Width, (v1 - v0) * src.Height);
            DrawTextureQuad(t, part, p, img.RectTransform, w, h, offX, offY, u0, v0, u1, v1, tint);
            return;
        }
        if (radial) { DrawRadial(p, img, tint); return; }
        if (p.AxisAligned)
        {
            var b = p.Box;
            var r = new RL.Rectangle(b.X + u0 * b.Width, b.Y + (1 - v1) * b.Height, (u1 - u0) * b.Width, (v1 - v0) * b.Height);
            float radius = img.CornerRadius * MathF.Min(p.Scale.X, p.Scale.Y);
            float shortSide = MathF.Min(b.Width, b.Height);
            if (radius > 0.5f && shortSide > 1f)
            {
                float roundness = Math.Clamp(2f * radius / shortSide, 0f, 1f);
                int segments = Math.Clamp((int)(radius / 2f), 4, 16);
                if (img.Type == ImageType.Filled && (u1 - u0 < 1 || v1 - v0 < 1))
                {
                    // Clip the whole rounded shape to the filled part so the corners stay round.
                    RL.Rlgl.DrawRenderBatchActive();
                    RL.Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    RL.Raylib.DrawRectangleRounded(new RL.Rectangle(b.X, b.Y, b.Width, b.Height), roundness, segments, tint);
                    RL.Raylib.EndScissorMode();
                }
                else RL.Raylib.DrawRectangleRounded(r, roundness, segments, tint);
            }
            else RL.Raylib.DrawRectangleRec(r, tint);
            return;
        }
        // Rotated: a quad through the corners of the filled part.
        var c = p.Corners;
        // Interpolating between the real corners keeps rotation, mirroring and partial fill right
        // without using the angle.
        var ll = At(c, u0, v0); var ul = At(c, u0, v1); var ur = At(c, u1, v1); var lr = At(c, u1, v0);
        DrawQuad(ll, ul, ur, lr, tint);
    }

    /// <summary>
    /// Blends along the bottom and top edges by u, then between them by v; (0.5, 0) is the middle
    /// of the bottom edge.
    /// </summary>
    private static Vector2 At(Corners c, float u, float v) =>
        Vector2.Lerp(Vector2.Lerp(c.LowerLeft, c.LowerRight, u), Vector2.Lerp(c.UpperLeft, c.UpperRight, u), v);

    private static void DrawQuad(Vector2 ll, Vector2 ul, Vector2 ur, Vector2 lr, RL.Color tint)
    {
        // raylib culls by winding; both windings keep the quad visible when a negative scale mirrors it.
        RL.Raylib.DrawTriangle(ul, ll, lr, tint);
        // The two halves share the diagonal from upper left to lower right. Of each pair of
        // windings one faces away and is culled, so a translucent tint is not blended twice.
        RL.Raylib.DrawTriangle(ul, lr, ur, tint);
        RL.Raylib.DrawTriangle(ul, lr, ll, tint);
        RL.Raylib.DrawTriangle(ul, ur, lr, tint);
    }

    private static void DrawRadial(Placement p, Image img, RL.Color tint)
    {
        // Clockwise from the top, clipped to the rectangle.
        var b = p.Box;
        var centre = b.Center;
        float hw = b.Width / 2, hh = b.Height / 2;
        float sweep = img.FillAmount * 360f;
        var points = radialPoints;
        points.Clear();
        points.Add(centre);
        // Steps of 4 degrees, with the last one cut back to the sweep so the fill ends exactly: a
        // quarter fill goes 0 to 88 and then 90. The test sits at the end so that the closing
        // point is added before the loop stops.
        for (float a = 0; ; a += 4f)
        {
            float ang = MathF.Min(a, sweep) * MathF.PI / 180f;
            // Angle 0 points up on screen and 90 degrees points right, which makes growing angles
            // run clockwise.
            var d = new Vector2(MathF.Sin(ang), -MathF.Cos(ang));
            // Distance from the centre to the first side the ray meets. With half sizes 50 and 20
            // at 45 degrees, the sides are 70.7 and 28.3 away, so the point lands on the top edge.
            // The 1e-5 test avoids dividing by zero when the ray runs parallel to a side.
            float t = MathF.Min(MathF.Abs(d.X) > 1e-5f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-5f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            points.Add(centre + d * t);
            if (a >= sweep) break;
        }
        // A fan around the centre in points[0], with both windings for the same reason as in
        // DrawQuad.
        for (int i = 1; i + 1 < points.Count; i++)
        {
            RL.Raylib.DrawTriangle(points[0], points[i + 1], points[i], tint);
            RL.Raylib.DrawTriangle(points[0], points[i], points[i + 1], tint);
        }
    }

    private static void DrawTextureQuad(RL.Texture2D t, RL.Rectangle part, Placement p, RectTransform rt, float w, float h,
        float offX, float offY, float u0, float v0, float u1, float v1, RL.Color tint)
    {
        // Destination in the element's own unrotated pixel frame, rotated about the pivot.
        var pivotScreen = RectTransform.WorldToScreen(rt.Transform.Position);
        var pivot = rt.Pivot;
        float fullW = rt.Rect.Width * p.Scale.X, fullH = rt.Rect.Height * p.Scale.Y;
        // Top-left corner measured from the pivot: a 200 by 100 element with a centred pivot gives
        // -100 and -50. The offsets come from aspect fitting.
        float left = -pivot.X * fullW + offX, top = -(1 - pivot.Y) * fullH + offY;
        float x = left + u0 * w, y = top + (1 - v1) * h;
        // raylib turns the target about its origin point, so the target is placed at the pivot and
        // the origin is set to minus the corner offset. Image and element then rotate about the
        // same point.
        var dest = new RL.Rectangle(pivotScreen.X, pivotScreen.Y, (u1 - u0) * w, (v1 - v0) * h);
        RL.Raylib.DrawTexturePro(t, part, dest, new Vector2(-x, -y), p.Angle, tint);
    }

    private static void DrawRaw(RawImage raw, Placement p, Color colour)
    {
        var tex = raw.TexturePath.Length > 0 ? Texture(raw.TexturePath) : null;
        // Without a texture only the tint is drawn, and only for upright elements.
        if (tex is not { } t) { if (p.AxisAligned) RL.Raylib.DrawRectangleRec(new RL.Rectangle(p.Box.X, p.Box.Y, p.Box.Width, p.Box.Height), ToRl(colour)); return; }
        var uv = raw.UvRect;
        // UV rows count from the bottom and texture rows from the top: a UvRect covering the lower
        // half of a 100 pixel image starts at row 50.
        var src = new RL.Rectangle(uv.X * t.Width, (1 - uv.YMax) * t.Height, uv.Width * t.Width, uv.Height * t.Height);
        var rt = raw.RectTransform;
        DrawTextureQuad(t, src, p, rt, rt.Rect.Width * p.Scale.X, rt.Rect.Height * p.Scale.Y, 0, 0, 0, 0, 1, 1, ToRl(colour));
    }

    private static RL.Texture2D? Texture(string path)
    {
        if (textures.TryGetValue(path, out var cached)) return cached;
        var root = Path.GetFullPath(Application.AssetsPath);
        var full = Path.GetFullPath(Path.Combine(root, path));
        RL.Texture2D? tex = null;
        if (full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full))
        {
            var t = RL.Raylib.LoadTexture(full);
            // An id of 0 is raylib's sign of a failed load, which leaves tex null.
            if (t.Id != 0) { RL.Raylib.SetTextureFilter(t, RL.TextureFilter.Bilinear); tex = t; }
        }
        if (tex == null) Log.Warning($"UI image '{path}' not found or unreadable; drawing its colour only.");
        textures[path] = tex;
        return tex;
    }

    // ---- Text ----

    private static void DrawText(Text text, Placement p, Color colour, Vector2 offset = default, bool ignoreTags = false)
    {
        if (text.Content.Length == 0) return;
        var layout = text.GetLayout();
        float k = p.Scale.Y;
        // Layout is in canvas units; the vertical scale turns its font size into pixels. Text
        // under 1.5 pixels is skipped as unreadable.
        float px = layout.FontSize * k;
        if (px < 1.5f) return;
        var rt = text.RectTransform;
        var r = rt.Rect;
        var f = Font.ForPixelSize(px);
        // The draw list was laid out just now: the transforms are in step.
        var t = rt.Transform;
        foreach (var run in layout.Runs)
        {
            if (run.Text.Length == 0 || string.IsNullOrWhiteSpace(run.Text)) continue;
            // A run's own colour replaces the element's, but its alpha is still multiplied by the
            // element's, so coloured words fade along with the rest.
            var c = run.Color is { } rc && !ignoreTags ? rc with { A = rc.A * colour.A } : colour;
            // Run positions count down from the top-left of the rect and go through the full
            // transform, so each run starts at its turned place and DrawTextPro only has to rotate
            // it about that start. The offset is added in screen pixels afterwards, so a shadow
            // falls the same way whatever the rotation.
            var pos = RectTransform.WorldToScreen(t.TransformPoint(new Vector3(r.XMin + run.X, r.YMax - run.Y, 0f))) + offset;
            RL.Raylib.DrawTextPro(f, run.Text, pos, Vector2.Zero, p.Angle, px, 0f, ToRl(c));
        }
    }
}
