using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

public enum LightType { Directional }

/// <summary>A light shining along its transform's forward axis. The first enabled directional light lights the scene.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Directional;
    public Color Color = new(1f, 0.97f, 0.92f);
    public float Intensity = 1f;

    /// <summary>World direction the light travels (unit length).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    /// <summary>The light the window host uses: the first enabled directional light, or null.</summary>
    public static Light? Main
    {
        get
        {
            foreach (var l in RenderRegistry.Current.Lights)
                if (l.Type == LightType.Directional && l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    protected override void OnEnable() => RenderRegistry.Current.Lights.Add(this);
    protected override void OnDisable() => RenderRegistry.Current.Lights.Remove(this);
}
