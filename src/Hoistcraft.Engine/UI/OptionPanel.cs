/*
 * Turns the public properties and methods of plain objects into an editable list of rows by
 * reflection. Show asks Describe for the entries of an object, and BuildRow gives each entry a
 * control whose event writes back to that object. After a write RefreshEntry reads the property
 * again, so the row shows what the object really holds; change notifications lead to the same
 * method. Registered containers live in a registry fetched from the current engine, with a version
 * number that each panel compares on every update to find new ones.
 */
using System.ComponentModel;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Component = Hoistcraft.Engine.Scenes.Component;

using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine.UI;

public enum OptionKind { Action, Bool, Int, Float, Text, Choice, ReadOnly }

/// <summary>One row of an option panel: a property or a parameterless method of an options object.</summary>
public sealed class OptionEntry
{
    public required object Container { get; init; }
    public required MemberInfo Member { get; init; }
    public required string DisplayName { get; init; }
    public required OptionKind Kind { get; init; }
    /// <summary>
    /// Null on read-only rows, which have a ValueLabel instead.
    /// </summary>
    public Component? Control { get; internal set; }
    public Text? ValueLabel { get; internal set; }
    /// <summary>A slider beside the number field, for numbers with a [Range].</summary>
    public Slider? Slider { get; internal set; }

    /// <summary>
    /// Null for a method row, which is how the refresh code recognises rows without a value.
    /// </summary>
    public PropertyInfo? Property => Member as PropertyInfo;

    public object? GetValue() => Property?.GetValue(Container);
}

/// <summary>
/// Shows options objects as a scrolling list, one row per public instance property (a switch for bools,
/// a number field for ints and floats, a text field, a button that steps through enum values, a label
/// for read-only ones) and per public parameterless method (a button), in declaration order, labelled by
/// [DisplayName] or the member name in words; [Browsable(false)] hides a member; numbers with a
/// [Range(min, max)] also get a slider. Objects that raise
/// <see cref="INotifyPropertyChanged"/> have their rows refreshed on each notification.
/// Containers registered with <see cref="Register"/> appear on every panel.
/// </summary>
public sealed class OptionPanel : Component
{
    /// <summary>
    /// May be assigned beforehand; EnsureList builds a scroll view only when this is null.
    /// </summary>
    public ScrollRect? Scroll;
    public float RowHeight = 110f;
    public float FontSize = 44f;

    [NonCloned] private readonly List<OptionEntry> entries = new();
    /// <summary>
    /// Guards against showing an object twice, and tells OnDestroy which objects to unsubscribe
    /// from.
    /// </summary>
    [NonCloned] private readonly List<object> shown = new();
    /// <summary>
    /// Starts at -1, which no registry version equals, so the first sync always runs.
    /// </summary>
    [NonCloned] private int seenVersion = -1;

    public IReadOnlyList<OptionEntry> Entries => entries;

    /// <summary>Containers every panel shows, in registration order.</summary>
    private sealed class Registry { public readonly List<object> Containers = new(); public int Version; }

    /// <summary>
    /// A container already present is ignored and leaves the version alone; otherwise the new
    /// version makes every panel look again at its next update.
    /// </summary>
    public static void Register(object container)
    {
        var r = GameEngine.Current.GetSystem<Registry>();
        if (r.Containers.Contains(container)) return;
        r.Containers.Add(container);
        r.Version++;
    }

    public static void Unregister(object container)
    {
        var r = GameEngine.Current.GetSystem<Registry>();
        if (r.Containers.Remove(container)) r.Version++;
    }

    public static IReadOnlyList<object> RegisteredContainers => GameEngine.Current.GetSystem<Registry>().Containers;

    private RectTransform Content => Scroll?.Content ?? RectTransform.Of(SceneObject);

    protected override void OnCreate()
    {
        EnsureList();
        SyncContainers();
    }

    // Also called before OnCreate when a scene under construction fills the panel.
    private void EnsureList()
    {
        if (Scroll != null) return;
        RectTransform.Of(SceneObject);
        Scroll = UiFactory.ScrollView("Options", this, Vector2.Zero, horizontal: false, vertical: true, new Rendering.Color(0.98f, 0.985f, 1f));
        Scroll.RectTransform.StretchToParent();
    }

    /// <summary>
    /// Polling costs one integer comparison while the registry is unchanged.
    /// </summary>
    protected override void OnUpdate() => SyncContainers();

    protected override void OnDestroy()
    {
        // A container can outlive the panel; its event would otherwise keep the panel referenced
        // and refresh rows that are gone.
        foreach (var c in shown) if (c is INotifyPropertyChanged n) n.PropertyChanged -= OnPropertyChanged;
    }

