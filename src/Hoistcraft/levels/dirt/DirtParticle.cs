using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Levels;

/// <summary>One grain of a dirt volume and the grains that hold it up.</summary>
public sealed class DirtParticle
{
    /// <summary>Grains within reach of this one; when all are gone, this one falls away too.</summary>
    public List<SceneObject> neighbours = new();
    public Transform? thisParticle;

    public DirtParticle() { }

    public DirtParticle(List<SceneObject> neighbours, Transform thisParticle)
    {
        this.neighbours = neighbours;
        this.thisParticle = thisParticle;
    }

    /// <summary>Nothing holds this grain up any more.</summary>
    public bool IsUnsupported
    {
        get
        {
            foreach (var n in neighbours)
                if (n.IsAlive() && n.ActiveSelf) return false;
            return true;
        }
    }
}
