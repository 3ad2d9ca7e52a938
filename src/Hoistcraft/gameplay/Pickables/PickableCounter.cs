/*
 * Shows two whole numbers in two optional text fields: enabling the component pins it to its
 * top-right anchor, and callers then push values in through UpdateCount.
 */
using System.Globalization;
using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Gameplay;

/// <summary>"current / target" of landed pieces, pinned under the top-right corner.</summary>
public class PickableCounter : Component
{
    public Text? current;
    public Text? target;

    protected override void OnEnable()
    {
        var rt = RectTransform.Of(SceneObject);
        rt.AnchorMin = Vector2.One;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = Vector2.One;
        rt.AnchoredPosition = new Vector2(-75f, -295f);
    }

    public void UpdateCount(int current, int target)
    {
        // The parameters hide the fields of the same name, so "this." is needed to reach the
        // texts.
        if (this.current != null) this.current.Content = current.ToString(CultureInfo.InvariantCulture);
        if (this.target != null) this.target.Content = target.ToString(CultureInfo.InvariantCulture);
    }
}
