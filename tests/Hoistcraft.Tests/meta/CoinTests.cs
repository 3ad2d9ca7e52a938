/*
 * Checks the coin balance, the coins that fly to the counter, and the small number, slider and
 * particle animations, all in a tiny scene built by the constructor. The balance is seen three
 * ways: Stored is the value in settings, OnDisk the one in the file, Shown the one on the HUD. A
 * paying flight raises the stored value at once while the counter catches up as coins land, and
 * most flight tests compare these views along the way. DoCoinAnimation only prepares the flight;
 * RunOn gives its routine to a component, whose life it then shares.
 */
using System.Globalization;
using Hoistcraft.Engine.Assets;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;
using Hoistcraft.Engine.UI;
using Hoistcraft.Meta;

namespace Hoistcraft.Tests.meta;

public sealed class CoinTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost host = new();
    private readonly CoinManager coins;
    private readonly Transform source;
    private readonly Runner runner;

    /// <summary>A component that runs routines for a test, as a reward panel does.</summary>
    private sealed class Runner : Component { }

    /// <summary>
    /// Builds the HUD from its template and a Reward canvas holding Source, from which the coins
    /// fly. A frame is stepped after loading before CoinManager.instance is picked up.
    /// </summary>
    public CoinTests()
    {
        host.Engine.RegisterScene("Coins", _ =>
        {
            EngineObject.Instantiate(Resources.LoadTemplate("UI/HUD")!).Name = "HUD";
            var canvas = new SceneObject("Reward");
            canvas.AddComponent<Canvas>();
            var src = new SceneObject("Source");
            src.Transform.SetParent(canvas.Transform, false);
            RectTransform.Of(src).AnchoredPosition = new(0, -300);
            src.AddComponent<Runner>();
        });
        host.Engine.LoadSceneNow("Coins");
        host.Step();
        coins = CoinManager.instance!;
        source = host.Find("Source")!.Transform;
        runner = source.SceneObject.GetComponent<Runner>()!;
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A missing key counts as 0, which is why tests that store nothing first can expect balances
    /// from zero.
    /// </summary>
    private static int Stored => StoredSettings.GetInt(CoinManager.BalanceKey, 0);

    /// <summary>The balance as the HUD counter shows it.</summary>
    private int Shown => int.Parse(coins.txtCoinsValue!.text, System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The balance in the settings file on disk: what a process killed now would come back to.</summary>
    private int OnDisk
    {
        // Parses the file itself instead of asking StoredSettings, so a change held only in memory
        // does not show. The balance sits under its key in an "int" property, and a missing key
        // counts as 0.
        get
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(host.DataFolder, StoredSettings.FileName)));
            return doc.RootElement.TryGetProperty(CoinManager.BalanceKey, out var v) ? v.GetProperty("int").GetInt32() : 0;
        }
    }

    /// <summary>Steps for <paramref name="seconds"/>; returns each change of the counter and when it came.</summary>
    private List<(float At, int Delta)> RecordChanges(float seconds)
    {
        var changes = new List<(float, int)>();
        float start = Hoistcraft.Engine.Timing.Time.GameTime;
        int last = Shown;
        // Two seconds make about 120 steps. The counter is read once after each, so two coins
        // landing in the same frame would be recorded as one larger change.
        for (int i = 0; i < seconds / Frame; i++)
        {
            host.Step();
            if (Shown != last) { changes.Add((Hoistcraft.Engine.Timing.Time.GameTime - start, Shown - last)); last = Shown; }
        }
        return changes;
    }

    /// <summary>
    /// The first row shows the floor: 30 - 50 would be -20 and becomes 0. The last shows the
    /// ceiling: five below the maximum plus 10 would overflow and stays at int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(30, -50, 0)]
    [InlineData(0, 25, 25)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]   // a huge reward cannot wrap the balance round to nothing
    public void BalanceChangesAreClampedAndShownInTheCounter(int start, int change, int expected)
    {
        StoredSettings.SetInt(CoinManager.BalanceKey, start);
        // A second label handed to the call must end up with the same text as the HUD counter.
        var extra = host.Find("Source")!.AddComponent<Text>();
        coins.UpdateCoinBalance(change, extra);
        Assert.Equal(expected, Stored);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), coins.txtCoinsValue!.text);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), extra.text);
    }

    [Fact]
    public void TenCoinsFlyAndTheCounterCatchesUpWithTheRewardStoredAtOnce()
    {
        StoredSettings.SetInt(CoinManager.BalanceKey, 7);
        // Writing the setting directly leaves the counter behind, so it is brought to 7 here to
        // give the flight a known starting point.
        coins.UpdateCoinsText(null);
        var flight = coins.DoCoinAnimation(source, 250, true, null);
        // 7 + 250 is stored and written to disk before the routine has even been started, while
        // the counter still reads 7.
        Assert.Equal(257, Stored);
        Assert.Equal(257, OnDisk);
        Assert.Equal(7, Shown);
        flight.RunOn(runner);
        var changes = RecordChanges(2f);

        // Ten coins share 250: the first nine add 1 each and the last brings the remaining 241, so
        // the counter ends exactly on the stored 257.
        Assert.Equal(Enumerable.Repeat(1, 9).Append(241), changes.Select(c => c.Delta));
        // The first lands 0.2 s after its 0.2 s start delay; each next one 0.07 s later (rounded up to whole frames).
        Assert.InRange(changes[0].At, 0.4f - 0.001f, 0.4f + 3 * Frame);
        // 0.07 s is 4.2 frames at 60 per second, so a landing is seen five frames, about 0.083 s,
        // after the one before. The extra 0.001 s absorbs float rounding.
        for (int i = 1; i < 10; i++)
            Assert.InRange(changes[i].At - changes[i - 1].At, 0.07f - 0.001f, 0.07f + Frame + 0.001f);
        Assert.Equal(257, Stored);
        Assert.Equal("257", coins.txtCoinsValue!.text);
        Assert.Equal(10, flight.Landed);
        Assert.DoesNotContain(SceneObject.FindAll<RectTransform>(), r => r.Name == "Coin");
    }

    [Fact]
    public void CoinsFlyWithoutPayingWhenAskedAndAMissingTargetPaysTheWholeAmountAtOnce()
    {
        // With the third argument false the coins are for show: three land, one for each unit of
        // this small amount, and the stored balance stays at 0.
        var flight = coins.DoCoinAnimation(source, 3, false, null);
        flight.RunOn(runner);
        host.StepSeconds(1f);
        Assert.Equal(3, flight.Landed);
        Assert.Equal(0, Stored);

        // Without a target there is nowhere to fly, so the counter takes all 40 in a single change
        // once the 0.2 s start delay is over.
        coins.coinTargetPos = null;
        coins.DoCoinAnimation(source, 40, false, null).RunOn(runner);
        var changes = RecordChanges(1f);
        Assert.Equal(new[] { 40 }, changes.Select(c => c.Delta));
        Assert.InRange(changes[0].At, 0.2f - 0.001f, 0.2f + 2 * Frame);
    }

    [Fact]
    public void AFlightCutShortPaysTheRestOnceAndNothingAfter()
    {
        var flight = coins.DoCoinAnimation(source, 250, true, null);
        flight.RunOn(runner);
        host.StepSeconds(0.5f);           // two coins home, more in the air
        // Landings come at about 0.4 and 0.48 s. The range allows one coin either way, since the
        // point is only that the flight is cut partway.
        Assert.InRange(Shown, 1, 3);
        Assert.Equal(250, Stored);
        // Runner sits on this object, so the routine dies with it. The counter must still reach
        // 250, and the stored value, already full, must not grow again.
        EngineObject.Destroy(source.SceneObject);   // the panel goes with its routine and the coins
        host.StepSeconds(2f);
        Assert.Equal(250, Stored);
        Assert.Equal(250, Shown);
        Assert.True(flight.IsSettled);

        var second = coins.DoCoinAnimation(host.Find("HUD")!.Transform, 30, true, null);
        // This flight runs on the manager and starts from the HUD. With the HUD destroyed there is
        // no counter left to read, so only the stored 250 + 30 is checked.
        second.RunOn(coins);
        host.StepSeconds(0.3f);
        EngineObject.Destroy(host.Find("HUD")!);    // the counter's own level unloads
        host.StepSeconds(2f);
        Assert.Equal(280, Stored);
    }

    [Fact]
    public void AKillAtAnyMomentOfTheFlyInKeepsTheWholeRewardAndARestartNeverPaysItAgain()
    {
        StoredSettings.SetInt(CoinManager.BalanceKey, 7);
        // Puts 7 in the file, so that a frame in which the reward had not reached the disk would
        // show up as 7 in the set below.
        StoredSettings.Save();
        coins.DoCoinAnimation(source, 250, true, null).RunOn(runner);
        // The file on disk at each frame is what a process killed at that moment comes back to.
        var seen = new HashSet<int>();
        // 90 frames are 1.5 s, longer than the whole flight, whose last coin lands at roughly 1.15
        // s.
        for (int frame = 0; frame < 90; frame++)
        {
            seen.Add(OnDisk);
            host.Step();
        }
        Assert.Equal([257], seen);

        // Coming back from a kill mid-flight: the store is read again and nothing pays the reward a second time.
        coins.DoCoinAnimation(source, 40, true, null).RunOn(runner);
        host.StepSeconds(0.45f);
        StoredSettings.Open(null);
        // Opening the same folder again stands in for a restart while coins are still in the air.
        // The file already holds 257 + 40, and the coins that land later may only move the
        // counter.
        StoredSettings.Open(host.DataFolder);
        Assert.Equal(297, Stored);
        host.StepSeconds(2f);
        Assert.Equal(297, Stored);
        Assert.Equal(297, Shown);
    }

    [Fact]
    public void SmoothNumberCountsInEqualStepsThenSnapsToTheTarget()
    {
        var obj = new SceneObject("Counter");
        obj.Transform.SetParent(host.Find("Reward")!.Transform, false);
        var text = obj.AddComponent<Text>();
        var smooth = obj.AddComponent<SmoothResources>();
        smooth.TextBox = text;
        // Ten in three equal steps is rounded up to 4 a step, giving 4, 8 and 12. The last
        // overshoots, so the text is then set to 10; NumberOfZeros pads it to two digits.
        smooth.Iterations = 3;
        smooth.Speed = 0.1f;
        smooth.NumberOfZeros = 2;
        smooth.ChangeValue(10);
        var shown = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            // Keeps a text only when it differs from the last one, so the list holds the values in
            // order however many frames each stayed up.
            if (shown.Count == 0 || shown[^1] != text.text) shown.Add(text.text);
        }
        Assert.Equal(new[] { "04", "08", "12", "10" }, shown);
        Assert.Null(smooth.CurrentRoutine);
        Assert.False(smooth.Changing);
    }

    [Fact]
    public void SmoothSliderReportsFullOnceWhenItArrives()
    {
        var obj = new SceneObject("Bar");
        obj.Transform.SetParent(host.Find("Reward")!.Transform, false);
        var slider = obj.AddComponent<Slider>();
        slider.MinValue = 0; slider.MaxValue = 100;
        var smooth = obj.AddComponent<SmoothSlider>();
        smooth.AttachedSlider = slider;
        // At 100 units a second the 0 to 100 bar is half full after 0.5 s and full after 1 s. The
        // run goes on to 1.5 s, so a second OnComplete would be caught.
        smooth.FillSpeed = 100f;
        int full = 0, empty = 0;
        smooth.OnComplete += () => full++;
        // The bar starts at its minimum, yet OnVoid must stay silent, because the value only rises
        // from there.
        smooth.OnVoid += () => empty++;
        smooth.ChangeValue(100);
        host.StepSeconds(0.5f);
        Assert.Equal(50f, slider.Value, 0.5f);
        Assert.Equal(0, full);
        host.StepSeconds(1f);
        Assert.Equal(100f, slider.Value);
        Assert.True(smooth.ReachedTarget);
        Assert.Equal(1, full);
        Assert.Equal(0, empty);
    }

    [Fact]
    public void CoinParticleBurstsOutThenFliesHomeAndIsGone()
    {
        var obj = new SceneObject("Particle");
        obj.Transform.SetParent(host.Find("Reward")!.Transform, false);
        var image = obj.AddComponent<Image>();
        // The particle starts off-centre because home is the anchor origin: the later loop
        // measures the plain length of its anchored position.
        image.RectTransform.AnchoredPosition = new(200, 100);
        var particle = obj.AddComponent<CoinParticle>();
        particle.coinImage = image;
        particle.Animate();
        float farthest = 0f;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            farthest = Math.Max(farthest, System.Numerics.Vector2.Distance(image.RectTransform.AnchoredPosition, new(200, 100)));
        }
        // The burst may move 50 units along each axis, so the farthest point is a corner of that
        // square, 50 times the root of 2, or about 70.7.
        Assert.InRange(farthest, 0f, 50f * 1.4143f);     // the burst stays within its square
        float nearestHome = float.MaxValue;
        // The liveness test comes first so that no position is read from a destroyed particle. The
        // last distance taken is therefore from the frame before it vanished, and must be under
        // 20.
        for (int i = 0; i < 40 && obj.IsAlive(); i++)
        {
            nearestHome = Math.Min(nearestHome, image.RectTransform.AnchoredPosition.Length());
            host.Step();
        }
        Assert.False(obj.IsAlive());
        Assert.True(nearestHome < 20f, $"closest to home {nearestHome}");
    }
}
