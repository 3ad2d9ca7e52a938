using Hoistcraft.Engine;

namespace Hoistcraft.Gameplay;

/// <summary>Where the level flow reaches the HUD: the level's HUD registers itself as <see cref="Current"/>; with none, calls do nothing.</summary>
public static class Hud
{
    private static readonly EngineLocal<IGameplayHud?> current = new(EngineLifetime.Scene);

    public static IGameplayHud? Current { get => current.Value; set => current.Value = value; }

    public static bool IsVacuumActive => Current?.IsVacuumActive ?? false;

    public static void UpdateButtonsForGameplay() => Current?.UpdateButtonsForGameplay();

    public static void EnableVacuumButton() => Current?.EnableVacuumButton();

    public static void ShowMoveCloser() => Current?.ShowMoveCloser();

    public static void ToggleHandTutorial(bool active, bool grab) => Current?.ToggleHandTutorial(active, grab);

    public static void SetTutorialText(string text, float time) => Current?.SetTutorialText(text, time);

    public static void DisplayTutorialText() => Current?.DisplayTutorialText();
}
