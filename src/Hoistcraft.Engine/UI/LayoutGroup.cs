using System.Numerics;
using Hoistcraft.Engine.Scenes;

using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>Base of the layout groups: arranges the active children of its object.</summary>
public abstract class LayoutGroup : Component
{
    public RectOffset Padding = new();
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    internal abstract void Arrange(RectTransform self);
    internal abstract float Preferred(RectTransform self, int axis);

    [NonCloned] private readonly List<RectTransform> layoutChildren = new();

    /// <summary>The children this group arranges, in sibling order. The list is the group's own, refilled by each call.</summary>
    protected List<RectTransform> LayoutChildren(RectTransform self)
    {
        var list = layoutChildren;
        list.Clear();
        var children = self.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            if (!t.SceneObject.ActiveSelf) continue;
            var rt = t.SceneObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            var le = t.SceneObject.GetComponent<LayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout) continue;
            list.Add(rt);
        }
        return list;
    }

    /// <summary>Re-arranges now instead of at the next layout pass.</summary>
    public void Rebuild() => Arrange(RectTransform.Of(SceneObject));
}
