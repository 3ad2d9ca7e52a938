namespace Hoistcraft;

/// <summary>Direction of a finished drag.</summary>
public enum SwipeType
{
    Right = 0,
    Left = 1,
    Up = 2,
    Down = 3,
    None = 4,
}
