/*
 * Checks that an option panel turns a plain object's members into rows and keeps the two in step.
 * OptionPanel.Register hands over the object, the next frame builds the rows, and the test then
 * works the controls by pointer and keyboard and reads the object back. The last part goes the
 * other way, from the object's change notification to the control.
 */
using System.ComponentModel;
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Engine.Tests.UI;

public sealed class OptionPanelTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Methods become buttons, the bool property a toggle and the numbers text fields. The Coins
    /// field, the non-browsable Hidden and the static OnStartup must give no row.
    /// </summary>
    private sealed class Options : INotifyPropertyChanged
    {
        private bool hide;
        private int power = 100;
        public int Coins;
        public event PropertyChangedEventHandler? PropertyChanged;

        public void ShowMediationDebugger() { }
        [DisplayName("Add 1000 Coins")] public void AddCoin() => Coins += 1000;
        [DisplayName("Hide Video At Vacuum")] public bool HideVideoAds { get => hide; set { hide = value; PropertyChanged?.Invoke(this, new(nameof(HideVideoAds))); } }
        /// <summary>
        /// Clamps without raising PropertyChanged, so the panel has to read the property back after
        /// writing to show the value really stored.
        /// </summary>
        [DisplayName("Vacuum Power")] public int VacuumSuckExtraPower { get => power; set => power = Math.Clamp(value, 0, 500); }
        [System.ComponentModel.DataAnnotations.Range(0.0, 2.0)] public float Gravity { get; set; } = 1f;
        [Browsable(false)] public void Hidden() { }
        public static void OnStartup() { }
    }

    [Fact]
    public void RowsFollowDeclarationOrderAndDriveTheObject()
    {
        var canvas = UiKit.Canvas();
        var root = UiKit.Box("panel", canvas, Vector2.Zero, new(900, 1400));
        var panel = root.With<OptionPanel>();
        var options = new Options();
        OptionPanel.Register(options);
        host.Step();

        // Names without a DisplayName attribute are split at the capitals. The steps below index
        // Entries by this order.
        Assert.Equal(new[] { "Show Mediation Debugger", "Add 1000 Coins", "Hide Video At Vacuum", "Vacuum Power", "Gravity" },
            panel.Entries.Select(e => e.DisplayName));

        // Press the coin button, flip the switch and type a number, all through the pointer.
        Vector2 Centre(OptionEntry e) => ((Hoistcraft.Engine.Scenes.Component)e.Control!).SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        var add = Centre(panel.Entries[1]);
        host.Tap(add.X, add.Y);
        Assert.Equal(1000, options.Coins);
        var toggle = Centre(panel.Entries[2]);
        host.Tap(toggle.X, toggle.Y);
        Assert.True(options.HideVideoAds);
        var field = (InputField)panel.Entries[3].Control!;
        Assert.Equal("100", field.Text);
        var fp = Centre(panel.Entries[3]);
        host.Tap(fp.X, fp.Y);
        // Three backspaces clear 100, and Enter commits 800, which the setter cuts to 500.
        Input.QueueText("\b\b\b800\n");
        host.Step(2);
        Assert.Equal(500, options.VacuumSuckExtraPower);
        Assert.Equal("500", field.Text);     // the clamped value is shown back

        // A ranged number also has a slider; dragging it to the end sets the maximum and shows it in the field.
        var gravity = panel.Entries[4];
        Assert.Null(panel.Entries[3].Slider);
        var track = gravity.Slider!.RectTransform.ScreenRect;
        Assert.Equal(1f, gravity.Slider.Value);
        host.PointerDown(track.Center.X, track.Center.Y); host.Step();
        // The drag ends 50 px past the track, so the value has to stop at the Range maximum of 2.
        host.DragTo(track.Center, new Vector2(track.XMax + 50, track.Center.Y), 3);
        host.PointerUp(track.XMax + 50, track.Center.Y); host.Step();
        Assert.Equal(2f, options.Gravity);
        Assert.Equal("2", ((InputField)gravity.Control!).Text);

        // A change made elsewhere shows up through the notification.
        options.HideVideoAds = false;
        Assert.False(((Toggle)panel.Entries[2].Control!).IsOn);
    }
}
