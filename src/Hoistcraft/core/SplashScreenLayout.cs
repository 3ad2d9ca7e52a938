/*
 * Sizes its own rect once at start from the wired canvas, and offers a method that removes the
 * splash object.
 */
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft;

/// <summary>The start-up splash: a square as large as the canvas's longer side, so it covers any aspect.</summary>
public sealed class SplashScreenLayout : Component
{
    public RectTransform? canvasRectTransform;

    protected override void OnStart()
    {
        var parentScale = Transform.Parent?.LocalScale ?? System.Numerics.Vector3.One;
        Log.Info("transform.parent.localScale :: " + parentScale + " :: " + Screen.Width + " :: " + Screen.Height);
        if (canvasRectTransform == null) return;
        var canvas = canvasRectTransform.Size;
        // A 1080 by 1920 canvas gives 1920 for both sides, overflowing the width.
        float side = MathF.Max(canvas.X, canvas.Y);
        var rect = RectTransform.Of(SceneObject);
        rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, side);
        rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, side);
    }

    public void DestroySplashObject() => Destroy(SceneObject);

    /// <summary>
    /// Drops a removal still scheduled by method name, so it cannot fire after disabling.
    /// </summary>
    protected override void OnDisable() => CancelScheduledCall(nameof(DestroySplashObject));
}
