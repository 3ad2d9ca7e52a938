using Hoistcraft.Engine.Scenes;

namespace Hoistcraft;

public sealed partial class UIService
{
    /// <summary>The full-screen fade mask; its colour is scene data, the service changes only its alpha.</summary>
    public SceneObject? fadeMask;

    private void ShowMask()
    {
        if (fadeMask == null) return;
        fadeMask.Transform.SetAsLastSibling();
        fadeMask.SetActive(true);
    }

    private void HideMask() => fadeMask?.SetActive(false);

    private void SetMaskAlpha(float alpha) => FadeAlpha = alpha;
}
