using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>A soft dark disc on the surface under a caster: where, how wide, how dark.</summary>
public readonly record struct BlobShadow(Vector3 Position, float Diameter, float Opacity);
