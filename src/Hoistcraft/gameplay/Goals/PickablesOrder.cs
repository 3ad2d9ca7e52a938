using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Gameplay;

/// <summary>
/// A placing-order rule of a level. The stage check skips pieces a rule does not yet allow when the level
/// switches that on; a rule without an order of its own allows every piece.
/// </summary>
public partial class PickablesOrder : Component
{
    public virtual bool CanBePlaced(Pickable pickable) => true;
}
