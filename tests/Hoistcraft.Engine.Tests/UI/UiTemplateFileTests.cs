/*
 * Writes a popup template to a temporary assets folder, loads it through the resource system, and
 * checks the resulting object tree. Each test gets its own folder, which must exist before the
 * host is created on it and is deleted after the host is disposed. The template refers to
 * component types, fields and handler methods by name, so the test covers both the binding of
 * values and the calls made when a button or slider is used.
 */
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Engine.Tests.UI;

/// <summary>UI trees authored as template files bind their fields by name and work when instantiated.</summary>
public sealed class UiTemplateFileTests : IDisposable
{
    private readonly string assets = Path.Combine(Path.GetTempPath(), "hoistcraft-ui-assets-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host;

    public UiTemplateFileTests()
    {
        Directory.CreateDirectory(Path.Combine(assets, "resources", "Popups"));
        host = new HeadlessHost(540, 960, assetsFolder: assets);
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(assets, true);
    }

    /// <summary>
    /// The template names this type and its Add and Volume methods as strings, so renaming any of
    /// them breaks the JSON without a compile error.
    /// </summary>
    public sealed class Counter : Component
    {
        public int clicks;
        public float last;
        public void Add(int n) => clicks += n;
        public void Volume(float v) => last = v;
    }

    /// <summary>
    /// An empty "ref" points at the template's root, where Counter sits, and "Label" at the child
    /// of that name. The button carries two calls, so one tap must run both. The slider's call has
    /// no argument and receives the slider's new value instead.
    /// </summary>
    private const string Popup = """
        {"root": {"name": "Popup", "components": [
            {"type": "Canvas", "SortOrder": 3, "MatchMode": "MatchWidthOrHeight", "MatchWidthOrHeight": 1},
            {"type": "CanvasGroup", "Alpha": 0.5},
            {"type": "Counter"}],
          "children": [
            {"name": "Claim", "components": [
              {"type": "RectTransform", "AnchorMin": [0.5, 0], "AnchorMax": [0.5, 0], "Pivot": [0.5, 0], "AnchoredPosition": [0, 100], "SizeDelta": [400, 200]},
              {"type": "Image", "Color": "#FF8800", "CornerRadius": 40},
              {"type": "Button", "OnClick": {"Calls": [{"Target": {"ref": "", "type": "Counter"}, "Method": "Add", "Argument": "5"},
                                                        {"Target": {"ref": "Label", "type": "Text"}, "Method": "SetActive", "Argument": "false"}]}}]},
            {"name": "Label", "components": [
              {"type": "RectTransform", "AnchorMin": [0, 1], "AnchorMax": [1, 1], "Pivot": [0.5, 1], "SizeDelta": [0, 150]},
              {"type": "Text", "Content": "获得 <color=#FFD700>5X</color>", "FontSize": 60, "Alignment": "MiddleCenter", "RaycastTarget": false}]},
            {"name": "Volume", "components": [
              {"type": "RectTransform", "SizeDelta": [600, 80]},
              {"type": "Image", "Color": [1, 1, 1, 0.2]},
              {"type": "Slider", "Value": 4, "MinValue": 0, "MaxValue": 10, "WholeNumbers": true,
               "OnValueChanged": {"Calls": [{"Target": {"ref": "", "type": "Counter"}, "Method": "Volume"}]}}]}]}}
        """;

    [Fact]
    public void PopupTemplateBindsAndReactsToTouch()
    {
        // The load path below is this file's path relative to the resources folder, without the
        // extension.
        File.WriteAllText(Path.Combine(assets, "resources", "Popups", "Claim.json"), Popup);
        var template = Resources.LoadTemplate("Popups/Claim");
        Assert.NotNull(template);
        var popup = EngineObject.Instantiate(template!);
        host.Step();

        var canvas = popup.GetComponent<Canvas>()!;
        Assert.Equal(3, canvas.SortOrder);
        Assert.Equal(0.5f, canvas.ScaleFactor, 3);           // matches the height: 960 / 1920
        var claim = popup.Transform.Find("Claim")!.SceneObject;
        // Anchored at the bottom centre, 400 by 200 units at scale 0.5 are 200 by 100 pixels. The
        // left edge is 270 - 100 = 170; the bottom edge sits 50 pixels up, so the top is 960 - 50
        // - 100 = 810.
        Assert.Equal(new Rect(170, 810, 200, 100), claim.GetComponent<RectTransform>()!.ScreenRect);
        var label = popup.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        Assert.Equal("获得 5X", RichText.Strip(label.Content));
        var slider = popup.GetComponentInChildren<Slider>()!;
        Assert.Equal(4f, slider.Value);

        // Hits the middle of the Claim rectangle. The text argument "5" reaches Add as an int, and
        // the second call hides the label.
        host.Tap(270, 860);
        var counter = popup.GetComponent<Counter>()!;
        Assert.Equal(5, counter.clicks);
        Assert.False(label.SceneObject.ActiveSelf);

        // WholeNumbers rounds 7.4 to 7 before the listener is called, so the counter must see the
        // rounded value.
        slider.Value = 7.4f;
        Assert.Equal(7f, counter.last);
        Assert.Equal(0.5f, popup.GetComponent<CanvasGroup>()!.Alpha);
    }
}
