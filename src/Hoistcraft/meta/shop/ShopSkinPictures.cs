using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Meta;

/// <summary>
/// The shop's slot pictures come from the drone itself: each skin's model under the drone's "model",
/// frozen into a picture, so the shop always shows what the drone will wear.
/// </summary>
public static class ShopSkinPictures
{
    /// <summary>Gives every slot whose "img-item" has no picture the picture of the drone's skin of its name.</summary>
    public static void Fill(IEnumerable<Transform> slots, Player? player)
    {
        var models = player?.Transform.Find("model");
        if (models == null) return;
        foreach (var slot in slots)
        {
            var item = slot.Find("img-item")?.SceneObject.GetComponent<Image>();
            if (item == null || item.Sprite != null) continue;
            var skin = models.Find(slot.Name);
            if (skin == null) continue;
            var picture = ModelPicture.Of(skin);
            if (!picture.IsEmpty) item.Sprite = new Sprite(picture, slot.Name);
        }
    }
}
