namespace Hoistcraft.Gameplay;

/// <summary>Colour of a rescued character and of the platform that takes it; <see cref="None"/> takes any.</summary>
public enum CharacterColor
{
    None = 0,
    Yellow = 1,
    Green = 2,
    Pink = 3,
}
