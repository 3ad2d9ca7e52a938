using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Gameplay;

/// <summary>One drone skin: the name of its child under "model" (and the name the shop stores) and its materials.</summary>
[Serializable]
public class DroneSkinData
{
    public string droneName = "";
    /// <summary>Materials of the drone body part (<see cref="Player.gerraBody"/>).</summary>
    public List<Material> lstGerraMaterials = new();
    /// <summary>Materials of each claw part (<see cref="Player.lstClaw"/>).</summary>
    public List<Material> lstClawMaterials = new();
}
