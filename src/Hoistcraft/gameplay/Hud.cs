using Hoistcraft.Engine;
using Hoistcraft.Meta;

namespace Hoistcraft.Gameplay;

/// <summary>Where the level flow reaches the HUD: the level's <see cref="UIManager"/>, unless another HUD is set as <see cref="Current"/>.</summary>
public static class Hud
{
    private static readonly EngineLocal<IGameplayHud?> current = new();

    public static IGameplayHud? Current { get => current.Value; set => current.Value = value; }

    public static bool IsVacuumActive => Current?.IsVacuumActive ?? UIManager.Instance?.isVacuumActive ?? false;

    public static void UpdateButtonsForGameplay()
    {
        if (Current != null) Current.UpdateButtonsForGameplay();
        else UIManager.Instance?.UpdateButtonsForGameplay();
    }

    public static void EnableVacuumButton()
    {
        if (Current != null) Current.EnableVacuumButton();
        else UIManager.Instance?.EnableVacuumButton();
    }

    public static void ShowMoveCloser()
    {
        if (Current != null) Current.ShowMoveCloser();
        else UIManager.Instance?.ShowMoveCloser();
    }

    public static void ToggleHandTutorial(bool active, bool grab)
    {
        if (Current != null) Current.ToggleHandTutorial(active, grab);
        else UIManager.Instance?.ToggleHandTutorial(active, grab);
    }

    public static void SetTutorialText(string text, float time)
    {
        if (Current != null) Current.SetTutorialText(text, time);
        else UIManager.Instance?.SetTutorialText(text, time);
    }
}
