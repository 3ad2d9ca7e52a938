using Hoistcraft.Engine.UI;

namespace Hoistcraft;

public sealed partial class UIService
{
    /// <summary>The full-screen fade mask; its colour is scene data, the service changes only its alpha.</summary>
    public RawImage? fadeMask;

    private void ShowMask()
    {
        if (fadeMask == null) return;
        fadeMask.Transform.SetAsLastSibling();
        fadeMask.SceneObject.SetActive(true);
    }

    private void HideMask() => fadeMask?.SceneObject.SetActive(false);

    private void SetMaskAlpha(float alpha)
    {
        FadeAlpha = alpha;
        if (fadeMask != null) fadeMask.Color = fadeMask.Color.WithAlpha(alpha);
    }
}
