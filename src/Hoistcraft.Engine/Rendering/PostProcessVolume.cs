using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// The scene's post-processing settings. Today it carries the depth-of-field stand-in: while an
/// enabled volume exists its <see cref="DepthOfField"/> is used instead of <see cref="RenderSettings.DepthOfField"/>.
/// </summary>
public sealed class PostProcessVolume : Component
{
    public DepthOfField DepthOfField = new() { Enabled = true };

    /// <summary>The depth of field the window host draws with: the first enabled volume's, else the scene-wide one.</summary>
    public static DepthOfField Active
    {
        get
        {
            foreach (var v in RenderRegistry.Current.Volumes)
                if (v.IsActiveAndEnabled) return v.DepthOfField;
            return RenderSettings.DepthOfField;
        }
    }

    /// <summary>Unity-style access: the volume's effect of type T, if it has one.</summary>
    public bool TryGetSettings<T>(out T settings) where T : class
    {
        settings = (DepthOfField as T)!;
        return settings != null;
    }

    protected override void OnEnable() => RenderRegistry.Current.Volumes.Add(this);
    protected override void OnDisable() => RenderRegistry.Current.Volumes.Remove(this);
}
