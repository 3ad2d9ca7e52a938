using Hoistcraft.Engine;
namespace Hoistcraft.Gameplay;

/// <summary>Whether the development build's debug menu is open: the menu reports here, gameplay UI listens.</summary>
public static class DebugMenuState
{
    public static bool IsOpen { get; private set; }

    /// <summary>Raised with true when the menu opens and false when it closes.</summary>
    public static event Action<bool>? OpenedChanged;

    static DebugMenuState() => GameEngine.ResetOnNewEngine(() => IsOpen = false);

    public static void Report(bool open)
    {
        if (IsOpen == open) return;
        IsOpen = open;
        OpenedChanged?.Invoke(open);
    }
}
