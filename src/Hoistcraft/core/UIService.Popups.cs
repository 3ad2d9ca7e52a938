using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft;

public sealed partial class UIService
{
    public const string PopupFolder = "Popups/";

    /// <summary>The popups the game opens; each needs a template with a popup component on its root.</summary>
    public static readonly PopupType[] OpenedPopups = { PopupType.WinPopup, PopupType.LostPopup };

    /// <summary>For the asset check: one line for each popup the game opens that could not open.</summary>
    public static List<string> ValidatePopupTemplates()
    {
        var problems = new List<string>();
        foreach (var type in OpenedPopups)
        {
            var template = Resources.LoadTemplate(PopupFolder + type);
            if (template == null) problems.Add($"Popups: the game opens '{type}', but there is no template '{PopupFolder}{type}'.");
            else if (template.GetComponent<IPopUp>() == null) problems.Add($"Popups: template '{PopupFolder}{type}' has no popup component on its root.");
        }
        return problems;
    }

    /// <summary>The top of the popup stack, or null when none is open.</summary>
    public IPopUp? CurrentActivePopup => allPopupsActive.Count > 0 ? allPopupsActive.Peek() : null;

    /// <summary>The stack is not empty and its top is alive.</summary>
    public bool ArePopupsOpen => allPopupsActive.Count > 0 && allPopupsActive.Peek().IsAlive();

    /// <summary>
    /// Opens the popup of <paramref name="popUpType"/> from its template as a child of this object.
    /// Returns null, doing nothing, while the current popup is still in transition.
    /// </summary>
    public IPopUp? OpenPopup(PopupType popUpType, bool closeOthers)
    {
        if (closeOthers) CloseAllPopups();
        var current = CurrentActivePopup;
        if (current.IsAlive() && current!.IsOnTransition) return null;
        if (current.IsAlive()) current!.Deactivate();

        string path = PopupFolder + popUpType;
        var template = Resources.LoadTemplate(path);
        if (template == null)
        {
            current?.Activate();
            return null;
        }
        var instance = Instantiate(template, Transform);
        var popup = instance.GetComponent<IPopUp>();
        if (popup == null)
        {
            Log.Error($"OpenPopup: template '{path}' has no popup component on its root.");
            Destroy(instance);
            current?.Activate();
            return null;
        }
        // The component's "type" name is taken by the template format, so a template may leave it unset.
        if (popup.type == PopupType.None) popup.type = popUpType;
        allPopupsActive.Push(popup);
        popup.Open();
        popup.OnClose += OnPopupClosed;
        return popup;
    }

    /// <summary>Closes every open popup, top first.</summary>
    public void CloseAllPopups()
    {
        while (allPopupsActive.Count > 0)
        {
            var popup = allPopupsActive.Pop();
            popup.OnClose -= OnPopupClosed;
            if (popup.IsAlive()) popup.Close();
        }
    }

    private void OnPopupClosed(IPopUp closing)
    {
        if (allPopupsActive.Count > 0) allPopupsActive.Pop();
        closing.OnClose -= OnPopupClosed;
        var top = CurrentActivePopup;
        if (top.IsAlive()) top!.Activate();
    }
}
