using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

/// <summary>
/// An on/off control. A click flips it (in a group that disallows switching off, a click on the
/// on toggle does nothing). <see cref="Graphic"/> (the check mark) is shown while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    [NonCloned] private bool created;
    public UiEvent<bool> OnValueChanged = new();
    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic;
    private ToggleGroup? group;

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value) return;
            group?.Unregister(this);
            group = value;
            if (created) group?.Register(this);
            if (created && isOn) group?.NotifyOn(this);
        }
    }

    public bool IsOn { get => isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    protected override void OnCreate()
    {
        base.OnCreate();
        created = true;
        group?.Register(this);
        if (isOn) group?.NotifyOn(this);
        ShowGraphic();
    }

    protected override void OnDestroy() => group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { ShowGraphic(); return; }
        if (!value && group != null && created && !group.AllowSwitchOff && group.IsOnlyOn(this)) return;
        isOn = value;
        ShowGraphic();
        if (value && created) group?.NotifyOn(this);
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (Graphic != null && !Graphic.IsDestroyed) Graphic.Enabled = isOn;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
