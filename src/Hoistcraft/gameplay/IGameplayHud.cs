using Hoistcraft.Engine;
using Hoistcraft.Meta;

namespace Hoistcraft.Gameplay;

/// <summary>The in-level HUD operations the level flow calls.</summary>
public interface IGameplayHud
{
    /// <summary>Switch to the in-play buttons.</summary>
    void UpdateButtonsForGameplay();
    void EnableVacuumButton();
    /// <summary>The vacuum hose power-up is running.</summary>
    bool IsVacuumActive { get; }
    /// <summary>The "move closer" hint of the button scheme.</summary>
    void ShowMoveCloser();
}
