using Hoistcraft.Engine.Rendering;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>One place of the sorting level: its highlight, the volume that lists what lies there, and a fruit of the kind it wants.</summary>
public sealed class PickableMesh
{
    /// <summary>The highlight shown at the place.</summary>
    public MeshRenderer? mesh;
    public PickableGatherer? gatherer;
    /// <summary>Its tag names the kind of fruit the place wants.</summary>
    public Pickable? pickable;
}
