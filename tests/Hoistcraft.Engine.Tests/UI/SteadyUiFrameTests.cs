using System.Collections;
using System.Numerics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Engine.Tweening;
using Hoistcraft.Engine.UI;

namespace Hoistcraft.Engine.Tests.UI;

/// <summary>
/// A HUD of the game's kinds (canvases, panels with shadows, a column laid out by a group, texts, a button)
/// with a looping tween, a routine and a repeating call, under a pointer that moves every frame: once warm,
/// whole frames, the draw list included, allocate nothing.
/// </summary>
public sealed class SteadyUiFrameTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    private sealed class Ticker : Component
    {
        public int Ticks, Calls;
        private static readonly WaitInstruction Pause = Wait.Seconds(0.25f);

        protected override void OnStart()
        {
            StartRoutine(Run());
            ScheduleRepeating(Tick, 0.1f, 0.1f);
        }

        private void Tick() => Calls++;

        private IEnumerator Run()
        {
            while (true)
            {
                Ticks++;
                yield return Ticks % 2 == 0 ? null : Pause;
            }
        }
    }

    [Fact]
    public void AWarmHudFrameAllocatesNothing()
    {
        var backdrop = UiKit.Canvas("Input", sortOrder: -10);
        UiKit.Stretch("surface", backdrop).With<Image>().Color = Color.Clear;
        var hud = UiKit.Canvas("Hud", sortOrder: 0);
        var panel = UiKit.Box("panel", hud, new(0, 600), new(800, 300));
        panel.With<Image>().CornerRadius = 24;
        panel.With<Shadow>();
        var column = UiKit.Box("column", panel, Vector2.Zero, new(700, 260));
        column.With<VerticalLayoutGroup>().Spacing = 10;
        for (int i = 0; i < 3; i++)
        {
            var label = UiKit.Box("label" + i, column, Vector2.Zero, new(700, 60)).With<Text>();
            label.Content = "<color=#ff0000>Level</color> " + i;
        }
        var button = UiKit.Button("button", hud, new(0, -600), new(300, 120));
        button.Transform.ScaleTo(1.1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        var ticker = new SceneObject("ticker").AddComponent<Ticker>();
        var es = EventSystem.Current;

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                float a = i * 0.1f;
                host.PointerMove(270 + 30 * MathF.Cos(a), 480 + 30 * MathF.Sin(a));
                host.Step();
                var items = es.CollectDrawList();
                for (int k = 0; k < items.Count; k++) _ = items[k].Shadow;
            }
        }

        Run(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated == 0, $"{allocated} bytes over 300 frames");
        // The frames did their work: the routine, the repeating call and the tween kept running.
        Assert.True(ticker.Ticks > 50 && ticker.Calls > 50, $"ticks {ticker.Ticks}, calls {ticker.Calls}");
        Assert.NotEqual(Vector3.One, button.Transform.LocalScale);
    }
}
