using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>The icon shapes <see cref="SpriteFactory.Icon"/> draws.</summary>
public enum IconShape
{
    Check,
    Cross,
    Play,
    Pause,
    Gear,
    SoundOn,
    SoundOff,
    Vibrate,
    VibrateOff,
    Star,
    Lock,
    Retry,
    Arrow,
    Blocked,
    Note,
    Sparkle,
}

/// <summary>
/// Sprites made by code: panels, circles, icons and the coin, drawn from distance functions so
/// their edges are smooth at any size. Shapes are white (tint them with the image colour); the coin
/// has its own colours.
/// </summary>
public static class SpriteFactory
{
    /// <summary>A rounded rectangle filling the sprite, with an optional border of another colour.</summary>
    public static Sprite RoundedRect(string name, int width, int height, float radius, float border = 0f, Color? borderColor = null)
    {
        var edge = borderColor ?? new Color(1f, 1f, 1f, 0.55f);
        var half = new Vector2(width / 2f, height / 2f);
        var r = Math.Clamp(radius, 0f, Math.Min(half.X, half.Y));
        return Paint(name, width, height, p =>
        {
            var d = Box(p - half, half, r);
            var fill = Coverage(d);
            if (border <= 0f || fill <= 0f)
            {
                return Color.White with { A = fill };
            }
            var inner = Coverage(d + border);
            return Mix(edge, Color.White, inner) with { A = fill * (edge.A + ((1f - edge.A) * inner)) };
        });
    }

    /// <summary>A filled disc as wide as the sprite.</summary>
    public static Sprite Circle(string name, int diameter)
    {
        var r = diameter / 2f;
        return Paint(name, diameter, diameter, p => Color.White with { A = Coverage(Vector2.Distance(p, new Vector2(r, r)) - r) });
    }

    /// <summary>A ring of <paramref name="thickness"/> pixels as wide as the sprite.</summary>
    public static Sprite Ring(string name, int diameter, float thickness)
    {
        var r = diameter / 2f;
        return Paint(name, diameter, diameter, p =>
        {
            var d = MathF.Abs(Vector2.Distance(p, new Vector2(r, r)) - r + (thickness / 2f)) - (thickness / 2f);
            return Color.White with { A = Coverage(d) };
        });
    }

    /// <summary>A gold coin with a rim, a raised face and a star, lit from the upper left.</summary>
    public static Sprite Coin(string name, int diameter)
    {
        var size = diameter;
        var s = size / 2f;
        var rimDark = Color.FromBytes(196, 122, 18);
        var rim = Color.FromBytes(240, 170, 30);
        var face = Color.FromBytes(255, 206, 64);
        var faceLight = Color.FromBytes(255, 236, 140);
        var star = Color.FromBytes(226, 146, 20);
        return Paint(name, size, size, px =>
        {
            var p = ToUnit(px, size, size);
            var len = p.Length();
            var outer = Coverage((len - 0.98f) * s);
            if (outer <= 0f)
            {
                return Color.Clear;
            }
            // Light falls from the upper left: brighter towards it, darker away.
            var light = Math.Clamp(0.5f + (0.5f * Vector2.Dot(p, Vector2.Normalize(new Vector2(-0.6f, 0.8f)))), 0f, 1f);
            var c = Mix(rimDark, rim, light);
            var faceCover = Coverage((len - 0.78f) * s);
            var faceColor = Mix(face, faceLight, Math.Clamp(0.5f - (0.6f * Vector2.Dot(p, Vector2.Normalize(new Vector2(0.6f, -0.8f)))), 0f, 1f) * 0.7f);
            c = Mix(c, faceColor, faceCover);
            var starCover = Coverage(Star5(p, 0.46f, 0.45f) * s);
            c = Mix(c, star, starCover * 0.9f);
            var glint = Coverage((Vector2.Distance(p, new Vector2(-0.42f, 0.42f)) - 0.12f) * s);
            c = Mix(c, Color.White, glint * 0.65f);
            return c with { A = outer };
        });
    }

