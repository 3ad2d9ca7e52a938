namespace Hoistcraft.Gameplay;

/// <summary>What a hint's hand shows the finger doing.</summary>
public enum TutorialGesture
{
    /// <summary>Down and up again, with a ripple where it touches.</summary>
    Tap,
    /// <summary>Resting on the screen, then lifting off.</summary>
    Release,
    /// <summary>Pressed and sliding from side to side.</summary>
    Drag,
}
