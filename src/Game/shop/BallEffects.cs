using System.Numerics;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Shop;

/// <summary>
/// The selected effect on the run: a pop of particles where a loose ball joins the army, or a
/// trail dropped behind the army's balls while it runs. The particles draw their random numbers
/// from a source of their own, so the effect shown never moves the run; they are only for the eye.
/// </summary>
public sealed class BallEffects : Behaviour
{
    /// <summary>Pops played in one frame at most: a big join shows, a flood of them would not.</summary>
    public const int MostPopsAFrame = 16;

    internal ExampleArmy? army;
    internal CleanPlayer? leader;
    internal Wardrobe? wardrobe;
    internal ParticleSystem? particles;

    private readonly GameRandom _random = new(0x5eed);
    private readonly List<(Vector3 At, Color Colour)> _joins = [];
    private Action<GameObject>? _onJoined;
    private ExampleArmy? _heard;
    private float _owed;
    private float _hue;

    /// <summary>A bright hue <paramref name="t"/> of the way round the colour wheel.</summary>
    public static Color Hue(float t)
    {
        var h = (t - MathF.Floor(t)) * 6f;
        var x = 1f - MathF.Abs((h % 2f) - 1f);
        var (r, g, b) = h switch
        {
            < 1f => (1f, x, 0f),
            < 2f => (x, 1f, 0f),
            < 3f => (0f, 1f, x),
            < 4f => (0f, x, 1f),
            < 5f => (x, 0f, 1f),
            _ => (1f, 0f, x),
        };
        // Softened towards white, as the toy colours are.
        return new Color(0.25f + (0.75f * r), 0.25f + (0.75f * g), 0.25f + (0.75f * b));
    }

    /// <summary>A source for a system of the effects: its own numbers, so the run's stay as they are.</summary>
    internal static ParticleSystem MakeSystem(GameObject owner, string name, GameRandom random)
    {
        var go = owner.Scene.CreateObject(name, owner.Transform);
        return go.AddComponent(new ParticleSystem { RandomSource = random, BurstCount = 0 });
    }

    protected override void OnCreated()
    {
        particles ??= MakeSystem(GameObject, "Effect Particles", _random);
        particles.RandomSource ??= _random;
        _onJoined = Joined;
        Listen(army);
    }

    protected override void OnDestroyed() => Listen(null);

    private void Listen(ExampleArmy? to)
    {
        if (_heard is not null && _onJoined is not null)
        {
            _heard.BallJoined -= _onJoined;
        }
        _heard = to;
        if (to is not null && _onJoined is not null)
        {
            to.BallJoined += _onJoined;
        }
    }

    private EffectLook Look => wardrobe?.Selected(ShopKind.Effect).Effect ?? EffectLook.Nothing;

    private void Joined(GameObject ball)
    {
        if (Look.Style != EffectStyle.Pop || _joins.Count >= MostPopsAFrame || ball.IsDestroyed)
        {
            return;
        }
        var colour = Seen(ball.GetComponent<MeshRenderer>()?.SharedMaterial);
        _joins.Add((ball.Transform.Position, colour));
    }

    protected override void OnFrame()
    {
        var look = Look;
        if (particles is null)
        {
            return;
        }
        foreach (var (at, colour) in _joins)
        {
            Pop(particles, look, at, colour, _random, ref _hue);
        }
        _joins.Clear();
        if (look.Style != EffectStyle.Trail || !army.Alive() || !army.Enabled || army.Failed || !leader.Alive() || !leader.IsRunning)
        {
            _owed = 0f;
            return;
        }
        var live = army.LiveCount;
        var balls = army._spawnedUnits;
        if (live <= 0 || balls.Count == 0)
        {
            return;
        }
        // More balls, a thicker trail, up to four times as thick.
        _owed += look.Count * Math.Clamp(MathF.Sqrt(live / 12f), 1f, 4f) * Time.DeltaTime;
        for (var tries = 0; _owed >= 1f && tries < 64; tries++)
        {
            var ball = balls[_random.Range(0, balls.Count)];
            if (ball.IsDestroyed || !ball.ActiveSelf)
            {
                continue;
            }
            _owed -= 1f;
            var colour = Seen(ball.GetComponent<MeshRenderer>()?.SharedMaterial);
            Drop(particles, look, ball.Transform.Position + new Vector3(_random.Range(-0.12f, 0.12f), -0.1f, -0.2f), colour, ref _hue);
        }
    }

    /// <summary>
    /// The colour a ball shows from afar: its own, but for rock that glows, whose cracks are what
    /// the eye sees (a trail of its dark rock reads as dirt, one of its embers as heat).
    /// </summary>
    public static Color Seen(Material? material) => material switch
    {
        null => Color.White,
        { Finish: MaterialFinish.Lava } => material.Accent,
        _ => material.Color,
    };

    /// <summary>One pop of <paramref name="look"/> at <paramref name="at"/>: its particles in its colours or the ball's.</summary>
    internal static void Pop(ParticleSystem system, EffectLook look, Vector3 at, Color ball, GameRandom random, ref float hue)
    {
        Configure(system, look);
        system.Transform.Position = at;
        for (var i = 0; i < look.Count; i++)
        {
            system.StartColor = Colour(look, ball, random.Range(0, 64), ref hue);
            system.Emit(1);
        }
    }

    /// <summary>One particle of a trail at <paramref name="at"/>.</summary>
    internal static void Drop(ParticleSystem system, EffectLook look, Vector3 at, Color ball, ref float hue)
    {
        Configure(system, look);
        system.Transform.Position = at;
        system.StartColor = Colour(look, ball, 0, ref hue);
        system.Emit(1);
    }

    private static void Configure(ParticleSystem system, EffectLook look)
    {
        system.Speed = look.Speed;
        system.StartSize = look.Size;
        system.Lifetime = look.Lifetime;
        system.GravityModifier = look.Gravity;
    }

    private static Color Colour(EffectLook look, Color ball, int pick, ref float hue)
    {
        switch (look.Colouring)
        {
            case EffectColours.Ball:
                return ball;
            case EffectColours.Rainbow:
                hue += 0.013f;
                return Hue(hue);
            default:
                return look.Colors.Count == 0 ? ball : look.Colors[pick % look.Colors.Count];
        }
    }
}
