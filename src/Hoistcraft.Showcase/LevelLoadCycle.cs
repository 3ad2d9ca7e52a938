using System.Diagnostics;
using System.Globalization;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Showcase;

/// <summary>
/// A development soak of level changes in the window (<c>--dev --set window.levelLoads=N</c>): loads the build's
/// level scenes one after another, one every <see cref="FramesPerLevel"/> frames, logs resident memory and the
/// managed heap after the first load and every tenth, then quits. Flat figures mean a level change gives back
/// what the level before it held, native resources included.
/// </summary>
public sealed class LevelLoadCycle : Component
{
    public const string Setting = "window.levelLoads";
    public int FramesPerLevel { get; set; } = 20;
    private int loads, done, frames;
    private readonly List<string> levels = new();

    /// <summary>Starts the soak of <paramref name="loads"/> level loads in <paramref name="engine"/>; false when the build lists no level.</summary>
    public static bool Attach(GameEngine engine, int loads)
    {
        var cycle = new SceneObject("LevelLoadCycle").AddComponent<LevelLoadCycle>();
        cycle.loads = Math.Max(1, loads);
        cycle.levels.AddRange(engine.BuildScenes.Skip(1));
        if (cycle.levels.Count == 0)
        {
            Log.Warning("Level loads: the build lists no level scene.");
            Destroy(cycle.SceneObject);
            return false;
        }
        DontDestroyOnLoad(cycle);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level loads: {cycle.loads} loads over {cycle.levels.Count} level scenes, one every {cycle.FramesPerLevel} frames."));
        return true;
    }

    protected override void OnUpdate()
    {
        if (++frames < FramesPerLevel) return;
        frames = 0;
        if (done == 1 || (done > 0 && done % 10 == 0) || done == loads) Report();
        if (done == loads)
        {
            Application.Quit();
            Enabled = false;
            return;
        }
        GameEngine.Current.LoadScene(levels[done % levels.Count]);
        done++;
    }

    private void Report()
    {
        using var self = Process.GetCurrentProcess();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Level loads: {done} of {loads}, resident {self.WorkingSet64 / 1048576.0:0.0} MB, managed {GC.GetTotalMemory(false) / 1048576.0:0.0} MB, in '{GameEngine.Current.ActiveScene.Name}'."));
    }
}
