using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine;

/// <summary>
/// The running engine: scenes, components, clock, the frame loop and the values it owns (<see cref="Registry"/>).
/// The window host and the headless host both drive it through <see cref="Frame(double)"/>.
/// </summary>
public sealed partial class GameEngine
{
    // Flows with the caller (a test, the main loop), so engines in parallel tests stay apart.
    private static readonly AsyncLocal<GameEngine?> current = new();

    /// <summary>
    /// The engine of this flow of control: the one last created or stepped here. Created on first use so
    /// plain tests can build objects.
    /// </summary>
    public static GameEngine Current => current.Value ?? new GameEngine();

    /// <summary>The engine of this flow of control, or null when there is none yet (creates nothing).</summary>
    internal static GameEngine? CurrentOrNull => current.Value;

    /// <summary>
    /// Incremented whenever the shape of the current engine's scenes changes: an object activated, deactivated,
    /// re-parented or re-ordered, a component added, enabled, disabled or destroyed. Caches over the hierarchy
    /// (the UI's draw list) compare it instead of walking the scenes every frame.
    /// </summary>
    public int StructureVersion { get; private set; }

    internal static void StructureChanged()
    {
        var e = current.Value;
        if (e != null) e.StructureVersion++;
    }

    /// <summary>The run-long and per-scene values this engine owns.</summary>
    public EngineRegistry Registry { get; } = new();

    /// <summary>Makes this engine the current one for the calling flow (hosts call it before driving it).</summary>
    public void MakeCurrent() => current.Value = this;

    /// <summary>A new engine with an empty active scene; it becomes <see cref="Current"/>.</summary>
    public GameEngine()
    {
        survivorScene = new Scene("DontDestroyOnLoad", -1);
        activeScene = new Scene("Untitled", -1);
        loadedScenes.Add(activeScene);
        current.Value = this;
    }

    /// <summary>This engine's clock; <see cref="Timing.Time"/> reads the current engine's.</summary>
    public TimeState TimeState { get; } = new();

    /// <summary>Exceptions raised by hooks; each is also logged. The frame goes on after one.</summary>
    public List<Exception> Errors { get; } = new();

    /// <summary>Raised once when the application quits, after the components' quit hooks.</summary>
    public event Action? Quitting;

    /// <summary>Raised on focus changes (true = paused/background) after the components' hooks.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Set by the first <see cref="Quit"/>; never cleared.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Ends this engine: quit notification, then every object destroyed.</summary>
    public void Shutdown()
    {
        Quit();
        foreach (var scene in loadedScenes.Append(survivorScene).ToArray())
            foreach (var root in scene.RootObjects.ToArray()) DestroyNow(root);
        if (current.Value == this) current.Value = null;
    }

    /// <summary>Quit notification to components and listeners; safe to call twice.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        foreach (var c in AllLiveComponents()) Guard(c, c.InvokeApplicationQuit);
        try { Quitting?.Invoke(); } catch (Exception e) { Report(e); }
    }

    /// <summary>The host reports focus: paused when the application goes to the background.</summary>
    public void SetPaused(bool paused)
    {
        Application.IsFocused = !paused;
        foreach (var c in AllLiveComponents()) Guard(c, () => c.InvokeApplicationPause(paused));
        try { PauseChanged?.Invoke(paused); } catch (Exception e) { Report(e); }
    }

    internal void Report(Exception e)
    {
        Errors.Add(e);
        Log.Exception(e);
    }

    internal void Guard(Component c, Action hook)
    {
        try { hook(); }
        catch (Exception e) { Report(e); }
    }

    private IEnumerable<Component> AllLiveComponents()
    {
        foreach (var c in allComponents.ToArray())
            if (!c.IsDestroyed && c.IsActiveAndEnabled) yield return c;
    }
}
