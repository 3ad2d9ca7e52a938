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

/// <summary>Where the level flow reaches the HUD; the HUD registers itself as <see cref="Current"/>. No HUD, no calls.</summary>
public static class Hud
{
    public static IGameplayHud? Current { get; set; }

    public static bool IsVacuumActive => Current?.IsVacuumActive ?? false;
    public static void UpdateButtonsForGameplay() => Current?.UpdateButtonsForGameplay();
    public static void EnableVacuumButton() => Current?.EnableVacuumButton();
    public static void ShowMoveCloser() => Current?.ShowMoveCloser();
}
