using Hoistcraft.Engine;
namespace Hoistcraft.Gameplay;

/// <summary>Whether the development build's debug menu is open: the menu reports here, gameplay UI listens.</summary>
public static class DebugMenuState
{
    private static readonly EngineLocal<bool> open = new();
    private static readonly EngineLocal<Action<bool>?> openedChanged = new();

    public static bool IsOpen => open.Value;

    /// <summary>Raised with true when the menu opens and false when it closes.</summary>
    public static event Action<bool>? OpenedChanged
    {
        add => openedChanged.Value += value;
        remove => openedChanged.Value -= value;
    }

    public static void Report(bool isOpen)
    {
        if (open.Value == isOpen) return;
        open.Value = isOpen;
        openedChanged.Value?.Invoke(isOpen);
    }
}
