using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>A push button: <see cref="OnClick"/> runs when a press is released over it without becoming a drag.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick = new();

    /// <summary>Raised for every button pressed, after its own calls: one place for a click sound.</summary>
    public static event Action<Button>? AnyClicked;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
        AnyClicked?.Invoke(this);
    }
}
