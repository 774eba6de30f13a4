using System.Numerics;
using OrbLegion.Game.Overlay;
using OrbLegion.Platform;

namespace OrbLegion.Game.Teaching;

/// <summary>The teaching's own sprites, painted by code once and shared by every load: the hand that shows the gesture.</summary>
public sealed class TeachingSprites
{
    public const int HandSize = 256;

    /// <summary>Where the tip of the hand's finger lies, as a fraction of the sprite from its centre (x right, y up).</summary>
    public static readonly Vector2 FingerTip = new(-0.12f, 0.86f);

    private static readonly Lazy<TeachingSprites> _shared = new(() => new TeachingSprites());

    public static TeachingSprites Shared => _shared.Value;

    public TeachingSprites() => Hand = PaintHand(HandSize);

    /// <summary>A cartoon hand pointing up with its index finger: white, outlined in ink, shaded a little towards the wrist.</summary>
    public Sprite Hand { get; }

    private static Sprite PaintHand(int size)
    {
        var s = size / 2f;
        var skin = Color.White;
        var shade = Color.FromBytes(214, 222, 244);
        var nail = Color.FromBytes(255, 214, 226);
        var cuff = PanelLook.Violet;
        return SpriteFactory.Paint("Hand", size, size, px =>
        {
            var p = new Vector2((px.X - s) / s, (s - px.Y) / s);
            var hand = HandShape(p);
            var sleeve = Box(p - new Vector2(0.07f, -0.82f), new Vector2(0.33f, 0.1f), 0.05f);
            var body = Math.Min(hand, sleeve);
            const float outline = 0.055f;
            var outer = Coverage((body - outline) * s);
            if (outer <= 0f)
            {
                return Color.Clear;
            }
            Color c;
            if (sleeve < hand)
            {
                c = cuff;
            }
            else
            {
                // Shaded towards the wrist and the palm's right edge, for a little roundness.
                var t = Math.Clamp((-p.Y + 0.1f) * 0.9f, 0f, 1f) * 0.6f;
                c = Color.Lerp(skin, shade, t);
                var tip = Box(p - new Vector2(FingerTip.X, 0.66f), new Vector2(0.055f, 0.07f), 0.05f);
                c = Color.Lerp(c, nail, Coverage(tip * s));
                // The folded fingers' creases.
                for (var i = 0; i < 2; i++)
                {
                    var x = 0.11f + (i * 0.16f);
                    var crease = Segment(p, new Vector2(x, -0.02f), new Vector2(x, -0.16f), 0.02f);
                    c = Color.Lerp(c, PanelLook.Ink, Coverage(crease * s) * 0.6f);
                }
            }
            var inside = Coverage(body * s);
            c = Color.Lerp(PanelLook.Ink, c, inside);
            return c with { A = outer };
        });
    }

    private static float HandShape(Vector2 p)
    {
        var palm = Box(p - new Vector2(0.08f, -0.36f), new Vector2(0.33f, 0.34f), 0.2f);
        var index = Segment(p, new Vector2(FingerTip.X, -0.1f), new Vector2(FingerTip.X, 0.72f), 0.27f);
        var knuckles = float.MaxValue;
        (float X, float Y)[] folded = [(0.11f, -0.06f), (0.27f, -0.1f), (0.4f, -0.18f)];
        foreach (var (x, y) in folded)
        {
            knuckles = Math.Min(knuckles, Vector2.Distance(p, new Vector2(x, y)) - 0.12f);
        }
        var thumb = Segment(p, new Vector2(-0.24f, -0.42f), new Vector2(-0.5f, -0.12f), 0.23f);
        return SmoothMin(SmoothMin(SmoothMin(palm, index, 0.06f), knuckles, 0.05f), thumb, 0.05f);
    }

    private static float SmoothMin(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + (0.5f * (b - a) / k), 0f, 1f);
        return float.Lerp(b, a, h) - (k * h * (1f - h));
    }

    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float thickness)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - (ba * h)).Length() - (thickness / 2f);
    }
}
