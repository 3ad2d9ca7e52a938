namespace Hoistcraft.Gameplay;

/// <summary>Outcome of a grab attempt, announced through <see cref="Player.TryToPickUpObject"/>.</summary>
public enum GrabState
{
    /// <summary>Nothing below the claw (announced only in A/B group A <c>A2</c>).</summary>
    FAIL = 0,
    GRAB = 1,
    RELEASE = 2,
}
