using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;

namespace Hoistcraft.Engine;

public sealed partial class GameEngine
{
    private static readonly List<Action> newEngineResets = new();

    /// <summary>
    /// Registers a reset for process-wide state that belongs to one run (flags, shared instances, cached data).
    /// Every engine created afterwards runs it in its constructor, so a second engine in the same process
    /// starts like the first one in a fresh process. Resets run in registration order and must not create objects.
    /// Static events keep their subscribers: listeners may outlive an engine, and components unsubscribe when destroyed.
    /// </summary>
    public static void ResetOnNewEngine(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (newEngineResets) newEngineResets.Add(reset);
    }

    /// <summary>The engine layer's own run state, then every registered reset.</summary>
    private static void ResetRunState()
    {
        Input.Reset();
        Application.IsFocused = true;
        Layers.ReloadForNewEngine();
        ScenePhysics.QueriesHitTriggers = true;
        DebugDraw.Enabled = false;
        DebugDraw.Clear();
        Audio.AudioPlayer.ForgetMusic();
        Action[] resets;
        lock (newEngineResets) resets = newEngineResets.ToArray();
        foreach (var reset in resets) reset();
    }
}
