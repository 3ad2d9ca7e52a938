/*
 * Toggles register themselves once created and report here after turning on, so the group can turn
 * the others off; before turning off, a toggle asks the group whether it is the last one on.
 */
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.UI;

/// <summary>Keeps at most one of its toggles on; with AllowSwitchOff off, exactly one once any is on.</summary>
public sealed class ToggleGroup : Component
{
    public bool AllowSwitchOff;
    [NonCloned] private readonly List<Toggle> toggles = new();

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Register(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>
    /// Does not test t itself; Toggle.Set calls this only when t is on.
    /// </summary>
    internal bool IsOnlyOn(Toggle t) => toggles.All(o => o == t || !o.IsOn);

    /// <summary>
    /// The others' off events run before the new toggle's own event.
    /// </summary>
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
        // Without this, Toggle.Set would refuse to turn off the last toggle still on.
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
            if (sendCallback) t.IsOn = false; else t.SetIsOnWithoutNotify(false);
        AllowSwitchOff = allow;
    }
}