    private void SyncContainers()
    {
        var r = GameEngine.Current.GetSystem<Registry>();
        if (r.Version == seenVersion) return;
        // Recorded before the rows are built, so a container registered while Show runs changes
        // the version again and is picked up by the next sync. The array copy below keeps such a
        // registration from breaking the loop.
        seenVersion = r.Version;
        foreach (var c in r.Containers.ToArray()) if (!shown.Contains(c)) Show(c);
    }

    /// <summary>Adds the rows of one options object to this panel.</summary>
    public void Show(object container)
    {
        if (shown.Contains(container)) return;
        // Show can be called before OnCreate, when no list exists yet for the rows to go into.
        EnsureList();
        shown.Add(container);
        foreach (var entry in Describe(container))
        {
            entries.Add(entry);
            BuildRow(entry);
        }
        if (container is INotifyPropertyChanged n) n.PropertyChanged += OnPropertyChanged;
    }

    /// <summary>The rows an object gets, in declaration order.</summary>
    public static List<OptionEntry> Describe(object container)
    {
        var type = container.GetType();
        var members = new List<(int order, MemberInfo m)>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        foreach (var p in type.GetProperties(flags))
        {
            var getter = p.GetGetMethod();
            // GetGetMethod returns public getters only, so a property with a private getter gets
            // no row; indexers are dropped because they need an argument.
            if (getter == null || p.GetIndexParameters().Length > 0 || Hidden(p)) continue;
            // A property is sorted by its getter's token, which shares one numbering with ordinary
            // methods, so the two kinds interleave as declared.
            members.Add((Order(getter), p));
        }
        foreach (var m in type.GetMethods(flags))
        {
            // IsSpecialName removes property and event accessors, which reflection lists as
            // methods too.
            if (m.IsSpecialName || m.GetParameters().Length > 0 || m.DeclaringType == typeof(object) || m.ContainsGenericParameters || Hidden(m)) continue;
            // Also drops overrides such as ToString, whose declaring type is no longer object.
            if (m.ReturnType != typeof(void)) continue;
            members.Add((Order(m), m));
        }
        return members.OrderBy(x => x.order).Select(x => new OptionEntry
        {
            Container = container,
            Member = x.m,
            DisplayName = x.m.GetCustomAttribute<DisplayNameAttribute>()?.DisplayName ?? Words(x.m.Name),
            Kind = KindOf(x.m),
        }).ToList();
    }

    // Base types first, then metadata order (the order of declaration in source).
    private static int Order(MethodInfo m)
    {
        int depth = 0;
        for (var t = m.DeclaringType?.BaseType; t != null; t = t.BaseType) depth++;
        // The low 24 bits of a token are its row number, so one step of depth outweighs any row:
        // row 900 at depth 1 sorts before row 3 at depth 2. The subtraction shifts all values
        // alike and does not affect the order.
        return depth * 0x01000000 + (m.MetadataToken & 0x00FFFFFF) - (1 << 28);
    }

    private static bool Hidden(MemberInfo m) => m.GetCustomAttribute<BrowsableAttribute>() is { Browsable: false };

    private static OptionKind KindOf(MemberInfo m)
    {
        if (m is MethodInfo) return OptionKind.Action;
        var p = (PropertyInfo)m;
        // Checked before the type, so a bool without a public setter becomes a label and not a
        // switch. Types without an editor end up read-only as well, even if they can be set.
        if (p.GetSetMethod() == null) return OptionKind.ReadOnly;
        var t = p.PropertyType;
        if (t == typeof(bool)) return OptionKind.Bool;
        if (t == typeof(int) || t == typeof(long)) return OptionKind.Int;
        if (t == typeof(float) || t == typeof(double)) return OptionKind.Float;
        if (t == typeof(string)) return OptionKind.Text;
        if (t.IsEnum) return OptionKind.Choice;
        return OptionKind.ReadOnly;
    }

