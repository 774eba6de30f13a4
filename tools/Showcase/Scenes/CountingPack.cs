using System.Numerics;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Showcase;

/// <summary>Adds a ball to the pack every few frames and shows the count on the counter text.</summary>
public sealed class CountingPack : Behaviour
{
    private readonly Material[] _materials = CourseLab.BallMaterials();
    private float _clock;
    private int _count;

    public WorldText? Counter { get; set; }

    public int Max { get; set; } = 120;

    protected override void OnFrame()
    {
        _clock += Time.DeltaTime;
        while (_clock > 0.05f && _count < Max)
        {
            _clock -= 0.05f;
            var r = 0.26f * MathF.Sqrt(_count);
            var a = _count * 2.39996f;
            var ball = Scene.CreateObject("Ball", Transform);
            ball.Transform.LocalPosition = new Vector3(r * MathF.Cos(a), 0.2f, r * MathF.Sin(a));
            ball.Transform.LocalScale = new Vector3(0.4f);
            var renderer = ball.AddComponent<MeshRenderer>();
            renderer.Mesh = PrimitiveMesh.Sphere;
            renderer.SharedMaterial = _materials[_count % _materials.Length];
            _count++;
        }
        if (Counter is not null)
        {
            Counter.Text = _count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Counter.Transform.LocalPosition = new Vector3(0f, 1.2f + (_count * 0.006f), 0f);
        }
    }
}
