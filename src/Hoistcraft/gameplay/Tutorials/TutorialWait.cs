namespace Hoistcraft.Gameplay;

/// <summary>What the lesson is waiting for the player to do.</summary>
public enum TutorialWait
{
    Nothing,
    /// <summary>Bring the claw over the lesson's piece.</summary>
    OverPiece,
    /// <summary>Grab it (the drone is held still meanwhile).</summary>
    Grab,
    /// <summary>Fly with it.</summary>
    Drag,
    /// <summary>Carry it over its target.</summary>
    WinningPlace,
    /// <summary>Let it go (the drone is held still meanwhile).</summary>
    Drop,
}
