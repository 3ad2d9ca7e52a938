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
    /// <summary>Shows or hides the animated hand of the grab (<paramref name="grab"/>) or the drop hint; a HUD without hands has none to show.</summary>
    void ToggleHandTutorial(bool active, bool grab) { }
    /// <summary>The hint text and how long it stays once shown; a HUD without a hint line ignores it.</summary>
    void SetTutorialText(string text, float time) { }
    /// <summary>Shows the hint text for the time set with it; a HUD without a hint line ignores it.</summary>
    void DisplayTutorialText() { }
}