    /// <summary>A white icon on a transparent square.</summary>
    public static Sprite Icon(IconShape shape, int size)
    {
        var s = size / 2f;
        Func<Vector2, float> sdf = shape switch
        {
            IconShape.Check => p => Polyline(p, 0.2f, new(-0.6f, 0.02f), new(-0.18f, -0.42f), new(0.62f, 0.46f)),
            IconShape.Cross => p => Math.Min(Segment(p, new(-0.55f, -0.55f), new(0.55f, 0.55f), 0.22f), Segment(p, new(-0.55f, 0.55f), new(0.55f, -0.55f), 0.22f)),
            IconShape.Play => p => Triangle(p, new(-0.42f, 0.62f), new(0.66f, 0f), new(-0.42f, -0.62f)) - 0.05f,
            IconShape.Pause => p => Math.Min(Box(p - new Vector2(-0.3f, 0f), new(0.16f, 0.6f), 0.06f), Box(p - new Vector2(0.3f, 0f), new(0.16f, 0.6f), 0.06f)),
            IconShape.Gear => Gear,
            IconShape.SoundOn => p => Math.Min(Speaker(p), Math.Min(Arc(p, new(-0.12f, 0f), 0.42f, 0.1f, 50f), Arc(p, new(-0.12f, 0f), 0.72f, 0.1f, 50f))),
            IconShape.SoundOff => p => Math.Min(Speaker(p), Math.Min(Segment(p, new(0.25f, -0.28f), new(0.75f, 0.28f), 0.14f), Segment(p, new(0.25f, 0.28f), new(0.75f, -0.28f), 0.14f))),
            IconShape.Vibrate => Vibrate,
            IconShape.VibrateOff => p => Math.Min(Math.Max(Vibrate(p), -Segment(p, new(-0.75f, 0.75f), new(0.75f, -0.75f), 0.3f)), Segment(p, new(-0.72f, 0.72f), new(0.72f, -0.72f), 0.12f)),
            IconShape.Star => p => Star5(p - new Vector2(0f, -0.05f), 0.82f, 0.42f),
            IconShape.Lock => p => Math.Min(Box(p - new Vector2(0f, -0.28f), new(0.55f, 0.42f), 0.1f), Math.Min(Arc(p, new(0f, 0.22f), 0.32f, 0.14f, 90f, 90f), Math.Min(Segment(p, new(-0.32f, 0.22f), new(-0.32f, 0f), 0.14f), Segment(p, new(0.32f, 0.22f), new(0.32f, 0f), 0.14f)))),
            IconShape.Retry => p => Math.Min(Arc(Rotate(p, -40f), Vector2.Zero, 0.55f, 0.16f, 140f), Triangle(p, new(0.22f, 0.78f), new(0.62f, 0.28f), new(0.02f, 0.2f))),
            IconShape.Arrow => p => Math.Min(Segment(p, new(-0.6f, 0f), new(0.25f, 0f), 0.22f), Triangle(p, new(0.1f, 0.5f), new(0.7f, 0f), new(0.1f, -0.5f))),
            IconShape.Blocked => p => Math.Min(MathF.Abs(p.Length() - 0.62f) - 0.1f, Segment(p, new(-0.44f, 0.44f), new(0.44f, -0.44f), 0.18f)),
            IconShape.Note => Note,
            IconShape.Sparkle => p => Math.Min(Star4(p - new Vector2(-0.12f, -0.1f), 0.68f), Star4(p - new Vector2(0.5f, 0.5f), 0.3f)),
            _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, null),
        };
        return Paint(shape.ToString(), size, size, px => Color.White with { A = Coverage(sdf(ToUnit(px, size, size)) * s) });
    }

    /// <summary>Paints every pixel from its centre (in pixels from the top-left, y down).</summary>
    public static Sprite Paint(string name, int width, int height, Func<Vector2, Color> pixel)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(pixel);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = pixel(new Vector2(x + 0.5f, y + 0.5f));
                var i = ((y * width) + x) * 4;
                rgba[i] = ToByte(c.R);
                rgba[i + 1] = ToByte(c.G);
                rgba[i + 2] = ToByte(c.B);
                rgba[i + 3] = ToByte(c.A);
            }
        }
        return new Sprite(name, width, height, rgba);
    }

    // Coverage of a pixel by a shape whose signed distance (pixels, negative inside) is d: a one-pixel soft edge.
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);

    /// <summary>Pixel centre to a square unit space: -1..1 across the shorter side, y up.</summary>
    private static Vector2 ToUnit(Vector2 px, int width, int height)
    {
        var s = Math.Min(width, height) / 2f;
        return new Vector2((px.X - (width / 2f)) / s, ((height / 2f) - px.Y) / s);
    }

    private static Vector2 Rotate(Vector2 p, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        return new Vector2((p.X * cos) - (p.Y * sin), (p.X * sin) + (p.Y * cos));
    }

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

    private static float Polyline(Vector2 p, float thickness, params Vector2[] points)
    {
        var d = float.MaxValue;
        for (var i = 1; i < points.Length; i++)
        {
            d = Math.Min(d, Segment(p, points[i - 1], points[i], thickness));
        }
        return d;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var e0 = b - a;
        var e1 = c - b;
        var e2 = a - c;
        var v0 = p - a;
        var v1 = p - b;
        var v2 = p - c;
        var pq0 = v0 - (e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f));
        var pq1 = v1 - (e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f));
        var pq2 = v2 - (e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f));
        var s = MathF.Sign((e0.X * e2.Y) - (e0.Y * e2.X));
        var d0 = new Vector2(Vector2.Dot(pq0, pq0), s * ((v0.X * e0.Y) - (v0.Y * e0.X)));
        var d1 = new Vector2(Vector2.Dot(pq1, pq1), s * ((v1.X * e1.Y) - (v1.Y * e1.X)));
        var d2 = new Vector2(Vector2.Dot(pq2, pq2), s * ((v2.X * e2.Y) - (v2.Y * e2.X)));
        var d = Vector2.Min(Vector2.Min(d0, d1), d2);
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    /// <summary>A ring of radius <paramref name="radius"/> kept within <paramref name="halfAngle"/> degrees either side of <paramref name="direction"/> (degrees from +X).</summary>
    private static float Arc(Vector2 p, Vector2 centre, float radius, float thickness, float halfAngle, float direction = 0f)
    {
        var q = Rotate(p - centre, -direction);
        var angle = MathF.Abs(MathF.Atan2(q.Y, q.X)) * 180f / MathF.PI;
        if (angle <= halfAngle)
        {
            return MathF.Abs(q.Length() - radius) - (thickness / 2f);
        }
        // Beyond the ends: the distance to the nearer rounded end.
        var a = halfAngle * MathF.PI / 180f;
        var end = new Vector2(MathF.Cos(a), MathF.Sin(a) * (q.Y < 0f ? -1f : 1f)) * radius;
        return Vector2.Distance(q, end) - (thickness / 2f);
    }

    private static float Star5(Vector2 p, float radius, float innerRatio)
    {
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = (90f + (i * 36f)) * MathF.PI / 180f;
            var r = i % 2 == 0 ? radius : radius * innerRatio;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, points);
    }

    /// <summary>Signed distance to a closed polygon (any winding), negative inside.</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - (e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f));
            d = Math.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                sign = -sign;
            }
        }
        return sign * MathF.Sqrt(d);
    }

    // A quaver: a tilted oval head, its stem and a flag.
    private static float Note(Vector2 p)
    {
        var head = Rotate(p - new Vector2(-0.2f, -0.44f), 25f) / new Vector2(0.3f, 0.21f);
        var oval = (head.Length() - 1f) * 0.21f;
        var stem = Segment(p, new(0.07f, -0.4f), new(0.07f, 0.7f), 0.13f);
        var flag = Segment(p, new(0.07f, 0.7f), new(0.48f, 0.34f), 0.15f);
        return Math.Min(oval, Math.Min(stem, flag));
    }

    // A four-pointed twinkle of the given radius: long points on the axes, pinched between.
    private static float Star4(Vector2 p, float radius)
    {
        var inner = radius * 0.26f;
        var d = inner * 0.7071f;
        return Polygon(p, [new(0f, radius), new(d, d), new(radius, 0f), new(d, -d), new(0f, -radius), new(-d, -d), new(-radius, 0f), new(-d, d)]);
    }

    private static float Gear(Vector2 p)
    {
        var body = p.Length() - 0.56f;
        var teeth = float.MaxValue;
        for (var i = 0; i < 8; i++)
        {
            var q = Rotate(p, -i * 45f);
            teeth = Math.Min(teeth, Box(q - new Vector2(0.66f, 0f), new(0.2f, 0.14f), 0.04f));
        }
        var hole = 0.22f - p.Length();
        return Math.Max(Math.Min(body, teeth), hole);
    }

    private static float Speaker(Vector2 p)
    {
        var box = Box(p - new Vector2(-0.52f, 0f), new(0.16f, 0.2f), 0.04f);
        var cone = Triangle(p, new(-0.45f, 0.2f), new(0.02f, 0.58f), new(0.02f, -0.58f)) + 0f;
        var coneBase = Box(p - new Vector2(-0.2f, 0f), new(0.22f, 0.2f), 0f);
        return Math.Min(box, Math.Min(cone, coneBase)) - 0.02f;
    }

    private static float Vibrate(Vector2 p)
    {
        var phone = MathF.Abs(Box(p, new(0.28f, 0.5f), 0.1f)) - 0.06f;
        var button = Vector2.Distance(p, new Vector2(0f, -0.36f)) - 0.05f;
        var waves = Math.Min(
            Math.Min(Polyline(p, 0.09f, new(-0.46f, 0.28f), new(-0.56f, 0.14f), new(-0.46f, 0f), new(-0.56f, -0.14f), new(-0.46f, -0.28f)),
                     Polyline(p, 0.09f, new(0.46f, 0.28f), new(0.56f, 0.14f), new(0.46f, 0f), new(0.56f, -0.14f), new(0.46f, -0.28f))),
            float.MaxValue);
        return Math.Min(Math.Min(phone, button), waves);
    }
}
