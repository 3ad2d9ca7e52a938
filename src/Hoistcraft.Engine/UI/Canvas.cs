using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

/// <summary>How a canvas picks its scale from the window size.</summary>
public enum ScreenMatchMode
{
    /// <summary>The reference fits inside the window: scale = min(screenW / refW, screenH / refH).</summary>
    Expand,
    /// <summary>The window fits inside the reference: scale = max(screenW / refW, screenH / refH).</summary>
    Shrink,
    /// <summary>scale = exp(lerp(ln(screenW / refW), ln(screenH / refH), MatchWidthOrHeight)).</summary>
    MatchWidthOrHeight,
}

/// <summary>
/// A screen-space canvas: the root of a UI tree, drawn over the 3D frame.
/// <para>
/// Scaling: the canvas is laid out in reference units (<see cref="ReferenceResolution"/>, 1080 × 1920 by
/// default) and scaled to the window by <see cref="MatchMode"/>. The default, Expand, keeps the whole
/// reference visible whatever the window's shape (a wide desktop window scales by height, a tall phone
/// shape by width), with the extra room added to the canvas on the other axis. MatchWidthOrHeight 0 keeps
/// the reference width across the window, 1 the reference height, 0.5 blends the two logarithmically.
/// The canvas rectangle is the screen size ÷ scale.
/// </para>
/// <para>
/// Its transform is kept at the screen centre with the scale as its local scale, so the world
/// position of every UI element is in screen pixels with y up (origin bottom-left).
/// Canvases draw in ascending <see cref="SortOrder"/> (ties: hierarchy order); the highest takes
/// pointer events first. A canvas below another canvas's rectangle is laid out as a plain element.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;
    public Vector2 ReferenceResolution = new(1080, 1920);
    public ScreenMatchMode MatchMode = ScreenMatchMode.Expand;
    /// <summary>With <see cref="ScreenMatchMode.MatchWidthOrHeight"/>: 0 = match width, 1 = match height.</summary>
    public float MatchWidthOrHeight = 0.5f;
    /// <summary>When false the canvas uses a scale of 1 (one unit = one pixel).</summary>
    public bool ScaleWithScreenSize = true;

    /// <summary>Pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas rectangle's size in canvas units, as of the last layout.</summary>
    public Vector2 Size { get; private set; } = new(1080, 1920);

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>True when this canvas has no canvas above it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<RectTransform>() != null) return false;
            return true;
        }
    }

    internal int CreationIndex;

    protected override void OnCreate()
    {
        _ = RectTransform;
        EventSystem.For(GameEngine.Current).Register(this);
        ApplyScreen(Screen.Width, Screen.Height);
    }

    protected override void OnDestroy() => EventSystem.Find(GameEngine.Current)?.Unregister(this);

    /// <summary>The scale for a screen size (see the class summary).</summary>
    public float ComputeScale(int screenWidth, int screenHeight)
    {
        if (!ScaleWithScreenSize) return 1f;
        float rw = Math.Max(1f, ReferenceResolution.X), rh = Math.Max(1f, ReferenceResolution.Y);
        float sw = Math.Max(1, screenWidth) / rw, sh = Math.Max(1, screenHeight) / rh;
        switch (MatchMode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(sw, sh);
            case ScreenMatchMode.Shrink: return MathF.Max(sw, sh);
        }
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        float lw = MathF.Log(sw), lh = MathF.Log(sh);
        return MathF.Exp(lw + (lh - lw) * m);
    }

    internal void ApplyScreen(int screenWidth, int screenHeight)
    {
        ScaleFactor = ComputeScale(screenWidth, screenHeight);
        Size = new Vector2(screenWidth, screenHeight) / ScaleFactor;
        if (!IsRootCanvas) { RectTransform.ClearCanvasRect(); return; }
        var t = Transform;
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var wantScale = new Vector3(ScaleFactor / Safe(parentScale.X), ScaleFactor / Safe(parentScale.Y), 1f / Safe(parentScale.Z));
        if (t.LocalScale != wantScale) t.LocalScale = wantScale;
        var wantPos = new Vector3(screenWidth * 0.5f, screenHeight * 0.5f, 0f);
        if (Vector3.DistanceSquared(t.Position, wantPos) > 1e-6f) t.Position = wantPos;
        if (t.Rotation != Quaternion.Identity) t.Rotation = Quaternion.Identity;
        RectTransform.SetCanvasRect(Size);
    }

    private static float Safe(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;
}
