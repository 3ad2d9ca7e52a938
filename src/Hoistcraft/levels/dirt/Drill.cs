using System.Numerics;
using Hoistcraft.Engine.Physics;
using Hoistcraft.Engine.Rendering;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;
using Hoistcraft.Gameplay;

namespace Hoistcraft.Levels;

/// <summary>
/// The drill: its bit spins while the claw holds it, and a soil piece ("hole_soil_surface." in its name) it
/// touches then crumbles away in a puff of dust.
/// </summary>
public sealed class Drill : Component
{
    /// <summary>The bit, turned about its own forward axis.</summary>
    public Transform? rotator;
    /// <summary>Taken from the drill's own object when it starts.</summary>
    public Pickable? pickable;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 90f;
    /// <summary>Copied at each soil piece removed.</summary>
    public ParticleEffect? dustVfx;

    /// <summary>Soil pieces this drill has removed.</summary>
    public int SoilRemoved { get; private set; }

    private bool IsHeld => pickable != null && pickable.isGrabbed;

    protected override void OnStart() => pickable = GetComponent<Pickable>();

    protected override void OnUpdate()
    {
        if (!IsHeld || rotator == null) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angularSpeed * Time.DeltaTime * MathF.PI / 180f);
        rotator.LocalRotation *= turn;
    }

    protected override void OnCollisionEnter(Collision collision) => TryDrill(collision.SceneObject);

    protected override void OnCollisionStay(Collision collision) => TryDrill(collision.SceneObject);

    private void TryDrill(SceneObject soil)
    {
        if (!IsHeld || soil.IsDestroying || !soil.Name.Contains(DirtTags.SoilSurfaceName, StringComparison.Ordinal)) return;
        if (dustVfx != null)
        {
            var dust = Instantiate(dustVfx.SceneObject, soil.Transform.Position + new Vector3(0f, 0f, -1f), Quaternion.Identity);
            dust.SetActive(true);
            var effect = dust.GetComponent<ParticleEffect>();
            effect?.Play();
            Destroy(dust, effect != null ? effect.Duration + effect.StartLifetime : 1f);
        }
        SoilRemoved++;
        Destroy(soil);
    }
}
