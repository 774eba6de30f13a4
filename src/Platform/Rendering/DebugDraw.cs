using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>Debug shapes collected from the behaviours' debug hook; a renderer draws them when debug drawing is on.</summary>
public sealed class DebugDraw
{
    private readonly List<WireSphere> _spheres = [];

    public readonly record struct WireSphere(Vector3 Center, float Radius, Color Color);

    public IReadOnlyList<WireSphere> Spheres => _spheres;

    public void DrawWireSphere(Vector3 center, float radius, Color color) => _spheres.Add(new WireSphere(center, radius, color));

    public void Clear() => _spheres.Clear();
}
