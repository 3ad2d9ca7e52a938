using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Gameplay;

/// <summary>
/// Blinks a piece's meshes in one colour for a moment, then gives them back their colours: shows the
/// player which piece broke a rule before the lose popup opens.
/// </summary>
public sealed class PieceFlash : Component
{
    /// <summary>How long a rule-breaking piece blinks before the level is lost (seconds).</summary>
    public const float LoseDelay = 0.8f;
    private const float BlinkPeriod = 0.2f;

    public Color color = Color.Red;
    public float duration = LoseDelay;

    private readonly List<(MeshRenderer renderer, Color original)> renderers = new();
    private float elapsed;

    /// <summary>Starts (or restarts) a blink on <paramref name="piece"/>.</summary>
    public static PieceFlash Flash(Pickable piece, Color color, float duration)
    {
        var flash = piece.GetComponent<PieceFlash>() ?? piece.SceneObject.AddComponent<PieceFlash>();
        flash.color = color;
        flash.duration = duration;
        flash.elapsed = 0f;
        return flash;
    }

    public bool IsOn => renderers.Count > 0 && renderers[0].renderer.Material.Color == color;

    protected override void OnStart()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(true))
            renderers.Add((r, r.Material.Color));
    }

    protected override void OnUpdate()
    {
        elapsed += Time.DeltaTime;
        bool done = elapsed >= duration;
        bool on = !done && (int)(elapsed / BlinkPeriod) % 2 == 0;
        foreach (var (renderer, original) in renderers)
            if (renderer.IsAlive()) renderer.Material.Color = on ? color : original;
        if (done) Destroy(this);
    }
}
