using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine;

/// <summary>
/// The running engine: scenes, components, clock and the frame loop. One is current at a time;
/// the window host and the headless host both drive it through <see cref="Frame(double)"/>.
/// </summary>
public sealed partial class GameEngine
{
    private static GameEngine? current;

    /// <summary>The running engine. Created on first use so plain tests can build objects.</summary>
    public static GameEngine Current => current ??= new GameEngine();

    /// <summary>A new engine with an empty active scene; it becomes <see cref="Current"/>.</summary>
    public GameEngine()
    {
        survivorScene = new Scene("DontDestroyOnLoad", -1);
        activeScene = new Scene("Untitled", -1);
        loadedScenes.Add(activeScene);
        current = this;
        ResetRunState();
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
        if (current == this) current = null;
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
