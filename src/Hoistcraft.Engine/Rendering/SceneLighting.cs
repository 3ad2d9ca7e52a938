/*
 * Copies its fields into the current engine's RenderSettings on creation, so later field edits
 * take effect only after another Apply call. The last component to apply wins.
 */
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

/// <summary>A scene's look, written into <see cref="RenderSettings"/> when the scene's objects are created.</summary>
public sealed class SceneLighting : Component
{
    public Color AmbientColor = new(0.55f, 0.58f, 0.66f);
    public bool FogEnabled = true;
    public Color FogColor = new(0.80f, 0.88f, 0.96f);
    public float FogStartDistance = 25f;
    public float FogEndDistance = 80f;
    public Color SkyTopColor = new(0.53f, 0.76f, 0.96f);
    public Color SkyBottomColor = new(0.87f, 0.93f, 0.99f);
    public float ShadowStrength = 0.5f;
    public float ShadowGroundHeight;

    protected override void OnCreate() => Apply();

    public void Apply()
    {
        // If the active scene has changed since the settings were last used, this first access
        // resets them to defaults, dropping values applied earlier.
        RenderSettings.AmbientColor = AmbientColor;
        RenderSettings.FogEnabled = FogEnabled;
        RenderSettings.FogColor = FogColor;
        RenderSettings.FogStartDistance = FogStartDistance;
        RenderSettings.FogEndDistance = FogEndDistance;
        RenderSettings.SkyTopColor = SkyTopColor;
        RenderSettings.SkyBottomColor = SkyBottomColor;
        // The setter clamps to 0..1: 1.5 here is stored as 1.
        RenderSettings.ShadowStrength = ShadowStrength;
        RenderSettings.ShadowGroundHeight = ShadowGroundHeight;
    }
}
