using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Pieces;

/// <summary>
/// Fireworks over the pool once the run is won: rockets go up from the launchers on both sides
/// in turn and burst into sparks of the balls' colours that fall and fade. Looks only; its random
/// numbers are its own, so the run's are left alone.
/// </summary>
public sealed class Fireworks : Behaviour
{
    public const float Interval = 0.3f;
    public const float RiseSeconds = 0.7f;
    public const float RiseHeight = 16f;
    public const int Sparks = 32;
    public const float SparkSeconds = 1.3f;
    public const float SparkSpeed = 10f;
    public const float Gravity = 5f;

    internal float halfWidth = 7f;
    internal int rockets = 12;
    internal IReadOnlyList<Material> colours = [];
    internal Material? trail;

    private readonly List<(Transform Rocket, Vector3 From, float Age, Material Colour)> _rising = [];
    private readonly List<(Transform Spark, Vector3 Velocity, float Age, float Size)> _sparks = [];
    private ExampleArmy? _army;
    private GameRandom? _random;
    private bool _lit;
    private float _clock;
    private int _launched;

    /// <summary>Rockets gone up so far.</summary>
    public int Launched => _launched;

    /// <summary>Sparks in the air now.</summary>
    public int SparksFlying => _sparks.Count;

    protected override void OnStarted()
    {
        var p = Transform.Position;
        _random = new GameRandom(unchecked((int)(p.Z * 131f) ^ (int)(p.X * 17f) ^ 0x5eed));
        _army = FindFirst<ExampleArmy>();
        if (_army is not null)
        {
            _army.RunWon += Light;
        }
    }

    protected override void OnDestroyed()
    {
        if (_army is not null)
        {
            _army.RunWon -= Light;
        }
    }

    private void Light() => _lit = true;

    protected override void OnFrame()
    {
        if (!_lit || _random is null)
        {
            return;
        }
        var dt = Time.DeltaTime;
        _clock += dt;
        while (_launched < rockets && _clock >= _launched * Interval)
        {
            Launch();
        }
        for (var i = _rising.Count - 1; i >= 0; i--)
        {
            var (rocket, start, age, colour) = _rising[i];
            age += dt;
            var t = MathF.Min(1f, age / RiseSeconds);
            // Fast off the tube, slowing at the top.
            rocket.Position = start + new Vector3(0f, RiseHeight * (1f - ((1f - t) * (1f - t))), 0f);
            if (t >= 1f)
            {
                Burst(rocket.Position, colour);
                Destroy(rocket.GameObject);
                _rising.RemoveAt(i);
            }
            else
            {
                _rising[i] = (rocket, start, age, colour);
            }
        }
        for (var i = _sparks.Count - 1; i >= 0; i--)
        {
            var (spark, velocity, age, size) = _sparks[i];
            age += dt;
            velocity.Y -= Gravity * dt;
            velocity *= MathF.Max(0f, 1f - (1.2f * dt));
            spark.Position += velocity * dt;
            spark.LocalScale = new Vector3(size * MathF.Max(0f, 1f - (age / SparkSeconds)));
            if (age >= SparkSeconds)
            {
                Destroy(spark.GameObject);
                _sparks.RemoveAt(i);
            }
            else
            {
                _sparks[i] = (spark, velocity, age, size);
            }
        }
    }

    private void Launch()
    {
        var side = _launched % 2 == 0 ? -1f : 1f;
        var start = Transform.Position + new Vector3(side * halfWidth, 0.8f, _random!.Range(-2f, 2f));
        var colour = colours.Count > 0 ? colours[_random.Range(0, colours.Count)] : trail!;
        var rocket = Ball("Rocket", start, 0.7f, trail ?? colour);
        // Each rocket leans a little in over the pool.
        _rising.Add((rocket, start with { X = start.X - (side * _random.Range(0.5f, 2.5f)) }, 0f, colour));
        _launched++;
    }

    private void Burst(Vector3 at, Material colour)
    {
        for (var i = 0; i < Sparks; i++)
        {
            // Evenly round a sphere, a little uneven in speed.
            var y = 1f - ((i + 0.5f) * 2f / Sparks);
            var r = MathF.Sqrt(MathF.Max(0f, 1f - (y * y)));
            var phi = i * 2.3999631f;
            var direction = new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r);
            var size = _random!.Range(0.6f, 0.9f);
            var spark = Ball("Spark", at, size, colour);
            _sparks.Add((spark, direction * SparkSpeed * _random.Range(0.8f, 1.1f), 0f, size));
        }
    }

    private Transform Ball(string name, Vector3 at, float size, Material material)
    {
        var go = Scene.CreateObject(name, Transform);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(size);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        return go.Transform;
    }
}
