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

    /// <summary>A fresh engine made current, with its own data folder, log and screen size.</summary>
    /// <param name="screenWidth">Screen width in pixels.</param>
    /// <param name="screenHeight">Screen height in pixels.</param>
    /// <param name="dataFolder">The data folder; a new temporary one, removed on dispose, when null.</param>
    /// <param name="developmentBuild">Runs as a development build (debug-only lines, preview scenes).</param>
    /// <param name="assetsFolder">Scenes, resources and config to run against; the shipped assets when null.</param>
    public HeadlessHost(int screenWidth = 540, int screenHeight = 960, string? dataFolder = null, bool developmentBuild = false,
        string? assetsFolder = null)
    {
        // The engine comes first: the settings below are its own, not the process's.
        Engine = new GameEngine();
        if (assetsFolder != null) Application.AssetsPath = assetsFolder;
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
        Engine.Quitting += StoredSettings.Save;
        Engine.PauseChanged += paused => { if (paused) StoredSettings.Save(); };
        // Scene files and the build list from assets/, so tests load the shipped scenes by name.
        if (Directory.Exists(Application.AssetsPath)) Assets.FileSceneSource.Install(Engine);
    }

    /// <summary>The engine this host steps; current while the host lives.</summary>
    public GameEngine Engine { get; }
    /// <summary>Where stored settings and logs go: a fresh temporary folder (deleted at dispose) unless one was given.</summary>
    public string DataFolder { get; }
    /// <summary>The host's answers for clipboard, URLs and application info, scriptable by tests.</summary>
    public HeadlessPlatformHost Platform { get; } = new();

    /// <summary>Everything the game played: effects in order and the current music.</summary>
    public RecordingAudioOutput Audio { get; } = new();

    /// <summary>Seconds per stepped frame.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Every log line written since the host was made, oldest first.</summary>
    public IReadOnlyList<string> LogLines => logSink.Lines;
    /// <summary>Whether any log line contains <paramref name="text"/> (ordinal).</summary>
    public bool LogContains(string text) => logSink.Lines.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>Resizes the screen, in pixels, as a window resize would.</summary>
    public void SetScreenSize(int width, int height)
    {
        Engine.MakeCurrent();
        Screen.SetSize(width, height);
    }

    /// <summary>Runs <paramref name="frames"/> whole frames of <see cref="FrameDelta"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(FrameDelta);
    }

    /// <summary>Runs enough frames to cover <paramref name="seconds"/> of unscaled time (rounded up).</summary>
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

    /// <summary>Queues a press at (<paramref name="x"/>, <paramref name="y"/>) screen pixels, y down; routed in the next frame.</summary>
    public void PointerDown(float x, float y) => Queue(PointerPhase.Down, x, y);
    /// <summary>Queues a move of the pointer, in screen pixels; routed in the next frame.</summary>
    public void PointerMove(float x, float y) => Queue(PointerPhase.Move, x, y);
    /// <summary>Queues a release, in screen pixels; routed in the next frame.</summary>
    public void PointerUp(float x, float y) => Queue(PointerPhase.Up, x, y);

    private void Queue(PointerPhase phase, float x, float y)
    {
        Engine.MakeCurrent();
        Input.QueuePointer(new PointerEvent(phase, new Vector2(x, y)));
    }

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

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public SceneObject? Find(string name) => SceneObject.Find(name);
    /// <summary>The first component of type <typeparamref name="T"/> on an active object.</summary>
    public T? FindComponent<T>() where T : class => SceneObject.FindFirst<T>();

    /// <summary>Shuts the engine down and closes its stored settings (and removes its own temporary folder).</summary>
    public void Dispose()
    {
        Engine.MakeCurrent();
        var store = StoredSettings.Store;
        Engine.Shutdown();
        // No debounced write may land in the folder once it is gone.
        store.Open(null);
        if (ownsDataFolder)
        {
            try { Directory.Delete(DataFolder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
