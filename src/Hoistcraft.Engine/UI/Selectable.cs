using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// Base of the controls: an interactable flag, a target graphic tinted by state (normal, highlighted,
/// pressed, disabled) and the press/hover bookkeeping. Not interactable while any canvas group above
/// it has Interactable off.
/// </summary>
public abstract class Selectable : Scenes.Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public bool Interactable = true;
    /// <summary>The graphic that shows the state; defaults to a graphic on this object.</summary>
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [Scenes.NonCloned] private bool pointerInside, pointerDown;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Interactable here and not switched off by a canvas group.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.Effective(SceneObject).Interactable;

    public bool IsPressed => pointerDown;
    public bool IsHighlighted => pointerInside;

    protected override void OnCreate()
    {
        _ = RectTransform;
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnDisable()
    {
        pointerDown = false; pointerInside = false;
        ApplyTint();
    }

    protected override void OnLateUpdate() => ApplyTint();

    /// <summary>Puts the state colour on the target graphic now.</summary>
    public void ApplyTint()
    {
        if (TargetGraphic == null || TargetGraphic.IsDestroyed) return;
        TargetGraphic.StateTint = !IsInteractable() ? DisabledColor : pointerDown ? PressedColor : pointerInside ? HighlightedColor : NormalColor;
    }

    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) pointerDown = true; ApplyTint(); }
    public virtual void OnPointerUp(PointerEventData e) { pointerDown = false; ApplyTint(); }
    public virtual void OnPointerEnter(PointerEventData e) { pointerInside = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEventData e) { pointerInside = false; ApplyTint(); }
}
