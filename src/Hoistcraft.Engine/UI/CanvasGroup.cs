using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// Alpha and input switches for a whole subtree (popups, fade masks). Nested groups multiply their
/// alpha; any group with <see cref="BlocksRaycasts"/> off makes its subtree invisible to pointers, and
/// any group with <see cref="Interactable"/> off turns its controls off.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;
    public float Alpha { get => alpha; set => alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
    /// <summary>When set, groups above this one are not consulted.</summary>
    public bool IgnoreParentGroups;

    /// <summary>Combined alpha, raycast and interactable state of the groups over an object.</summary>
    public static (float Alpha, bool BlocksRaycasts, bool Interactable) Effective(SceneObject obj)
    {
        float a = 1f; bool blocks = true, interactable = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            a *= g.alpha;
            blocks &= g.BlocksRaycasts;
            interactable &= g.Interactable;
            if (g.IgnoreParentGroups) break;
        }
        return (a, blocks, interactable);
    }
}
