using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Gameplay;

/// <summary>A piece, the renderer whose colour shows feedback, and that renderer's colour before feedback.</summary>
[Serializable]
public class PickableHighlightData
{
    public Pickable? pickable;
    public MeshRenderer? meshRenderer;
    public Color baseColor = Color.White;
}
