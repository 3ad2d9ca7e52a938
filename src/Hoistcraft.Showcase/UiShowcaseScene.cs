/*
 * Lays out one tall screen of controls and wires their events to a status label and the log. Build
 * works from top to bottom: it creates each control through UiFactory, places most of them with
 * Top, and attaches listeners that call the local Clicked function or update a neighbouring label.
 * FocusLog adds the one thing polled per frame, the moment a text field gains focus.
 * ShowcaseOptions is the object handed to the option panel. Vertical offsets are fixed numbers, so
 * changing one control's height means moving those below it.
 */
using System.ComponentModel;
using System.Numerics;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Showcase;

/// <summary>
/// "UiShowcase": every UI control on one screen (CJK labels, colour-tagged text, toggles, slider,
/// text field, paging scroll view, filled images, colour picker, option panel) for look checks and the
/// window tests. Clicks and page changes are logged as "UiShowcase: …".
/// </summary>
public static class UiShowcaseScene
{
    /// <summary>
    /// Serves as the registration key for the scene.
    /// </summary>
    public const string Name = "UiShowcase";

    public static void Register(GameEngine engine)
    {
        if (!engine.HasScene(Name)) engine.RegisterScene(Name, _ => Build());
    }

    /// <summary>Options shown by the showcase's option panel.</summary>
    public sealed class ShowcaseOptions : INotifyPropertyChanged
    {
        /// <summary>
        /// The starting values here match those Reset assigns; change both together.
        /// </summary>
        private bool vibration = true;
        private int power = 100;
        public event PropertyChangedEventHandler? PropertyChanged;

        [DisplayName("Vibration")]
        public bool Vibration { get => vibration; set { vibration = value; Changed(nameof(Vibration)); } }

        /// <summary>
        /// The setter clamps whatever the attribute's range says, so 600 is stored as 500 and -5 as
        /// 0. The event is raised on every assignment, even when the stored value stays the same.
        /// </summary>
        [DisplayName("Vacuum Power")]
        [System.ComponentModel.DataAnnotations.Range(0, 500)]
        public int Power { get => power; set { power = Math.Clamp(value, 0, 500); Changed(nameof(Power)); } }

        /// <summary>
        /// Assigning this raises no event, unlike the two properties above.
        /// </summary>
        public float Gravity { get; set; } = 9.81f;

        /// <summary>
        /// Vibration and Power notify through their setters. The closing Changed call is the only
        /// notification that follows the change to Gravity.
        /// </summary>
        [DisplayName("Reset Values")]
        public void Reset() { Vibration = true; Power = 100; Gravity = 9.81f; Changed(""); }

