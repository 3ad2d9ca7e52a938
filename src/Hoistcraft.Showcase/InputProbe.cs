/*
 * Registers a scene whose probe component turns live input into log lines and a moving sphere.
 * Register hands the engine a builder, which creates the camera, light, marker and probe and then
 * gives the probe its marker. From then on OnUpdate polls Input each frame, while the pause and
 * quit overrides run when the engine calls them.
 */
using System.Globalization;
using System.Numerics;
using Hoistcraft.Engine;
using Hoistcraft.Engine.Platform;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Storage;

namespace Hoistcraft.Showcase;

/// <summary>
/// Development scene "InputProbe": logs pointer presses and releases in screen pixels, moves a
/// marker under the pointer, and stores a value on quit, so window checks can see real input and
/// the quit path end to end.
/// </summary>
public sealed class InputProbe : Component
{
    public const string QuitKey = "probe.quit";
    private Transform? marker;

    public static void Register(GameEngine engine)
    {
        // A name that is already registered is left as it is, so calling this twice does no harm.
        if (engine.HasScene("InputProbe")) return;
        engine.RegisterScene("InputProbe", _ =>
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>();
            new SceneObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(40, -20, 0);
            var m = ShowcaseScene.Add("Marker", "Sphere", ShowcaseScene.Coral, Vector3.Zero, new Vector3(0.6f), shadow: false);
            var probe = new SceneObject("Probe").AddComponent<InputProbe>();
            probe.marker = m.Transform;
        });
    }

    /// <summary>
    /// Rounds to whole pixels with invariant formatting, so (12.6, 40.2) gives "13,40" whatever the
    /// machine's locale.
    /// </summary>
    private static string P(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:0},{p.Y:0}");

    protected override void OnUpdate()
    {
        if (Input.PointerPressedThisFrame) Log.Info($"Probe down {P(Input.PointerPosition)}");
        if (Input.PointerReleasedThisFrame) Log.Info($"Probe up {P(Input.PointerPosition)}");
        if (Input.GetKeyDown(Key.E)) Log.Info("Probe key E");
        if (Input.GetKeyDown(Key.Q))
        {
            // The text is written and then read back, so the logged value has been through the
            // clipboard property both ways.
            Application.ClipboardText = "copied 42";
            Log.Info("Probe clipboard " + Application.ClipboardText);
        }
        // Backspace and newline are spelled out so they can be seen and the entry stays on one log
        // line.
        if (Input.TypedText.Length > 0) Log.Info("Probe typed " + Input.TypedText.Replace("\b", "<bs>").Replace("\n", "<enter>"));
        var cam = Camera.Main;
        // The depth of 10 cancels the camera's z of -10, which keeps the marker on the z = 0 plane
        // where it was created.
        if (marker != null && cam != null)
            marker.Position = cam.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 10f));
    }

    protected override void OnApplicationPause(bool paused) => Log.Info(paused ? "Probe paused" : "Probe resumed");

    protected override void OnApplicationQuit()
    {
        StoredSettings.SetString(QuitKey, "yes");
        Log.Info("Probe quit");
    }
}
