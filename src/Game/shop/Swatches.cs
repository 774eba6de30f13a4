using System.Collections.Concurrent;
using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Shop;

/// <summary>
/// The small picture on each shop tile, painted by code once and shared by every load: a skin as a
/// lit ball in its look (the renderer's patterns, worked out here pixel by pixel), an effect as a
/// ball with its pop or its trail, a water look as a pool of it.
/// </summary>
public static class Swatches
{
    public const int Size = 128;

    private static readonly ConcurrentDictionary<string, Sprite> _painted = new(StringComparer.Ordinal);
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.75f, 0.6f));

    public static Sprite For(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return _painted.GetOrAdd(item.Id, _ => Paint(item));
    }

    private static Sprite Paint(ShopItem item) => item.Kind switch
    {
        ShopKind.Skin => SpriteFactory.Paint("Swatch " + item.Id, Size, Size, p => Ball(p, new Vector2(64f, 64f), 54f, item.Skin!, 0)),
        ShopKind.Effect => SpriteFactory.Paint("Swatch " + item.Id, Size, Size, p => EffectPicture(p, item.Effect!)),
        _ => SpriteFactory.Paint("Swatch " + item.Id, Size, Size, p => Pool(p, item.Water!)),
    };

    /// <summary>A ball of radius <paramref name="r"/> at <paramref name="centre"/> in the look's colour <paramref name="index"/>, lit from the top left.</summary>
    private static Color Ball(Vector2 p, Vector2 centre, float r, SkinLook look, int index)
    {
        var d = (p - centre) / r;
        var rr = d.LengthSquared();
        var edge = Math.Clamp((1f - MathF.Sqrt(rr)) * r, 0f, 1f);
        if (edge <= 0f)
        {
            return default;
        }
        var n = new Vector3(d.X, -d.Y, MathF.Sqrt(MathF.Max(0f, 1f - rr)));
        var baseColour = look.Colors.Count == 0 ? Color.White : look.Colors[index % look.Colors.Count];
        var c = Shade(ToVector(baseColour), ToVector(look.Accent), n, look.Finish);
        return new Color(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f), edge);
    }

    private static Vector3 ToVector(Color c) => new(c.R, c.G, c.B);

    // The renderer's finishes, near enough for a picture: the same patterns on the same directions.
    private static Vector3 Shade(Vector3 baseColour, Vector3 accent, Vector3 n, MaterialFinish finish)
    {
        var v = Vector3.UnitZ;
        var diff = Math.Clamp((Vector3.Dot(n, Light) + 0.25f) / 1.25f, 0f, 1f);
        var h = Vector3.Normalize(Light + v);
        var nh = Math.Clamp(Vector3.Dot(n, h), 0f, 1f);
        var edgeLight = Math.Clamp(1f - n.Z, 0f, 1f);
        var sky = new Vector3(0.55f, 0.78f, 0.96f);
        var amb = Vector3.Lerp(new Vector3(0.55f, 0.5f, 0.45f), sky, (n.Y * 0.5f) + 0.5f) * 0.45f;
        Vector3 Glossy(Vector3 c) => (c * (amb + new Vector3(diff * 0.75f))) + new Vector3((MathF.Pow(nh, 110f) * 1.1f) + (MathF.Pow(nh, 16f) * 0.1f)) + (sky * MathF.Pow(edgeLight, 2.5f) * 0.4f);
        // The ball as the army shows it: its own directions, seen from above and in front.
        var p = new Vector3(n.X, n.Y, -n.Z);
        var ang = MathF.Atan2(p.Z, p.X) / MathF.Tau;
        switch (finish)
        {
            case MaterialFinish.Glossy:
                return Glossy(baseColour);
            case MaterialFinish.Metallic:
                var r = Vector3.Reflect(-v, n);
                var t = Math.Clamp((r.Y + 0.2f) / 0.4f, 0f, 1f);
                var env = Vector3.Lerp(Vector3.Lerp(new Vector3(0.55f, 0.5f, 0.45f), new Vector3(0.7f), 0.35f) * 0.75f, Vector3.Lerp(sky, Vector3.One, 0.45f) * 1.2f, t * t * (3f - (2f * t)));
                env *= 0.8f + (0.2f * Math.Clamp(r.Y, 0f, 1f));
                return (baseColour * ((env * 0.85f) + (amb * 0.15f) + new Vector3(diff * 0.2f))) + new Vector3(MathF.Pow(nh, 90f) * 1.3f) + (baseColour * MathF.Pow(nh, 10f) * 0.3f);
            case MaterialFinish.Glow:
                return (baseColour * (0.9f + (0.2f * diff))) + (Vector3.Lerp(baseColour, Vector3.One, 0.6f) * MathF.Pow(edgeLight, 1.6f) * 0.8f) + new Vector3(MathF.Pow(nh, 60f) * 0.25f);
            case MaterialFinish.Stripes:
                return Glossy(Vector3.Lerp(baseColour, accent, Cover(MathF.Sin(((ang * 3f) + (p.Y * 0.8f)) * MathF.Tau) * 6f)));
            case MaterialFinish.Dots:
                var a = Vector3.Abs(p);
                var face = MathF.Max(a.X, MathF.Max(a.Y, a.Z));
                var corner = (a.X + a.Y + a.Z) * 0.57735f;
                return Glossy(Vector3.Lerp(baseColour, accent, Cover(MathF.Max(face - 0.93f, corner - 0.955f) * 60f)));
            case MaterialFinish.Marble:
                var w = (p.X * 2.6f) + (1.5f * MathF.Sin((p.Y * 3.7f) + (p.Z * 2.3f))) + (0.7f * MathF.Sin((p.Z * 5.5f) - (p.X * 1.9f)));
                var vein = 1f - Smooth(0f, 0.2f, MathF.Abs(MathF.Sin(w * 1.2f)));
                return Glossy(Vector3.Lerp(baseColour, accent, vein * 0.85f));
            case MaterialFinish.Segments:
                var slice = Cover(MathF.Sin(ang * MathF.Tau * 3f) * 6f);
                var cap = Cover((MathF.Abs(p.Y) - 0.9f) * 40f);
                return Glossy(Vector3.Lerp(Vector3.Lerp(baseColour, accent, slice), Vector3.One, cap));
            case MaterialFinish.Sparkle:
                var q = p * 9f;
                var cell = new Vector3(MathF.Floor(q.X), MathF.Floor(q.Y), MathF.Floor(q.Z));
                var s = MathF.Sin(Vector3.Dot(cell, new Vector3(12.9898f, 78.233f, 37.719f))) * 43758.5453f;
                var pick = s - MathF.Floor(s);
                var f = q - cell - new Vector3(0.5f);
                var fleck = (pick >= 0.82f ? 1f : 0f) * (1f - Smooth(0.1f, 0.3f, f.Length()));
                var cloud = 0.5f + (0.5f * MathF.Sin((p.X * 2.7f) + (1.3f * MathF.Sin((p.Y * 3.1f) + (p.Z * 1.7f)))));
                return Glossy(baseColour * (0.7f + (0.6f * cloud))) + (accent * fleck * 1.3f);
            case MaterialFinish.Lava:
                var lw = (p.X * 3.1f) + (1.4f * MathF.Sin((p.Y * 4.3f) + (p.Z * 2.9f))) + (0.6f * MathF.Sin((p.Z * 6.7f) + (p.X * 2.2f)));
                var crack = 1f - Smooth(0f, 0.3f, MathF.Abs(MathF.Sin(lw * 1.6f)));
                return (baseColour * (amb + new Vector3(diff * 0.6f))) + (accent * ((crack * 1.35f) + (MathF.Pow(edgeLight, 2f) * 0.3f))) + new Vector3(MathF.Pow(nh, 50f) * 0.2f);
            default:
                return (baseColour * (amb + new Vector3(diff * 0.8f))) + new Vector3(MathF.Pow(nh, 40f) * 0.45f) + (sky * MathF.Pow(edgeLight, 3f) * 0.22f);
        }
    }

    private static float Cover(float d) => Math.Clamp((d * 0.5f) + 0.5f, 0f, 1f);

    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static readonly SkinLook PlainBall = Catalogue.Default(ShopKind.Skin).Skin!;

    private static Color EffectPicture(Vector2 p, EffectLook look)
    {
        var ball = look.Style == EffectStyle.Trail ? new Vector2(82f, 50f) : new Vector2(64f, 64f);
        var under = Ball(p, ball, 30f, PlainBall, 4);
        Color dot = default;
        var k = 0;
        if (look.Style == EffectStyle.Pop)
        {
            // A ring of sparks thrown out of the ball.
            for (var i = 0; i < 12; i++)
            {
                var a = i * MathF.Tau / 12f;
                var at = ball + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? 50f : 42f));
                dot = Over(dot, Spark(p, at, i % 2 == 0 ? 7f : 5f, Colour(look, k++)));
            }
        }
        else if (look.Style == EffectStyle.Trail)
        {
            // A tail of shrinking particles down to the bottom left.
            for (var i = 0; i < 9; i++)
            {
                var t = (i + 1) / 9f;
                var at = Vector2.Lerp(ball, new Vector2(16f, 112f), t) + new Vector2(MathF.Sin(i * 1.7f) * 5f, 0f);
                dot = Over(dot, Spark(p, at, 12f * (1f - (t * 0.7f)), Colour(look, k++) with { A = 1f - (t * 0.6f) }));
            }
        }
        return Over(dot, under);
    }

    private static Color Colour(EffectLook look, int k) => look.Colouring switch
    {
        EffectColours.Own when look.Colors.Count > 0 => look.Colors[k % look.Colors.Count],
        EffectColours.Rainbow => BallEffects.Hue(k / 9f),
        _ => PlainBall.Colors[k % PlainBall.Colors.Count],
    };

    private static Color Spark(Vector2 p, Vector2 at, float r, Color c)
    {
        var a = Math.Clamp(r - Vector2.Distance(p, at), 0f, 1f);
        return c with { A = c.A * a };
    }

    // b drawn over a, by b's alpha.
    private static Color Over(Color a, Color b)
    {
        var alpha = b.A + (a.A * (1f - b.A));
        if (alpha <= 0f)
        {
            return default;
        }
        return new Color(((b.R * b.A) + (a.R * a.A * (1f - b.A))) / alpha, ((b.G * b.A) + (a.G * a.A * (1f - b.A))) / alpha, ((b.B * b.A) + (a.B * a.A * (1f - b.A))) / alpha, alpha);
    }

    private static Color Pool(Vector2 p, WaterLook look)
    {
        // A rounded pool seen from above: a rim, the floor through the water, light bands on it.
        var d = Vector2.Abs(p - new Vector2(64f, 64f)) - new Vector2(44f, 44f);
        var outside = new Vector2(MathF.Max(d.X, 0f), MathF.Max(d.Y, 0f)).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f) - 14f;
        if (outside > 0.5f)
        {
            return default;
        }
        var alpha = Math.Clamp(0.5f - outside, 0f, 1f);
        if (outside > -7f)
        {
            return new Color(1f, 1f, 1f, alpha);
        }
        var u = p / 128f;
        var bands = MathF.Sin((u.X * 14f) + (MathF.Sin(u.Y * 7f) * 1.5f)) * MathF.Sin(u.Y * 17f);
        var sparkle = Smooth(0.6f, 0.95f, bands);
        var water = ToVector(look.Water);
        var floor = ToVector(look.Floor);
        var c = Vector3.Lerp(floor, water, Math.Clamp(look.Water.A + 0.15f, 0f, 1f));
        if (look.Finish == MaterialFinish.Lava)
        {
            c = Vector3.Lerp(water, ToVector(look.Accent), Smooth(-0.6f, 0.9f, bands));
        }
        else if (look.Finish == MaterialFinish.Glow)
        {
            c = (water * 1.1f) + (ToVector(look.Accent) * sparkle * 0.7f);
        }
        else
        {
            c += new Vector3(sparkle * 0.35f);
        }
        return new Color(Math.Clamp(c.X, 0f, 1f), Math.Clamp(c.Y, 0f, 1f), Math.Clamp(c.Z, 0f, 1f), alpha);
    }
}
