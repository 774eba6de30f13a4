using System.Diagnostics.CodeAnalysis;

namespace OrbLegion.Platform;

/// <summary>The missing-or-destroyed test that game code uses on its references.</summary>
public static class AliveExtensions
{
    public static bool Alive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;

    public static bool Alive([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.GameObject.IsDestroyed;
}
