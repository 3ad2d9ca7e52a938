namespace Hoistcraft;

/// <summary>Popup kinds; the name selects the template "Popups/" + name.</summary>
public enum PopupType
{
    None = 0,
    EndgameMenu = 1,
    Ranking = 2,
    OfflineEarningsPopup = 3,
    WinPopup = 4,
    LostPopup = 5,
}
