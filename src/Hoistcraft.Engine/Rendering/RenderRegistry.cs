namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// The drawable components of one engine, kept in enable order so the window host does not
/// walk the scene every frame. Components add themselves on enable and leave on disable.
/// </summary>
public sealed class RenderRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<MeshRenderer> MeshRenderers = new();
    public readonly List<SpriteRenderer> Sprites = new();
    public readonly List<TextMesh> Texts = new();
    public readonly List<ParticleEffect> ParticleEffects = new();
    public readonly List<Outline> Outlines = new();
    public readonly List<PostProcessVolume> Volumes = new();

    /// <summary>This engine's registry.</summary>
    public static RenderRegistry Current => GameEngine.Current.GetSystem<RenderRegistry>();
}
