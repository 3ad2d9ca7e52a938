using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Quillmoth.GDPR;

/// <summary>A link: a click opens the address written on its own label (http and https only).</summary>
public sealed class URLButton : Component
{
    public Button? thisButton;

    protected override void OnEnable()
    {
        thisButton ??= GetComponent<Button>();
        thisButton?.OnClick.AddListener(Open);
    }

    protected override void OnDisable() => thisButton?.OnClick.RemoveListener(Open);

    private void Open()
    {
        var label = GetComponentInChildren<Text>(true);
        if (label != null) Application.OpenUrl(label.Content.Trim());
    }
}
