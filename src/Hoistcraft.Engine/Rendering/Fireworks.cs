using System.Numerics;
using Hoistcraft.Engine.Scenes;

namespace Hoistcraft.Engine.Rendering;

/// <summary>
/// A one-shot firework show: <see cref="Shells"/> bursts of sparks in a festive palette, spread
/// over <see cref="Spread"/> world units around the object and <see cref="Duration"/> seconds.
/// </summary>
public sealed class Fireworks : Component
{
    public int Shells = 5;
    public int SparksPerShell = 70;
    public float Spread = 2.5f;
    public float Duration = 1.2f;
    public float SparkSpeed = 4f;
    public bool PlayOnAwake = true;
    public bool DestroyWhenDone = true;
    public Color[] Palette =
    {
        new(1f, 0.45f, 0.5f), new(1f, 0.8f, 0.3f), new(0.45f, 0.85f, 1f), new(0.6f, 1f, 0.55f), new(0.85f, 0.6f, 1f),
    };

    [NonCloned] private ParticleEffect? sparks;
    [NonCloned] private int launched;
    [NonCloned] private float elapsed;
    [NonCloned] private bool playing;
    [NonCloned] private bool toldBeforeStart;
    [NonCloned] private readonly Random rng = new();

    public bool IsPlaying => playing || (sparks != null && sparks.IsPlaying);

    /// <summary>Creates a firework show at <paramref name="position"/> that removes itself afterwards.</summary>
    public static Fireworks Launch(Vector3 position, Transform? parent = null)
    {
        var obj = new SceneObject("Fireworks");
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.Position = position;
        var f = obj.AddComponent<Fireworks>();
        f.Play();
        return f;
    }

    protected override void OnCreate()
    {
        sparks = GetComponent<ParticleEffect>() ?? SceneObject.AddComponent<ParticleEffect>();
        sparks.PlayOnAwake = false;
        sparks.BurstCount = 0;
        sparks.StartLifetime = 1.1f;
        sparks.StartSpeed = SparkSpeed;
        sparks.StartSize = 0.16f;
        sparks.EndSize = 0.04f;
        sparks.GravityModifier = 0.35f;
        sparks.Drag = 1.2f;
        sparks.Shape = EmitterShape.Point;
        sparks.MaxParticles = Math.Max(64, Shells * SparksPerShell);
    }

    protected override void OnStart()
    {
        // An explicit Play or Stop before the first frame wins over PlayOnAwake.
        if (PlayOnAwake && !toldBeforeStart) Play();
    }

    /// <summary>Starts the show from its first shell.</summary>
    public void Play()
    {
        toldBeforeStart = true;
        playing = true;
        launched = 0;
        elapsed = 0f;
    }

    /// <summary>Launches no more shells; sparks in the air burn out unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        toldBeforeStart = true;
        playing = false;
        if (clear) sparks?.Clear();
    }

    protected override void OnUpdate()
    {
        if (sparks == null) return;
        if (playing)
        {
            elapsed += Timing.Time.DeltaTime;
            int due = Shells <= 1 ? Shells : Math.Min(Shells, 1 + (int)(elapsed / Math.Max(1e-3f, Duration) * (Shells - 1)));
            while (launched < due)
            {
                var offset = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() - 0.5f) * Spread;
                var color = Palette.Length > 0 ? Palette[rng.Next(Palette.Length)] : Color.White;
                sparks.StartSpeed = SparkSpeed;
                sparks.Emit(SparksPerShell, Transform.Position + offset, color);
                launched++;
            }
            if (launched >= Shells) playing = false;
        }
        if (!playing && !sparks.IsPlaying && launched > 0 && DestroyWhenDone && !IsDestroying) Destroy(SceneObject);
    }
}