    /// <summary>"VacuumSuckExtraPower" → "Vacuum Suck Extra Power".</summary>
    public static string Words(string name)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (c == '_') { sb.Append(' '); continue; }
            // A space goes before a capital that follows a lower-case letter, or that ends a run
            // of capitals and starts a word: "maxHP" becomes "Max HP" and "UIScale" becomes "UI
            // Scale".
            if (i > 0 && char.IsUpper(c) && (char.IsLower(name[i - 1]) || (i + 1 < name.Length && char.IsLower(name[i + 1]) && char.IsUpper(name[i - 1])))) sb.Append(' ');
            sb.Append(i == 0 ? char.ToUpperInvariant(c) : c);
        }
        return sb.ToString().Trim();
    }

    // ---- Rows ----

    private void BuildRow(OptionEntry e)
    {
        var row = UiFactory.Rect(e.DisplayName, Content, new Vector2(0, RowHeight));
        var le = row.SceneObject.AddComponent<LayoutElement>();
        le.PreferredHeight = RowHeight;
        // The zero width is added to the span between the anchors, so the anchors alone decide how
        // wide a control is.
        var controlSize = new Vector2(0, RowHeight * 0.8f);
        if (e.Kind == OptionKind.Action)
        {
            var b = UiFactory.Button("Button", row, e.DisplayName, controlSize, () => Invoke(e));
            b.RectTransform.AnchorMin = new Vector2(0, 0.5f); b.RectTransform.AnchorMax = new Vector2(1, 0.5f);
            e.Control = b;
            // The button already carries the name and there is no value to show, so the label and
            // the final refresh are skipped.
            return;
        }
        var label = UiFactory.Label("Name", row, e.DisplayName, FontSize, Vector2.Zero, TextAnchor.MiddleLeft);
        label.RectTransform.AnchorMin = Vector2.Zero; label.RectTransform.AnchorMax = new Vector2(0.55f, 1);
        label.BestFit = true;
        // Puts a control in the right-hand part of the row, centred vertically, beside the name
        // label.
        RectTransform place(Component c)
        {
            var rt = RectTransform.Of(c.SceneObject);
            rt.AnchorMin = new Vector2(0.58f, 0.5f); rt.AnchorMax = new Vector2(1, 0.5f);
            rt.SizeDelta = controlSize;
            return rt;
        }
        switch (e.Kind)
        {
            case OptionKind.Bool:
            {
                var t = UiFactory.Toggle("Switch", row, "", controlSize);
                place(t);
                t.OnValueChanged.AddListener(on => SetValue(e, on));
                e.Control = t;
                break;
            }
            case OptionKind.Int or OptionKind.Float or OptionKind.Text:
            {
                var type = e.Kind == OptionKind.Int ? InputContentType.IntegerNumber : e.Kind == OptionKind.Float ? InputContentType.DecimalNumber : InputContentType.Standard;
                var f = UiFactory.InputField("Field", row, controlSize, "", type);
                var rt = place(f);
                // Applied when editing ends, not on each keystroke, so a half-typed number such as
                // "-" is not rejected on the way.
                f.OnEndEdit.AddListener(text => SetFromText(e, text));
                e.Control = f;
                var range = e.Member.GetCustomAttribute<System.ComponentModel.DataAnnotations.RangeAttribute>();
                // Range limits are typed as object and may not be numeric; if either fails to
                // convert, the row simply keeps its field without a slider.
                if (range != null && e.Kind != OptionKind.Text && TryNumber(range.Minimum, out var min) && TryNumber(range.Maximum, out var max))
                {
                    // Name on top, slider and field below.
                    label.RectTransform.AnchorMin = new Vector2(0, 0.5f); label.RectTransform.AnchorMax = new Vector2(1, 1);
                    // Replaces the anchors set by place: the slider takes the left 66% of the
                    // lower half and the field the right 30%.
                    rt.AnchorMin = new Vector2(0.7f, 0.25f); rt.AnchorMax = new Vector2(1, 0.25f);
                    rt.SizeDelta = new Vector2(0, RowHeight * 0.45f);
                    var slider = UiFactory.Slider("Slider", row, new Vector2(0, RowHeight * 0.45f), (float)min, (float)max, 0, e.Kind == OptionKind.Int);
                    slider.RectTransform.AnchorMin = new Vector2(0, 0.25f); slider.RectTransform.AnchorMax = new Vector2(0.66f, 0.25f);
                    // Added after the slider is built with 0, so that starting value is not
                    // written to the option. The slider reports a float, which reflection will not
                    // assign to an int property, so it is converted first: 2.6 on an int option
                    // becomes 3.
                    slider.OnValueChanged.AddListener(v => SetValue(e, Convert.ChangeType(e.Kind == OptionKind.Int ? MathF.Round(v) : v, e.Property!.PropertyType, CultureInfo.InvariantCulture)));
                    e.Slider = slider;
                    // The layout element and the rectangle are changed together, so the extra
                    // height holds whether a layout group reads the one or the other.
                    row.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = RowHeight * 1.5f;
                    row.SizeDelta = new Vector2(0, RowHeight * 1.5f);
                }
                break;
            }
            case OptionKind.Choice:
            {
                var b = UiFactory.Button("Choice", row, "", controlSize, () => NextChoice(e), UiFactory.Soft);
                place(b);
                b.GetComponentInChildren<Text>()!.Color = UiFactory.Ink;
                e.Control = b;
                break;
            }
            default:
            {
                var v = UiFactory.Label("Value", row, "", FontSize, Vector2.Zero, TextAnchor.MiddleRight);
                place(v);
                e.ValueLabel = v;
                break;
            }
        }
        // The controls are created blank or at a default; this fills in the property's current
        // value.
        RefreshEntry(e);
    }

    /// <summary>
    /// False for null, for text that is not a number and for infinity or NaN, so callers get a
    /// finite value or none.
    /// </summary>
    private static bool TryNumber(object? o, out double value)
    {
        value = 0;
        if (o == null) return false;
        try { value = Convert.ToDouble(o, CultureInfo.InvariantCulture); return double.IsFinite(value); }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException) { return false; }
    }

    private static void Invoke(OptionEntry e) => UiEventRunner.Run(() => ((MethodInfo)e.Member).Invoke(e.Container, null));

    private void SetValue(OptionEntry e, object value)
    {
        UiEventRunner.Run(() => e.Property!.SetValue(e.Container, value));
        // Reads the property back, so a setter that clamps or ignores the value is shown
        // truthfully.
        RefreshEntry(e);
    }

    private void SetFromText(OptionEntry e, string text)
    {
        var t = e.Property!.PropertyType;
        object? value = null;
        var inv = CultureInfo.InvariantCulture;
        // Accepts a decimal comma: "1,5" parses as 1.5. Only the numeric parsers use this copy; a
        // string property receives the text exactly as typed.
        var s = text.Trim().Replace(',', '.');
        if (t == typeof(string)) value = text;
        else if (t == typeof(int) && int.TryParse(s, NumberStyles.Integer, inv, out var i)) value = i;
        else if (t == typeof(long) && long.TryParse(s, NumberStyles.Integer, inv, out var l)) value = l;
        else if (t == typeof(float) && float.TryParse(s, NumberStyles.Float, inv, out var f) && float.IsFinite(f)) value = f;
        else if (t == typeof(double) && double.TryParse(s, NumberStyles.Float, inv, out var d) && double.IsFinite(d)) value = d;
        if (value == null) Log.Warning($"Option '{e.DisplayName}': '{text}' is not a valid {t.Name}; kept the old value.");
        else UiEventRunner.Run(() => e.Property.SetValue(e.Container, value));
        // Runs after a rejected entry too, putting the old value back in place of the invalid text
        // once the field has lost focus.
        RefreshEntry(e);
    }

    private void NextChoice(OptionEntry e)
    {
        var values = Enum.GetValues(e.Property!.PropertyType);
        if (values.Length == 0) return;
        // Enum.GetValues sorts by underlying value, so that is the stepping order. A value that is
        // not a named member gives -1, and the next step is then index 0; from the last of three,
        // (2 + 1) % 3 also returns to 0.
        int i = Array.IndexOf(values, e.GetValue());
        SetValue(e, values.GetValue((i + 1) % values.Length)!);
    }

    private void OnPropertyChanged(object? sender, PropertyChangedEventArgs args)
    {
        foreach (var e in entries)
            if (e.Container == sender && e.Property != null && (string.IsNullOrEmpty(args.PropertyName) || args.PropertyName == e.Property.Name))
                RefreshEntry(e);
    }

    /// <summary>Shows the property's current value in its row.</summary>
    public void RefreshEntry(OptionEntry e)
    {
        if (e.Property == null) return;
        object? v;
        // Reflection wraps an exception from the getter, so the inner message is the useful one.
        // The row keeps what it showed before.
        try { v = e.GetValue(); }
        catch (Exception ex) { Log.Warning($"Option '{e.DisplayName}' could not be read: {ex.InnerException?.Message ?? ex.Message}"); return; }
        // Invariant formatting matches what SetFromText parses. Floats show at most three
        // decimals, 0.12345 as "0.123", while enums format as their member name.
        string text = v switch
        {
            float f => f.ToString("0.###", CultureInfo.InvariantCulture),
            double d => d.ToString("0.###", CultureInfo.InvariantCulture),
            IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
            _ => v?.ToString() ?? "",
        };
        switch (e.Control)
        {
            // Set without notifying: the change event would call SetValue, which refreshes the row
            // again.
            case Toggle t: t.SetIsOnWithoutNotify(v is true); break;
            // A focused field is left alone, so a notification does not overwrite what the user is
            // typing.
            case InputField f when !f.IsFocused: f.SetTextWithoutNotify(text); break;
            case Button b: { var label = b.GetComponentInChildren<Text>(); if (label != null) label.Content = text; break; }
        }
        if (e.ValueLabel != null) e.ValueLabel.Content = text;
        // Silent for the same reason, and because a notified slider would write its float back and
        // cost a double property its precision.
        if (e.Slider != null && TryNumber(v, out var number)) e.Slider.SetValueWithoutNotify((float)number);
    }
}
