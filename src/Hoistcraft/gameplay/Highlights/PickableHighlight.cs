using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Gameplay;

/// <summary>A piece and the renderer (its marker, a guide) that shows feedback for it.</summary>
[Serializable]
public class PickableHighlight
{
    public Pickable? pickable;
    public MeshRenderer? meshRenderer;
}
