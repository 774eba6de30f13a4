using System.Numerics;

namespace OrbLegion.Platform.Lab;

/// <summary>
/// A crowd of balls rolling down the course in a loose pack that weaves from side to side, for
/// visual checks and render benchmarks. The pack loops back to the start before the gap.
/// </summary>
public sealed class BallCrowd : Behaviour
{
    private readonly List<(Transform Ball, Vector2 Offset, float Phase)> _balls = [];
    private float _distance;

    public int Count { get; set; } = 1000;

    public float BallDiameter { get; set; } = 0.45f;

    public float Speed { get; set; } = 6f;

    public float StartZ { get; set; } = 8f;

    public float EndZ { get; set; } = 140f;

    public Material[] Materials { get; set; } = [];

    /// <summary>Where the middle of the pack is now.</summary>
    public Vector3 Center { get; private set; }

    protected override void OnCreated()
    {
        var materials = Materials.Length > 0 ? Materials : CourseLab.BallMaterials();
        // The points of a hexagonal grid nearest the middle of a long ellipse: a dense pack
        // with no two balls overlapping, narrow enough for the course.
        var spacing = BallDiameter * 1.06f;
        var rowStep = spacing * 0.8660254f;
        var side = (int)MathF.Ceiling(MathF.Sqrt(Count)) + 4;
        var points = new List<Vector2>();
        for (var row = -side * 2; row <= side * 2; row++)
        {
            for (var col = -side; col <= side; col++)
            {
                points.Add(new Vector2((col + ((row & 1) * 0.5f)) * spacing, row * rowStep));
            }
        }
        var picked = points.OrderBy(p => (p.X * p.X * 16f) + (p.Y * p.Y)).ThenBy(p => p.Y).ThenBy(p => p.X).Take(Count).ToArray();
        for (var i = 0; i < picked.Length; i++)
        {
            var go = Scene.CreateObject($"Ball {i}", Transform);
            go.Transform.LocalScale = new Vector3(BallDiameter);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Sphere;
            renderer.SharedMaterial = materials[i % materials.Length];
            _balls.Add((go.Transform, picked[i], Random.Range(0f, MathF.Tau)));
        }
        Place(0f);
    }

    protected override void OnFrame() => Place(Time.DeltaTime);

    private void Place(float dt)
    {
        _distance += Speed * dt;
        var span = EndZ - StartZ;
        var z = StartZ + (_distance % span);
        var t = Time.GameTime;
        var sway = MathF.Sin(z * 0.08f) * 0.8f;
        Center = new Vector3(sway, 0f, z);
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, _distance / (BallDiameter * 0.5f));
        var halfWidth = (CourseLab.Width / 2f) - (BallDiameter * 0.6f);
        foreach (var (ball, offset, phase) in _balls)
        {
            var hop = MathF.Max(0f, MathF.Sin((t * 9f) + phase)) * 0.06f;
            var x = Math.Clamp(sway + offset.X, -halfWidth, halfWidth);
            ball.SetPositionAndRotation(new Vector3(x, (BallDiameter * 0.5f) + hop, z + offset.Y), roll);
        }
    }
}
