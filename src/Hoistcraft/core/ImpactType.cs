namespace Hoistcraft;

/// <summary>Strength of a haptic cue.</summary>
public enum ImpactType
{
    Heavy = 0,
    Medium = 1,
    Light = 2,
}
