using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// A burst of small particles: <see cref="Play"/> throws <see cref="BurstCount"/> of them out of
/// the object's position in every direction (biased upwards) in <see cref="StartColor"/>; they
/// fall with gravity, shrink and die after their lifetime. They live in world space, so moving
/// the object afterwards does not drag them along. While the object is inactive or the system
/// disabled, its particles hold still and are not drawn.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private readonly List<Particle> _particles = [];

    internal bool Registered;

    public Color StartColor { get; set; } = Color.White;

    public int BurstCount { get; set; } = 24;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 0.8f;

    /// <summary>Start speed in units per second.</summary>
    public float Speed { get; set; } = 4f;

    /// <summary>Multiplies the world's gravity (9.81 down); 0 floats.</summary>
    public float GravityModifier { get; set; } = 1f;

    /// <summary>Start diameter in world units.</summary>
    public float StartSize { get; set; } = 0.18f;

    public bool PlayOnCreated { get; set; }

    /// <summary>
    /// Where the bursts draw their random numbers from: the scene's when null. A burst only for the
    /// eye draws from a source of its own, so that showing it or not never moves the run.
    /// </summary>
    public GameRandom? RandomSource { get; set; }

    public IReadOnlyList<Particle> Particles => _particles;

    /// <summary>Particles are alive.</summary>
    public bool IsPlaying => _particles.Count > 0;

    /// <summary>Emits a burst; by default its child systems burst too.</summary>
    public void Play(bool withChildren = true)
    {
        Emit(BurstCount);
        if (withChildren)
        {
            foreach (var child in Transform.Children)
            {
                child.GameObject.GetComponent<ParticleSystem>()?.Play(true);
            }
        }
    }

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var random = RandomSource ?? Scene.Random;
        for (var i = 0; i < count; i++)
        {
            // A random direction, lifted so that a burst on the ground sprays upwards.
            var z = random.Range(-1f, 1f);
            var a = random.Range(0f, MathF.Tau);
            var r = MathF.Sqrt(1f - (z * z));
            var dir = Vector3.Normalize(new Vector3(r * MathF.Cos(a), MathF.Abs(z) + 0.35f, r * MathF.Sin(a)));
            _particles.Add(new Particle
            {
                Position = origin,
                Velocity = dir * Speed * random.Range(0.6f, 1f),
                Lifetime = Lifetime * random.Range(0.75f, 1f),
                Size = StartSize * random.Range(0.7f, 1.2f),
                Color = StartColor,
            });
        }
        if (count > 0 && IsActiveAndEnabled)
        {
            Scene.GetService<RenderRegistry>().Add(this);
        }
    }

    protected override void OnCreated()
    {
        if (PlayOnCreated)
        {
            Play(false);
        }
    }

    protected override void OnEnabled()
    {
        if (_particles.Count > 0)
        {
            Scene.GetService<RenderRegistry>().Add(this);
        }
    }

    protected override void OnDisabled() => Scene.FindService<RenderRegistry>()?.Remove(this);

    protected override void OnDestroyed()
    {
        _particles.Clear();
        Scene.FindService<RenderRegistry>()?.Remove(this);
    }

    /// <summary>Advances the live particles by <paramref name="dt"/> seconds; false when none are left.</summary>
    internal bool Step(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        var w = 0;
        for (var i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _particles.RemoveRange(w, _particles.Count - w);
        return w > 0;
    }
}
