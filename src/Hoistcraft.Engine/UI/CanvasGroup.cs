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
    private bool blocksRaycasts = true;
    private bool ignoreParentGroups;

    public float Alpha
    {
        get => alpha;
        set
        {
            float a = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (a == alpha) return;
            alpha = a;
            EventSystem.Changed();
        }
    }

    public bool Interactable = true;

    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set { if (blocksRaycasts != value) { blocksRaycasts = value; EventSystem.Changed(); } }
    }

    /// <summary>When set, groups above this one are not consulted.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set { if (ignoreParentGroups != value) { ignoreParentGroups = value; EventSystem.Changed(); } }
    }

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
