using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Gameplay;

// The drone's skin: the shop stores a name; the skin child of that name shows and the materials follow the table.
public partial class Player
{
    /// <summary>Stored name of the selected skin, written by the shop.</summary>
    public const string SelectedSkinKey = "SelectedDroneFromShop";
    public const string DefaultSkinName = "Drone";

    /// <summary>Applies the selected skin; also called by the shop after a selection or unlock.</summary>
    public void SetDroneSkins()
    {
        var table = lstCustomDroneSkins ??= CustomDroneSkins.Shipped;
        string selected = StoredSettings.GetString(SelectedSkinKey, DefaultSkinName);
        var skin = table.Find(selected);

        var modelRoot = Transform.Find("model");
        if (modelRoot != null)
        {
            bool found = false;
            foreach (var child in modelRoot.Children)
            {
                bool on = child.Name == selected;
                found |= on;
                child.SceneObject.SetActive(on);
            }
            // A stored name the model has no child for (an old save, a removed skin) would leave the drone invisible.
            if (!found && skin != null) modelRoot.Find(skin.droneName)?.SceneObject.SetActive(true);
            if (!found) Log.Warning($"Player: no skin model named '{selected}'; showing '{skin?.droneName ?? "none"}'.");
        }
        if (skin == null) return;

        if (gerraBody != null) ApplyMaterials(gerraBody, skin.lstGerraMaterials);
        foreach (var part in lstClaw)
            if (part != null) ApplyMaterials(part, skin.lstClawMaterials);
    }

    private static void ApplyMaterials(SceneObject part, List<Material> materials)
    {
        // Our renderers draw one material each: the first of the list.
        var renderer = part.GetComponent<MeshRenderer>();
        if (renderer == null || materials.Count == 0) return;
        renderer.SharedMaterial = materials[0];
    }
}
