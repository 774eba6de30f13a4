using System.Collections.Immutable;
using System.Numerics;

namespace OrbLegion.Game.Levels;

/// <summary>Where the balls of a group lie on the course (x, z), for each <see cref="BallLayout"/>.</summary>
internal static class BallArrangement
{
    public static ImmutableArray<Vector2> Lay(Vector2 origin, int count, BallLayout layout, float spacing, int columns, float radius)
    {
        var points = ImmutableArray.CreateBuilder<Vector2>(count);
        for (var i = 0; i < count; i++)
        {
            points.Add(layout switch
            {
                BallLayout.Row => new Vector2(origin.X + ((i - ((count - 1) / 2f)) * spacing), origin.Y),
                BallLayout.Column => new Vector2(origin.X, origin.Y + (i * spacing)),
                BallLayout.Ring => Ring(origin, i, count, radius),
                _ => Grid(origin, i, count, spacing, columns),
            });
        }
        return points.MoveToImmutable();
    }

    /// <summary>The ring's radius when the file gives none: neighbours about <paramref name="spacing"/> apart.</summary>
    public static float RingRadius(int count, float spacing) => MathF.Max(spacing, count * spacing / (2f * MathF.PI));

    private static Vector2 Grid(Vector2 origin, int i, int count, float spacing, int columns)
    {
        var row = i / columns;
        var column = i % columns;
        // A short last row is centred like the others.
        var inRow = Math.Min(columns, count - (row * columns));
        return new Vector2(origin.X + ((column - ((inRow - 1) / 2f)) * spacing), origin.Y + (row * spacing));
    }

    private static Vector2 Ring(Vector2 centre, int i, int count, float radius)
    {
        // The first ball on the near side, the others going round towards +X.
        var angle = 2f * MathF.PI * i / count;
        return new Vector2(centre.X + (radius * MathF.Sin(angle)), centre.Y - (radius * MathF.Cos(angle)));
    }
}
