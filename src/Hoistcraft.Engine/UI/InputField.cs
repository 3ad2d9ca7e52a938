using System.Globalization;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine.UI;

public enum InputContentType { Standard, IntegerNumber, DecimalNumber }

/// <summary>
/// A one-line text entry. A click starts editing; typed characters (see <see cref="Input.TypedText"/>) are
/// added if the content type allows them; backspace deletes; enter or a press elsewhere ends editing and
/// raises <see cref="OnEndEdit"/>; escape restores the text from before editing.
/// <see cref="TextComponent"/> shows the text, <see cref="Placeholder"/> shows while it is empty.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "'text' is the scene files' name for Text.")]
public sealed class InputField : Selectable, IPointerClickHandler
{
    private string value = "";
    public InputContentType ContentType = InputContentType.Standard;
    /// <summary>Most characters the field takes; 0 = <see cref="MaxLength"/>.</summary>
    public int CharacterLimit;
    public Text? TextComponent;
    public Graphic? Placeholder;
    public UiEvent<string> OnValueChanged = new();
    public UiEvent<string> OnEndEdit = new();

    [NonCloned] private string before = "";
    [NonCloned] private bool focused;
    [NonCloned] private int focusFrame = -1;

    public bool IsFocused => focused;

    public string Text { get => value; set => SetText(value, true); }
    /// <summary>Same as <see cref="Text"/>: the name scene files and UI events use.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006", Justification = "Scene files and UI events name it 'text'.")]
    public string text { get => Text; set => Text = value; }

    public void SetTextWithoutNotify(string v) => SetText(v, false);

    private void SetText(string? v, bool notify)
    {
        v ??= "";
        if (v.Length > Limit) v = v[..Limit];
        bool changed = v != value;
        value = v;
        Refresh();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (focused) DeactivateInput();
    }

    private void Refresh()
    {
        if (TextComponent != null && !TextComponent.IsDestroyed)
        {
            TextComponent.RichText = false;
            TextComponent.Content = focused && (Time.UnscaledTime * 2f % 2f) < 1f ? value + "|" : value;
        }
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = value.Length == 0 && !focused;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable() || focused) return;
        ActivateInput();
    }

    public void ActivateInput()
    {
        focused = true;
        before = value;
        focusFrame = Time.FrameCount;
        EventSystem.Current.Selected = SceneObject;
        Refresh();
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/> with the text.</summary>
    public void DeactivateInput()
    {
        if (!focused) return;
        focused = false;
        var es = EventSystem.Find(GameEngine.Current);
        if (es != null && es.Selected == SceneObject) es.Selected = null;
        Refresh();
        OnEndEdit.Invoke(value);
    }

    protected override void OnUpdate()
    {
        if (!focused) return;
        // Characters typed before the click that focused the field belong to nobody.
        if (Time.FrameCount == focusFrame) { Refresh(); return; }
        foreach (var c in Input.TypedText)
        {
            if (!focused) break;
            switch (c)
            {
                case '\b': if (value.Length > 0) SetText(value[..^1], true); break;
                case '\n' or '\r': DeactivateInput(); break;
                case '\u001b': SetText(before, true); DeactivateInput(); break;
                case Input.PasteCharacter: Paste(Application.ClipboardText); break;
                default: if (Accepts(c)) SetText(value + c, true); break;
            }
        }
        Refresh();
    }

    /// <summary>
    /// Inserts what the field accepts of <paramref name="pasted"/>, up to the field's limit (or
    /// <see cref="MaxLength"/>); anything left out is logged, never thrown. One pass over the text.
    /// </summary>
    public void Paste(string? pasted)
    {
        if (string.IsNullOrEmpty(pasted)) return;
        var text = new System.Text.StringBuilder(value);
        bool hasPoint = value.Contains('.') || value.Contains(',');
        int refused = 0;
        foreach (var c in pasted.AsSpan().Trim())
        {
            // The text so far decides, so a number keeps one sign and one decimal point.
            if (!Accepts(c, text.Length, hasPoint)) { refused++; continue; }
            text.Append(c);
            hasPoint |= c is '.' or ',';
        }
        if (refused > 0) Log.Warning($"Paste into '{Name}': {refused} character(s) the field does not take (or beyond its {Limit} characters) were left out.");
        SetText(text.ToString(), true);
    }

    /// <summary>Longest text a field without its own <see cref="CharacterLimit"/> holds.</summary>
    public const int MaxLength = 1000;

    private int Limit => CharacterLimit > 0 ? Math.Min(CharacterLimit, MaxLength) : MaxLength;

    /// <summary>Whether a character may be added to the current text for the content type.</summary>
    public bool Accepts(char c) => Accepts(c, value.Length, value.Contains('.') || value.Contains(','));

    private bool Accepts(char c, int length, bool hasPoint)
    {
        if (char.IsControl(c)) return false;
        if (length >= Limit) return false;
        switch (ContentType)
        {
            case InputContentType.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && length == 0);
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return length == 0;
                if (c == '.' || c == ',') return !hasPoint;
                return false;
            default: return true;
        }
    }

    /// <summary>The text as a float (a comma counts as the decimal point); false when it is not a number.</summary>
    public bool TryGetFloat(out float result) =>
        float.TryParse(value.Replace(',', '.'), NumberStyles.Float, CultureInfo.InvariantCulture, out result) && float.IsFinite(result);
}
