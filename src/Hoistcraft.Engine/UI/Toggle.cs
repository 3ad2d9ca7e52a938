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

/// <summary>Keeps at most one of its toggles on; with AllowSwitchOff off, exactly one once any is on.</summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff;
    [NonCloned] private readonly List<Toggle> toggles = new();

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOn(Toggle t) => toggles.All(o => o == t || !o.IsOn);

    internal void NotifyOn(Toggle on)
    {
        foreach (var t in toggles.ToArray())
            if (t != on && t.IsOn) { var allow = AllowSwitchOff; AllowSwitchOff = true; t.IsOn = false; AllowSwitchOff = allow; }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.IsOn);
    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
            if (sendCallback) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        AllowSwitchOff = allow;
    }
}
