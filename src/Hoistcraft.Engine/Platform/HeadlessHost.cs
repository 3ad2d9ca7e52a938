using System.Numerics;
using Hoistcraft.Engine.Audio;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Engine.Platform;

/// <summary>
/// Runs the real engine with no window: a fresh engine over a temporary data folder, a fixed
/// frame delta, scripted pointer input in screen pixels and access to the log and objects.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly MemoryLogSink logSink = new();
    private readonly bool ownsDataFolder;

    public HeadlessHost(int screenWidth = 540, int screenHeight = 960, string? dataFolder = null, bool developmentBuild = false)
    {
        Input.Reset();
        Log.AddSink(logSink);
        Log.DebugLinesEnabled = developmentBuild;
        Application.IsDevelopmentBuild = developmentBuild;
        ownsDataFolder = dataFolder == null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "hoistcraft-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.DataPath = DataFolder;
        Application.Host = Platform;
        Screen.SetSize(screenWidth, screenHeight);
        StoredSettings.Open(DataFolder);
        AudioPlayer.Output = Audio;
        Engine = new GameEngine();
        Engine.Quitting += StoredSettings.Save;
        Engine.PauseChanged += paused => { if (paused) StoredSettings.Save(); };
        // Scene files and the build list from assets/, so tests load the shipped scenes by name.
        if (Directory.Exists(Application.AssetsPath)) Assets.FileSceneSource.Install(Engine);
    }

    public GameEngine Engine { get; }
    public string DataFolder { get; }
    public HeadlessPlatformHost Platform { get; } = new();

    /// <summary>Everything the game played: effects in order and the current music.</summary>
    public RecordingAudioOutput Audio { get; } = new();

    /// <summary>Seconds per stepped frame.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    public IReadOnlyList<string> LogLines => logSink.Lines;
    public bool LogContains(string text) => logSink.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    public void SetScreenSize(int width, int height) => Screen.SetSize(width, height);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(FrameDelta);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta - 1e-4f));

    /// <summary>Steps until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameDelta);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void PointerDown(float x, float y) => Input.QueuePointer(new PointerEvent(PointerPhase.Down, new Vector2(x, y)));
    public void PointerMove(float x, float y) => Input.QueuePointer(new PointerEvent(PointerPhase.Move, new Vector2(x, y)));
    public void PointerUp(float x, float y) => Input.QueuePointer(new PointerEvent(PointerPhase.Up, new Vector2(x, y)));

    /// <summary>Press, hold for a frame and release at one point.</summary>
    public void Tap(float x, float y)
    {
        PointerDown(x, y); Step(2);
        PointerUp(x, y); Step();
    }

    /// <summary>Press at <paramref name="from"/>, move to <paramref name="to"/> over <paramref name="frames"/> frames, keep holding.</summary>
    public void DragTo(Vector2 from, Vector2 to, int frames)
    {
        for (int i = 1; i <= frames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)frames);
            PointerMove(p.X, p.Y);
            Step();
        }
    }

    public SceneObject? Find(string name) => SceneObject.Find(name);
    public T? FindComponent<T>() where T : class => SceneObject.FindFirst<T>();

    public void Dispose()
    {
        Engine.Shutdown();
        Log.RemoveSink(logSink);
        if (ReferenceEquals(AudioPlayer.Output, Audio)) AudioPlayer.Output = new SilentAudioOutput();
        StoredSettings.Open(null);
        Input.Reset();
        if (ownsDataFolder)
        {
            try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