        private void Changed(string name) => PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(name));
    }

    /// <summary>Logs "UiShowcase: editing NAME" on the frame a field takes the keyboard.</summary>
    private sealed class FocusLog : Engine.Scenes.Component
    {
        /// <summary>
        /// Set by Build right after the component is added; while it is null the field counts as
        /// unfocused.
        /// </summary>
        public InputField? Field;
        private bool wasFocused;

        protected override void OnLateUpdate()
        {
            // Comparing with the previous frame's state gives one log line per focus gain, not one
            // per frame. Losing focus clears the state, so the next gain is logged again.
            bool focused = Field is { IsFocused: true };
            if (focused && !wasFocused) Log.Info("UiShowcase: editing " + Field!.SceneObject.Name);
            wasFocused = focused;
        }
    }

    /// <summary>
    /// Pins a rect to the top centre of its parent with its top edge y units below the parent's
    /// top. X is kept, and the same rect is returned so a caller can go on to assign a sideways
    /// offset. Such a caller must repeat the height negated, as in Top(rt, 170) followed by (-240,
    /// -170).
    /// </summary>
    private static RectTransform Top(RectTransform rt, float y)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -y);
        return rt;
    }

    public static void Build()
    {
        var canvas = UiFactory.Canvas("UiShowcase Canvas");
        var bg = UiFactory.Image("Background", canvas, Vector2.Zero, new Color(0.86f, 0.91f, 0.99f));
        bg.RectTransform.StretchToParent();

        var status = UiFactory.Label("Status", canvas, "Tap anything", 40, new Vector2(1000, 60));
        // The panel starts at 150 and is 1700 tall, so it ends at 1850 and the status line sits 10
        // below it.
        Top(status.RectTransform, 1860);
        // Gives listeners one place to report to, so the text on screen and the log line name the
        // same control.
        void Clicked(string what)
        {
            status.Content = "Clicked: " + what;
            Log.Info("UiShowcase: clicked " + what);
        }

        var title = UiFactory.Label("Title", canvas, "UI Showcase", 80, new Vector2(1000, 110));
        Top(title.RectTransform, 30);

        title.SceneObject.AddComponent<Shadow>().EffectDistance = new Vector2(3, -4);
        // Controls parented to this panel measure their Top offsets from its upper edge, not from
        // the canvas.
        var panel = UiFactory.Image("Panel", canvas, new Vector2(1000, 1700), UiFactory.Panel, 48);
        Top(panel.RectTransform, 150);
        panel.SceneObject.AddComponent<Shadow>().Softness = 24;

        // Multiplier buttons with CJK labels.
        var row = Top(UiFactory.Rect("Multipliers", panel, new Vector2(940, 120)), 30);
        var h = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // Four buttons of 220 and three gaps of 20 fill the row's 940 exactly.
        h.Spacing = 20; h.ChildForceExpandWidth = true;
        Color[] pastel = { new(0.98f, 0.52f, 0.47f), new(1f, 0.72f, 0.45f), new(0.55f, 0.8f, 0.6f), new(0.55f, 0.7f, 0.98f) };
        for (int i = 0; i < 4; i++)
        {
            // Runs from 5X down to 2X. The label is declared inside the loop so each button's
            // click handler captures its own text.
            string label = $"获得 {5 - i}X";
            var claim = UiFactory.Button("Claim" + (5 - i), row, label, new Vector2(220, 120), () => Clicked(label), pastel[i]);
            claim.SceneObject.AddComponent<Shadow>();
        }

        // Rich text with colour tags, and a malformed tag shown as typed.
        var earned = UiFactory.Label("Earned", panel, "You earned:\n <color=#FF7A30> 250 Coins </color>", 44, new Vector2(460, 150), TextAnchor.MiddleCenter);
        Top(earned.RectTransform, 170).AnchoredPosition = new Vector2(-240, -170);
        var away = UiFactory.Label("Away", panel, "You were away for\n <color=#2F8CFF> 00:01:23:45</color> <color=#12>!", 44, new Vector2(460, 150), TextAnchor.MiddleCenter);
        Top(away.RectTransform, 170).AnchoredPosition = new Vector2(240, -170);

        // Exclusive toggles and a free one.
        var toggles = Top(UiFactory.Rect("Toggles", panel, new Vector2(940, 90)), 350);
        var th = toggles.SceneObject.AddComponent<HorizontalLayoutGroup>();
        th.Spacing = 10; th.ChildForceExpandWidth = true;
        var group = toggles.SceneObject.AddComponent<ToggleGroup>();
        foreach (var (name, on) in new[] { ("Easy", false), ("Normal", true), ("Hard", false) })
        {
            var t = UiFactory.Toggle(name, toggles, name, new Vector2(220, 80), on, group);
            // Only a toggle turning on is reported, so the one it replaces in the group adds no
            // second message.
            t.OnValueChanged.AddListener(v => { if (v) Clicked(name); });
        }
        // No group is passed, so this toggle changes independently, and both directions are
        // reported.
        var vib = UiFactory.Toggle("Vibration", toggles, "Vibration", new Vector2(260, 80), true);
        vib.OnValueChanged.AddListener(v => Clicked("Vibration " + (v ? "on" : "off")));

        // Slider with its value.
        var slider = UiFactory.Slider("Slider", panel, new Vector2(700, 80), 0, 100, 40, wholeNumbers: true);
        Top(slider.RectTransform, 460).AnchoredPosition = new Vector2(-110, -460);
        // The listener below runs only on changes, so this starting text has to match the slider's
        // initial 40.
        var sliderValue = UiFactory.Label("SliderValue", panel, "40", 48, new Vector2(180, 80));
        Top(sliderValue.RectTransform, 460).AnchoredPosition = new Vector2(360, -460);
        slider.OnValueChanged.AddListener(v => sliderValue.Content = v.ToString("0", System.Globalization.CultureInfo.InvariantCulture));

        // Numeric entry.
        var speedLabel = UiFactory.Label("SpeedLabel", panel, "Speed", 48, new Vector2(300, 90), TextAnchor.MiddleLeft);
        Top(speedLabel.RectTransform, 560).AnchoredPosition = new Vector2(-300, -560);
        var field = UiFactory.InputField("Speed", panel, new Vector2(420, 90), "4.5", InputContentType.DecimalNumber, "number");
        Top(field.RectTransform, 560).AnchoredPosition = new Vector2(160, -560);
        // Reports the finished entry, while the listener below logs the text at each change.
        field.OnEndEdit.AddListener(t => Clicked("Speed " + t));
        // The window tests type only once the field holds the keyboard, and go on as each edit lands.
        field.OnValueChanged.AddListener(t => Log.Info($"UiShowcase: Speed text '{t}'"));
        field.SceneObject.AddComponent<FocusLog>().Field = field;

        // Paging scroll view with three pages and page dots.
        var pages = UiFactory.ScrollView("Pages", panel, new Vector2(940, 300), horizontal: true, vertical: false, new Color(0.95f, 0.96f, 1f));
        Top(pages.RectTransform, 670);
        pages.Paging = true;
        pages.Inertia = false;
        var content = pages.Content!;
        // Three pages, each as wide as the 940 view, make the content 2820 wide. Adding a page
        // means changing this factor and the loop count below.
        content.SizeDelta = new Vector2(940 * 3, 300);
        // The scroll view ends at 970, leaving a gap of 15. Three dots of 30 with two gaps of 15
        // take up the full width of 120.
        var dots = Top(UiFactory.Rect("Dots", panel, new Vector2(120, 30)), 985);
        var dh = dots.SceneObject.AddComponent<HorizontalLayoutGroup>();
        dh.Spacing = 15; dh.ChildControlWidth = false; dh.ChildControlHeight = false; dh.ChildAlignment = TextAnchor.MiddleCenter;
        var dotImages = new List<Image>();
        for (int i = 0; i < 3; i++)
        {
            var page = UiFactory.Image("Page" + (i + 1), content, new Vector2(900, 260), pastel[i] with { A = 0.85f }, 36);
            page.RectTransform.AnchorMin = page.RectTransform.AnchorMax = new Vector2(0, 0.5f);
            // Gives the middle of each 940-wide slot: 470, 1410 and 2350. At 900 wide, a page
            // leaves 20 free on either side.
            page.RectTransform.AnchoredPosition = new Vector2(470 + 940 * i, 0);
            UiFactory.Label("Label", page, $"Page {i + 1}  ← drag →", 64, new Vector2(860, 200), TextAnchor.MiddleCenter, Color.White);
            // The first dot starts highlighted to agree with lastPage being 0.
            dotImages.Add(UiFactory.Image("Dot" + i, dots, new Vector2(30, 30), i == 0 ? UiFactory.Accent : UiFactory.Soft, 15));
        }
        // Captured by the listener below, which uses it to remember the last reported page between
        // calls.
        int lastPage = 0;
        pages.OnValueChanged.AddListener(_ =>
        {
            // Scroll changes during a drag, or within the same page, are ignored, so the dots and
            // log change once per page turn. Going from index 0 to 1 logs "page 2".
            if (pages.IsDragging || pages.CurrentPage == lastPage) return;
            lastPage = pages.CurrentPage;
            for (int i = 0; i < dotImages.Count; i++) dotImages[i].Color = i == lastPage ? UiFactory.Accent : UiFactory.Soft;
            Log.Info($"UiShowcase: page {lastPage + 1}");
        });

        // Filled images.
        var fills = Top(UiFactory.Rect("Fills", panel, new Vector2(940, 220)), 1040);
        var vBack = UiFactory.Image("VerticalBack", fills, new Vector2(80, 220), UiFactory.Soft, 20, new Vector2(-420, 0));
        // The fill is a child of the same size as its backing, so the backing's colour shows
        // through where the fill stops. At 0.65 of 220 the bar is 143 tall.
        var vFill = UiFactory.Image("Vertical", vBack, new Vector2(80, 220), new Color(0.55f, 0.8f, 0.6f), 20);
        vFill.Type = ImageType.Filled; vFill.FillMethod = FillMethod.Vertical; vFill.FillAmount = 0.65f;
        var hBack = UiFactory.Image("HorizontalBack", fills, new Vector2(420, 60), UiFactory.Soft, 30, new Vector2(-90, 50));
        var hFill = UiFactory.Image("Horizontal", hBack, new Vector2(420, 60), new Color(1f, 0.72f, 0.45f), 30);
        // 0.4 of 420 is 168 wide. The caption below is fixed text, so it must be edited along with
        // this amount.
        hFill.Type = ImageType.Filled; hFill.FillMethod = FillMethod.Horizontal; hFill.FillAmount = 0.4f;
        UiFactory.Label("FillLabel", fills, "Fill 40%", 40, new Vector2(420, 60), TextAnchor.MiddleCenter, null, new Vector2(-90, -40));
        var radial = UiFactory.Image("Radial", fills, new Vector2(200, 200), new Color(0.76f, 0.64f, 0.95f), 0, new Vector2(330, 0));
        // 0.7 of a full turn covers 252 degrees.
        radial.Type = ImageType.Filled; radial.FillMethod = FillMethod.Radial360; radial.FillAmount = 0.7f;
        // A sprite kept in proportion and turned, and a raw image showing the top half of the same picture.
        var coin = UiFactory.Image("Coin", fills, new Vector2(100, 130), Color.White, 0, new Vector2(175, 40));
        coin.Sprite = new Sprite("textures/ui/coin.png");
        coin.PreserveAspect = true;
        coin.Transform.LocalEulerAngles = new Vector3(0, 0, 20);
        var half = UiFactory.Rect("CoinTop", fills, new Vector2(100, 50), new Vector2(175, -75)).SceneObject.AddComponent<RawImage>();
        half.TexturePath = "textures/ui/coin.png";
        // Takes the full width and the upper half of the vertical range, from 0.5 to 1.
        half.UvRect = new Rect(0, 0.5f, 1, 0.5f);

        // Colour picker and option panel.
        var swatchLabel = UiFactory.Label("PickedColour", panel, "#FF7A30", 40, new Vector2(440, 60));
        Top(swatchLabel.RectTransform, 1290).AnchoredPosition = new Vector2(-250, -1290);
        var pickerRoot = UiFactory.Rect("ColorPicker", panel, new Vector2(440, 360));
        Top(pickerRoot, 1350).AnchoredPosition = new Vector2(-250, -1350);
        var picker = pickerRoot.SceneObject.AddComponent<ColorPicker>();
        // Sets the colour without running the listener, so the label's starting text must already
        // agree: 0.48 and 0.19 of 255 are about 7A and 30 in hex, giving #FF7A30.
        picker.SetColorWithoutNotify(new Color(1f, 0.48f, 0.19f));
        picker.OnColorChanged.AddListener(c => swatchLabel.Content = c.ToHex());

        var optionsRoot = UiFactory.Rect("OptionPanel", panel, new Vector2(480, 420));
        Top(optionsRoot, 1290).AnchoredPosition = new Vector2(240, -1290);
        var options = optionsRoot.SceneObject.AddComponent<OptionPanel>();
        options.RowHeight = 96; options.FontSize = 36;
        // A new options object is made for each build, so edits from an earlier visit do not carry
        // over.
        options.Show(new ShowcaseOptions());
    }
}
