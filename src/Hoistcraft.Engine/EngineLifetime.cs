namespace Hoistcraft.Engine;

/// <summary>How long a value registered with an engine lives.</summary>
public enum EngineLifetime
{
    /// <summary>From the engine's creation to its shutdown.</summary>
    Run,

    /// <summary>Until the next scene load that replaces the loaded scenes (additive loads keep it).</summary>
    Scene,
}
