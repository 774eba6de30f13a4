using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Showcase;

/// <summary>Bobs and drifts on the water around a home point.</summary>
public sealed class Bobber : Behaviour
{
    public Vector3 Home { get; set; }

    public float Phase { get; set; }

    protected override void OnFrame()
    {
        var t = Time.GameTime + Phase;
        Transform.Position = Home + new Vector3(MathF.Sin(t * 0.5f) * 0.3f, MathF.Sin(t * 2.1f) * 0.08f, MathF.Cos(t * 0.4f) * 0.3f);
    }
}
