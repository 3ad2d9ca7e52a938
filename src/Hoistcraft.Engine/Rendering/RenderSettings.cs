namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// Scene-wide look: ambient light, fog, sky gradient, depth-of-field stand-in and drop shadows.
/// Values belong to the current engine, so every engine starts from the defaults.
/// </summary>
public static class RenderSettings
{
    private static RenderSettingsState S
    {
        get
        {
            var engine = GameEngine.Current;
            var state = engine.GetSystem<RenderSettingsState>();
            // Each scene starts from the defaults, as if its own settings were loaded with it.
            if (state.Scene != engine.ActiveScene) { state.Reset(); state.Scene = engine.ActiveScene; }
            return state;
        }
    }

    public static Color AmbientColor { get => S.AmbientColor; set => S.AmbientColor = value; }
    public static bool FogEnabled { get => S.FogEnabled; set => S.FogEnabled = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    /// <summary>Distance from the camera (world units) where fog begins.</summary>
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    /// <summary>Distance from the camera (world units) where fog is full.</summary>
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
    public static Color SkyTopColor { get => S.SkyTopColor; set => S.SkyTopColor = value; }
    public static Color SkyBottomColor { get => S.SkyBottomColor; set => S.SkyBottomColor = value; }
    public static DepthOfField DepthOfField => S.DepthOfField;
    /// <summary>Darkness of drop shadows, 0 (none) to 1 (black).</summary>
    public static float ShadowStrength { get => S.ShadowStrength; set => S.ShadowStrength = Math.Clamp(value, 0f, 1f); }
    /// <summary>Height of the ground plane shadows fall on when no surface lies below a caster.</summary>
    public static float ShadowGroundHeight { get => S.ShadowGroundHeight; set => S.ShadowGroundHeight = value; }

    /// <summary>Back to the defaults (pastel sky, light fog, soft shadows). Loading a scene does this too.</summary>
    public static void Reset() => S.Reset();
}

/// <summary>A cheap stand-in for depth of field: beyond <see cref="StartDistance"/> objects soften into the haze.</summary>
[Serializable]
public sealed class DepthOfField
{
    public bool Enabled;
    /// <summary>Distance from the camera (world units) where softening begins.</summary>
    public float StartDistance = 20f;
    /// <summary>Distance over which softening reaches <see cref="MaxSoftening"/>.</summary>
    public float Range = 20f;
    /// <summary>Strongest softening, 0..1.</summary>
    public float MaxSoftening = 0.45f;
}

public sealed class RenderSettingsState
{
    internal Scenes.Scene? Scene;
    public Color AmbientColor;
    public bool FogEnabled;
    public Color FogColor;
    public float FogStartDistance;
    public float FogEndDistance;
    public Color SkyTopColor;
    public Color SkyBottomColor;
    public DepthOfField DepthOfField = new();
    public float ShadowStrength;
    public float ShadowGroundHeight;

    public RenderSettingsState() => Reset();

    public void Reset()
    {
        AmbientColor = new Color(0.55f, 0.58f, 0.66f);
        FogEnabled = true;
        FogColor = new Color(0.80f, 0.88f, 0.96f);
        FogStartDistance = 25f;
        FogEndDistance = 80f;
        SkyTopColor = new Color(0.53f, 0.76f, 0.96f);
        SkyBottomColor = new Color(0.87f, 0.93f, 0.99f);
        DepthOfField = new DepthOfField();
        ShadowStrength = 0.5f;
        ShadowGroundHeight = 0f;
    }
}
