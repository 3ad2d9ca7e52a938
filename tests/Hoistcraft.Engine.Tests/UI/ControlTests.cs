/*
 * Drives the UI controls through a headless host with simulated pointer, wheel and text input,
 * then checks values, events and layout. A test builds its canvas and controls, runs a frame with
 * host.Step, sends input and steps again, because queued input takes effect during a frame. xUnit
 * makes a new instance for each test case, so no host is shared between cases. Pointer positions
 * are screen pixels, while sizes and anchored positions are canvas units; at 540 x 960 one pixel
 * equals two units.
 */
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    private static Vector2 Centre(Hoistcraft.Engine.Scenes.Component c) => RectTransform.Of(c.SceneObject).ScreenRect.Center;

    [Fact]
    public void ToggleGroupKeepsOneOnAndReportsChanges()
    {
        var canvas = UiKit.Canvas();
        var group = canvas.SceneObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
            UiFactory.Toggle("t" + i, canvas, "T" + i, new(300, 100), isOn: i == 0, group, new Vector2(0, 300 - 300 * i))).ToArray();
        var log = new List<string>();
        // k is a copy for each pass, as the closures would otherwise share i and report 3. The
        // listeners are added after the toggles exist, so the initial on state is not in the log.
        for (int i = 0; i < 3; i++) { int k = i; toggles[i].OnValueChanged.AddListener(on => log.Add($"{k}:{on}")); }
        host.Step();

        var p = Centre(toggles[2]);
        host.Tap(p.X, p.Y);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        // The order is part of the check: the toggle that loses its place reports before the one
        // that takes it, and toggle 1, which did not change, reports nothing.
        Assert.Equal(new[] { "0:False", "2:True" }, log);
        Assert.False(toggles[0].Graphic!.Enabled);
        // Tapping the one that is on does not leave the group empty.
        host.Tap(p.X, p.Y);
        Assert.True(toggles[2].IsOn);

        group.AllowSwitchOff = true;
        host.Tap(p.X, p.Y);
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void SliderFollowsThePointerWithinItsRangeAndSteps()
    {
        var canvas = UiKit.Canvas();
        var slider = UiFactory.Slider("s", canvas, new(800, 100), min: 10, max: 20, value: 12, wholeNumbers: true);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        host.Step();
        var track = slider.HandleRect!.ParentRect!.ScreenRect;   // handle travels inside the slide area

        host.PointerDown(track.X + track.Width * 0.26f, track.Center.Y); host.Step();
        Assert.Equal(13f, slider.Value);                       // 10 + 2.6, rounded
        host.DragTo(new(track.X + track.Width * 0.26f, track.Center.Y), new(track.XMax + 200, track.Center.Y), 4);
        host.PointerUp(track.XMax + 200, track.Center.Y); host.Step();
        Assert.Equal(20f, slider.Value);                       // clamped at the end
        Assert.Equal(20f, values[^1]);
        Assert.Equal(1f, slider.HandleRect.AnchorMin.X, 3);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X, 3);

        // The count is compared only after both assignments below, so it covers the clamped 25 and
        // the shrunken range. Neither may raise an event, even though the second moves the value
        // from 20 to 15.
        int before = values.Count;
        slider.Value = 25;                                      // already at the maximum: no event
        slider.MaxValue = 15;                                   // shrinking the range pulls the value in
        Assert.Equal(15f, slider.Value);
        Assert.Equal(before, values.Count);
        // NaN compares false with both limits, so plain comparisons would let it through; the
        // slider has to fall back to its minimum, 10.
        slider.Value = float.NaN;
        Assert.Equal(10f, slider.Value);
    }

    /// <summary>
    /// Builds a horizontal view of 800-unit pages, with page n at content x = -800 * n. Inertia is
    /// off so that release speed does not carry the content on. The step lets the new content size
    /// take effect before a test reads it.
    /// </summary>
    private (ScrollRect scroll, RectTransform content) PagedView(int pages)
    {
        var canvas = UiKit.Canvas();
        var scroll = UiFactory.ScrollView("shop", canvas, new(800, 600), horizontal: true, vertical: false);
        scroll.Paging = true;
        scroll.Inertia = false;
        scroll.Content!.SizeDelta = new Vector2(800 * pages, 600);
        host.Step();
        return (scroll, scroll.Content);
    }

    [Fact]
    public void PagingSettlesOnPagesAndScrollingCanBeSwitchedOff()
    {
        var (scroll, content) = PagedView(3);
        Assert.Equal(3, scroll.PageCount);
        var c = scroll.RectTransform.ScreenRect.Center;

        // One whole gesture, with dx in pixels, followed by a second of frames in which the view
        // can settle on its page; a check straight after the release could catch it on the way.
        void Swipe(float dx)
        {
            host.PointerDown(c.X, c.Y); host.Step();
            host.DragTo(c, c + new Vector2(dx, 0), 6);
            host.PointerUp(c.X + dx, c.Y); host.Step();
            host.StepSeconds(1f);
        }

        // 120 units is only 15% of a page, so rounding to the nearest page would return to page 0;
        // the turn has to come from the swipe itself.
        Swipe(-60);             // 120 canvas units left: a page turn
        Assert.Equal(1, scroll.CurrentPage);
        Assert.Equal(-800f, content.AnchoredPosition.X, 1);
        Swipe(-15);             // short drag: back to the nearest page
        Assert.Equal(-800f, content.AnchoredPosition.X, 1);
        Swipe(-60); Swipe(-60);  // past the last page: stays on it
        Assert.Equal(2, scroll.CurrentPage);
        Assert.Equal(-1600f, content.AnchoredPosition.X, 1);
        // The scrollable distance is 2400 - 800 = 1600, so x = -1600 is normalised position 1.
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        Swipe(60);
        Assert.Equal(-800f, content.AnchoredPosition.X, 1);

        scroll.Enabled = false;
        Swipe(-60);
        Assert.Equal(-800f, content.AnchoredPosition.X, 1);
        scroll.Enabled = true;
        scroll.HorizontalNormalizedPosition = 0;
        Assert.Equal(0f, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void MouseWheelScrollsListsAndTurnsPages()
    {
        var (pages, content) = PagedView(3);
        var c = pages.RectTransform.ScreenRect.Center;
        host.PointerMove(c.X, c.Y);
        Input.QueueScroll(new Vector2(0, -1));             // towards the user: next page
        host.StepSeconds(1f);
        Assert.Equal(-800f, content.AnchoredPosition.X, 1);

        // The pointer has not moved. The new list lies under it on a higher canvas, so the wheel
        // now reaches the list.
        var canvas = UiKit.Canvas("ListCanvas", sortOrder: 1);
        var list = UiFactory.ScrollView("list", canvas, new(600, 400), horizontal: false, vertical: true);
        for (int i = 0; i < 10; i++) UiFactory.Image("row" + i, list.Content!, new(0, 100), Color.White).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        host.Step();
        Input.QueueScroll(new Vector2(0, -2));
        host.Step();
        // Two notches give 120 units, 60 for each. Ten rows of 100 in a view 400 high leave 600 to
        // scroll, so no limit is reached here.
        Assert.Equal(120f, list.Content!.AnchoredPosition.Y, 1);
        Input.QueueScroll(new Vector2(0, 50));             // far past the top: stops at the top
        host.Step();
        Assert.Equal(0f, list.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void ElasticViewSpringsBackInsideItsBounds()
    {
        var (scroll, content) = PagedView(2);
        scroll.Paging = false;
        var c = scroll.RectTransform.ScreenRect.Center;
        host.PointerDown(c.X, c.Y); host.Step();
        host.DragTo(c, c + new Vector2(150, 0), 6);            // pull past the left edge
        Assert.InRange(content.AnchoredPosition.X, 1f, 299f);   // follows, but less than the finger
        host.PointerUp(c.X + 150, c.Y); host.Step();
        host.StepSeconds(1f);
        Assert.Equal(0f, content.AnchoredPosition.X, 1);
    }

    [Fact]
    public void NumericFieldTakesTypedDigitsAndEndsOnEnter()
    {
        var canvas = UiKit.Canvas();
        var field = UiFactory.InputField("f", canvas, new(400, 100), "1", InputContentType.DecimalNumber);
        string? ended = null;
        field.OnEndEdit.AddListener(t => ended = t);
        host.Step();
        var p = Centre(field);
        host.Tap(p.X, p.Y);
        Assert.True(field.IsFocused);
        // Backspace removes the 1, then - and 2 are taken, x is refused, the point and 5 are
        // taken, the second point is refused, 3 is taken, the comma is refused as another
        // separator, and the newline ends the edit. That leaves -2.53.
        Input.QueueText("\b-2x.5.3,\n");
        host.Step();
        Assert.Equal("-2.53", field.Text);
        Assert.Equal("-2.53", ended);
        Assert.True(field.TryGetFloat(out var v) && MathF.Abs(v + 2.53f) < 1e-5f);

        // Escape restores the text from before editing; a press elsewhere ends editing too.
        host.Tap(p.X, p.Y);
        Input.QueueText("9\u001b");
        host.Step();
        Assert.Equal("-2.53", field.Text);
        host.Tap(p.X, p.Y);
        host.Tap(10, 10);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// The cases are a plain number, surrounding spaces that are trimmed without a log line, a
    /// trailing unit that is dropped and logged, and text with no number at all. A comma is kept as
    /// the decimal separator.
    /// </summary>
    [Theory]
    [InlineData("12.5", "12.5", false)]
    [InlineData("  -3,25 ", "-3,25", false)]
    [InlineData("4.5 m/s", "4.5", true)]
    [InlineData("abc", "", true)]
    public void PasteIntoANumericFieldKeepsOnlyANumber(string clipboard, string expected, bool logged)
    {
        var canvas = UiKit.Canvas();
        var field = UiFactory.InputField("speed", canvas, new(400, 100), "", InputContentType.DecimalNumber);
        int changes = 0;
        field.OnValueChanged.AddListener(_ => changes++);
        host.Step();
        var p = Centre(field);
        host.Tap(p.X, p.Y);
        Application.ClipboardText = clipboard;
        Input.QueueCharacter(Input.PasteCharacter);
        host.Step();
        Assert.Equal(expected, field.Text);
        Assert.Equal(expected.Length > 0 ? 1 : 0, changes);
        Assert.Equal(logged, host.LogContains("Paste into 'speed'"));
    }

    /// <summary>
    /// A limit of 0 means the field sets none of its own, so MaxLength applies.
    /// </summary>
    [Theory]
    [InlineData(0, InputField.MaxLength)]
    [InlineData(12, 12)]
    public void AHugePasteStopsAtTheFieldsLimitWithOneChangeAndOneLogLine(int characterLimit, int kept)
    {
        var canvas = UiKit.Canvas();
        var field = UiFactory.InputField("name", canvas, new(400, 100), "", InputContentType.Standard);
        field.CharacterLimit = characterLimit;
        int changes = 0;
        field.OnValueChanged.AddListener(_ => changes++);
        host.Step();
        var p = Centre(field);
        host.Tap(p.X, p.Y);
        Application.ClipboardText = new string('w', 100_000);
        Input.QueueCharacter(Input.PasteCharacter);
        host.Step();
        Assert.Equal(kept, field.Text.Length);
        Assert.Equal(1, changes);
        Assert.Single(host.LogLines, l => l.Contains($"Paste into 'name': {100_000 - kept} character(s)"));

        // 5000 must stay at or above MaxLength, or the first case would have nothing to cut.
        field.Text = new string('x', 5000);   // set from code: held to the same limit
        Assert.Equal(kept, field.Text.Length);
    }

    [Fact]
    public void ColorPickerRoundTripsAndPicksFromThePointer()
    {
        var canvas = UiKit.Canvas();
        var root = UiKit.Box("picker", canvas, Vector2.Zero, new(600, 600));
        var picker = root.With<ColorPicker>();
        Color? reported = null;
        picker.OnColorChanged.AddListener(c => reported = c);
        var orange = new Color(1f, 0.5f, 0f, 0.8f);
        picker.Color = orange;
        Assert.Equal(orange.ToHex(true), picker.Color.ToHex(true));
        Assert.Equal(orange.ToHex(true), reported!.Value.ToHex(true));
        host.Step();

        // Top-right of the square: full saturation and value of the current hue.
        var sv = picker.SaturationValueArea!.RectTransform.ScreenRect;
        // Screen y grows downwards, so Y + 1 is the top. The 1 px inset keeps the tap inside the
        // area.
        host.Tap(sv.XMax - 1, sv.Y + 1);
        Assert.True(picker.S > 0.99f && picker.V > 0.99f);
        // Bottom of the hue bar: red.
        var hue = picker.HueArea!.RectTransform.ScreenRect;
        host.Tap(hue.Center.X, hue.YMax - 0.01f);
        // Hue is a circle on which both 0 and 1 are red, so either end is accepted. The colour
        // check after it also relies on S and V being left near 1 by the previous tap.
        Assert.True(picker.H < 0.01f || picker.H > 0.99f, $"hue {picker.H}");
        Assert.True(picker.Color.R > 0.99f && picker.Color.G < 0.02f && picker.Color.B < 0.02f);
        Assert.Equal(0.8f, picker.Color.A, 3);
    }

    [Fact]
    public void FilledImagesShowTheirFraction()
    {
        var canvas = UiKit.Canvas();
        var img = UiKit.Box("bar", canvas, Vector2.Zero, new(100, 100)).With<Image>();
        img.Type = ImageType.Filled;
        // The expected tuple is (U0, V0, U1, V1). Origin 1 fills from the far side: vertical 0.25
        // runs from 1 - 0.25 = 0.75 to 1. NaN gives a range of zero height, not a full one.
        var cases = new (FillMethod method, int origin, float amount, (float, float, float, float) expected)[]
        {
            (FillMethod.Vertical, 0, 0.25f, (0, 0, 1, 0.25f)),
            (FillMethod.Vertical, 1, 0.25f, (0, 0.75f, 1, 1)),
            (FillMethod.Horizontal, 0, 0.6f, (0, 0, 0.6f, 1)),
            (FillMethod.Horizontal, 1, 0.6f, (0.4f, 0, 1, 1)),
            (FillMethod.Vertical, 0, 7f, (0, 0, 1, 1)),        // clamped
            (FillMethod.Vertical, 0, float.NaN, (0, 0, 1, 0)),
        };
        foreach (var (method, origin, amount, expected) in cases)
        {
            img.FillMethod = method; img.FillOrigin = origin; img.FillAmount = amount;
            var f = img.FilledFraction();
            Assert.Equal(expected, (MathF.Round(f.U0, 4), MathF.Round(f.V0, 4), MathF.Round(f.U1, 4), MathF.Round(f.V1, 4)));
        }
    }

    [Fact]
    public void AnchoredMoveTweenArrives()
    {
        var canvas = UiKit.Canvas();
        var box = UiKit.Box("box", canvas, Vector2.Zero, new(100, 100));
        var img = box.With<Image>();
        box.AnchorMoveTo(new Vector2(-1090, 0), 0.4f);
        img.FadeTo(0f, 0.4f);
        host.StepSeconds(0.2f);
        Assert.InRange(box.AnchoredPosition.X, -1089f, -1f);
        // 0.2 + 0.3 s runs past the 0.4 s duration. The end values are compared exactly, so the
        // tweens have to land on their targets and not just near them.
        host.StepSeconds(0.3f);
        Assert.Equal(new Vector2(-1090, 0), box.AnchoredPosition);
        Assert.Equal(0f, img.Color.A);
    }
}
