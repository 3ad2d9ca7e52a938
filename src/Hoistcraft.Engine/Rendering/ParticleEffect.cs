using System.Numerics;
using Hoistcraft.Engine.Scenes;
using Hoistcraft.Engine.Timing;

namespace Hoistcraft.Engine.Rendering;

public enum EmitterShape { Point, Sphere, Cone, Box }

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Color StartColor;
    public Color EndColor;

    public float NormalizedAge => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// An emitter of camera-facing round particles. A cycle lasts <see cref="Duration"/> seconds: a
/// burst of <see cref="BurstCount"/> at its start, then <see cref="RateOverTime"/> per second; a
/// looping effect starts the next cycle. Size and colour go from their start to their end values
/// over each particle's life. Play and Stop also reach effects on child objects, so a compound
/// effect plays together. Speeds in world units per second, gravity as a multiple of 9.81.
/// </summary>
public sealed class ParticleEffect : Component
{
    public bool PlayOnAwake = true;
    public bool Looping;
    public float Duration = 1f;
    public float StartDelay;
    public int BurstCount = 20;
    public float RateOverTime;
    public float StartLifetime = 1f;
    /// <summary>Random spread of lifetime, speed and size, 0..1 of the value.</summary>
    public float Variation = 0.3f;
    public float StartSpeed = 3f;
    public float StartSize = 0.2f;
    public float EndSize = 0.05f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1f, 1f, 1f, 0f);
    /// <summary>When not empty, each particle starts in one of these colours (fading to its alpha-0 self).</summary>
    public Color[] Palette = Array.Empty<Color>();
    public float GravityModifier;
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag;
    public EmitterShape Shape = EmitterShape.Sphere;
    public float Radius = 0.1f;
    /// <summary>Half-angle in degrees of the cone around the object's up axis.</summary>
    public float ConeAngle = 25f;
    public int MaxParticles = 400;
    public bool UnscaledTime;
    /// <summary>Destroys the object once the effect has played out (one-shot effects).</summary>
    public bool DestroyWhenDone;
    /// <summary>0 picks a random seed.</summary>
    public int Seed;

    [NonCloned] private Particle[] particles = Array.Empty<Particle>();
    [NonCloned] private int count;
    [NonCloned] private bool emitting;
    [NonCloned] private float cycleTime;
    [NonCloned] private float delayLeft;
    [NonCloned] private float rateCarry;
    [NonCloned] private bool burstDone;
    [NonCloned] private bool played;
    [NonCloned] private bool told;
    [NonCloned] private Random? random;

    public bool IsEmitting => emitting;
    /// <summary>Emitting, waiting for its delay, or with particles still alive.</summary>
    public bool IsPlaying => emitting || count > 0;
    public int ParticleCount => count;
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    private Random Rng => random ??= Seed != 0 ? new Random(Seed) : new Random();

    protected override void OnEnable() => RenderRegistry.Current.ParticleEffects.Add(this);
    protected override void OnDisable() => RenderRegistry.Current.ParticleEffects.Remove(this);

    protected override void OnStart()
    {
        // An explicit Play or Stop before the first frame wins over PlayOnAwake.
        if (PlayOnAwake && !told) PlaySelf();
    }

    /// <summary>Starts a fresh cycle here and on child effects.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) foreach (var e in GetComponentsInChildren<ParticleEffect>()) e.PlaySelf();
        else PlaySelf();
    }

    /// <summary>Stops emitting here and on child effects; live particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var e in withChildren ? GetComponentsInChildren<ParticleEffect>() : new List<ParticleEffect> { this })
        {
            e.told = true;
            e.emitting = false;
            if (clear) e.count = 0;
        }
    }

    public void Clear() => count = 0;

    private void PlaySelf()
    {
        told = true;
        played = true;
        emitting = true;
        cycleTime = 0f;
        rateCarry = 0f;
        burstDone = false;
        delayLeft = StartDelay;
    }

    /// <summary>Emits <paramref name="n"/> particles now from the emitter shape (or at <paramref name="at"/>).</summary>
    public void Emit(int n, Vector3? at = null, Color? color = null)
    {
        if (particles.Length < MaxParticles) Array.Resize(ref particles, Math.Max(8, MaxParticles));
        var rng = Rng;
        var origin = at ?? Transform.Position;
        var rot = Transform.Rotation;
        float Vary(float v) => v * (1f + Variation * (float)(rng.NextDouble() * 2 - 1));
        for (int i = 0; i < n && count < MaxParticles; i++)
        {
            Vector3 dir, offset = Vector3.Zero;
            switch (Shape)
            {
                case EmitterShape.Cone:
                    float ang = ConeAngle * MathF.PI / 180f * MathF.Sqrt((float)rng.NextDouble());
                    float az = (float)rng.NextDouble() * MathF.PI * 2;
                    dir = Vector3.Transform(new Vector3(MathF.Sin(ang) * MathF.Cos(az), MathF.Cos(ang), MathF.Sin(ang) * MathF.Sin(az)), rot);
                    offset = RandomUnit(rng) * Radius * (float)rng.NextDouble();
                    offset.Y = 0;
                    break;
                case EmitterShape.Box:
                    offset = Vector3.Transform(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * Radius * 2, rot);
                    dir = Vector3.Transform(Vector3.UnitY, rot);
                    break;
                case EmitterShape.Point:
                    dir = RandomUnit(rng);
                    break;
                default:
                    dir = RandomUnit(rng);
                    offset = dir * Radius * (float)rng.NextDouble();
                    break;
            }
            var start = color ?? (Palette.Length > 0 ? Palette[rng.Next(Palette.Length)] : StartColor);
            var end = color.HasValue || Palette.Length > 0 ? start with { A = 0f } : EndColor;
            particles[count++] = new Particle
            {
                Position = origin + offset,
                Velocity = dir * Vary(StartSpeed),
                Lifetime = Math.Max(0.01f, Vary(StartLifetime)),
                Size = Vary(StartSize),
                StartColor = start,
                EndColor = end,
            };
        }
    }

    private static Vector3 RandomUnit(Random rng)
    {
        float z = (float)rng.NextDouble() * 2 - 1, a = (float)rng.NextDouble() * MathF.PI * 2, r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    /// <summary>Current size of a particle (size over life).</summary>
    public float SizeOf(in Particle p) => p.Size * (1f + (EndSize / Math.Max(1e-5f, StartSize) - 1f) * p.NormalizedAge);

    public Color ColorOf(in Particle p) => Color.Lerp(p.StartColor, p.EndColor, p.NormalizedAge);

    protected override void OnUpdate() => Advance(UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>Moves the effect on by <paramref name="dt"/> seconds.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0f) return;
        if (emitting)
        {
            if (delayLeft > 0f) delayLeft -= dt;
            else
            {
                if (!burstDone) { burstDone = true; if (BurstCount > 0) Emit(BurstCount); }
                cycleTime += dt;
                rateCarry += RateOverTime * dt;
                int n = (int)rateCarry;
                if (n > 0) { rateCarry -= n; Emit(n); }
                if (cycleTime >= Duration)
                {
                    if (Looping) { cycleTime -= Math.Max(Duration, 1e-3f); burstDone = false; }
                    else emitting = false;
                }
            }
        }
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
        }
        if (DestroyWhenDone && played && !IsPlaying && !IsDestroying) Destroy(SceneObject);
    }
}
