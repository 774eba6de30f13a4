using System.Numerics;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;

namespace OrbLegion.App;

/// <summary>The window's icon, painted at start: a little legion of the game's balls, one of each colour round a white leader, on a sky-blue tile.</summary>
public static class GameIcon
{
    public const int Size = 64;

    private static readonly Color Tile = Color.FromBytes(120, 196, 255);
    private static readonly Color TileEdge = Color.FromBytes(60, 120, 230);

    public static Sprite Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var s = size / 64f;
        var centre = new Vector2(size / 2f);
        // Six balls round the middle one, touching, in the palette's order.
        var balls = new List<(Vector2 At, float Radius, Color Color)> { (centre, 11f * s, Color.White) };
        for (var i = 0; i < 6; i++)
        {
            var angle = (i * MathF.Tau / 6f) - (MathF.PI / 2f);
            balls.Add((centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 20f * s), 9.5f * s, Palette.BallColors[i]));
        }
        var half = new Vector2(size / 2f);
        var corner = 14f * s;
        return SpriteFactory.Paint("Orb Legion icon", size, size, p =>
        {
            var q = Vector2.Abs(p - half) - (half - new Vector2(corner + (1f * s)));
            var tile = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
            var colour = Color.Lerp(TileEdge, Tile, Coverage(tile + (3f * s)));
            var alpha = Coverage(tile);
            foreach (var (at, radius, ball) in balls)
            {
                var d = Vector2.Distance(p, at) - radius;
                var cover = Coverage(d);
                if (cover <= 0f)
                {
                    continue;
                }
                // Lit from the top left: a shade towards the far side and a small shine.
                var local = (p - at) / radius;
                var shade = Color.Lerp(ball, new Color(ball.R * 0.62f, ball.G * 0.62f, ball.B * 0.72f), Math.Clamp((local.X + local.Y + 0.6f) * 0.45f, 0f, 1f));
                var shine = Math.Clamp(1f - (Vector2.Distance(local, new Vector2(-0.38f, -0.42f)) / 0.32f), 0f, 1f);
                var lit = Color.Lerp(shade, Color.White, shine * 0.85f);
                colour = Color.Lerp(colour, lit, cover);
                alpha = MathF.Max(alpha, cover);
            }
            return colour with { A = alpha };
        });
    }

    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);
}
