using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

/// <summary>A push button: <see cref="OnClick"/> runs when a press is released over it without becoming a drag.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick = new();

    private static readonly EngineLocal<Action<Button>?> anyClicked = new();

    /// <summary>Raised for every button of the current engine pressed, after its own calls: one place for a click sound.</summary>
    public static event Action<Button>? AnyClicked
    {
        add => anyClicked.Value += value;
        remove => anyClicked.Value -= value;
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
        anyClicked.Value?.Invoke(this);
    }
}
