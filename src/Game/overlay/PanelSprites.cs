using System.Numerics;
using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Overlay;

/// <summary>
/// Every sprite of the overlay, painted by code once and shared by every load of the scene (the
/// pixels never change after painting). Button and card shapes are white and shaded, to be
/// tinted by the image colour; the switches, bands and coin carry their own colours.
/// </summary>
public sealed class PanelSprites
{
    public const int SwitchWidth = 240;
    public const int SwitchHeight = 112;
    public const int BandsWidth = 820;
    public const int BandsHeight = 80;

    private static readonly Lazy<PanelSprites> _shared = new(() => new PanelSprites());

    /// <summary>The sprites painted on first use; painting takes a good part of the start, so every load shares them.</summary>
    public static PanelSprites Shared => _shared.Value;

    /// <summary>
    /// Starts painting <see cref="Shared"/> on worker threads and returns at once, so the start can
    /// open its window meanwhile; the first use of <see cref="Shared"/> waits for what is left.
    /// </summary>
    public static void PaintAhead() => _ = Task.Run(() => _shared.Value);

    public PanelSprites()
    {
        // Each sprite on a worker of its own: they share nothing, and each comes out as it would alone.
        var coin = Paint(() => SpriteFactory.Coin("Coin", 128));
        var wideButton = Paint(() => Candy("WideButton", 512, 160, 56f));
        var roundButton = Paint(() => Candy("RoundButton", 160, 160, 48f));
        var soundUnlock = Paint(() => Switch("SoundUnlock", on: true, IconShape.SoundOn));
        var soundLock = Paint(() => Switch("SoundLock", on: false, IconShape.SoundOff));
        var vibrationUnlock = Paint(() => Switch("VibrationUnlock", on: true, IconShape.Vibrate));
        var vibrationLock = Paint(() => Switch("VibrationLock", on: false, IconShape.VibrateOff));
        var bands = Paint(PaintBands);
        var gear = Paint(() => SpriteFactory.Icon(IconShape.Gear, 112));
        var retry = Paint(() => SpriteFactory.Icon(IconShape.Retry, 112));
        var arrow = Paint(() => SpriteFactory.Icon(IconShape.Arrow, 112));
        var play = Paint(() => SpriteFactory.Icon(IconShape.Play, 112));
        var star = Paint(() => SpriteFactory.Icon(IconShape.Star, 160));
        var cross = Paint(() => SpriteFactory.Icon(IconShape.Cross, 160));
        var blocked = Paint(() => SpriteFactory.Icon(IconShape.Blocked, 96));
        var soundOn = Paint(() => SpriteFactory.Icon(IconShape.SoundOn, 96));
        var vibrate = Paint(() => SpriteFactory.Icon(IconShape.Vibrate, 96));
        var note = Paint(() => SpriteFactory.Icon(IconShape.Note, 96));
        var sparkle = Paint(() => SpriteFactory.Icon(IconShape.Sparkle, 96));
        var ring = Paint(() => SpriteFactory.Ring("Ring", 256, 20f));
        var dot = Paint(() => SpriteFactory.Circle("Dot", 96));
        Coin = coin.Result;
        WideButton = wideButton.Result;
        RoundButton = roundButton.Result;
        SoundUnlock = soundUnlock.Result;
        SoundLock = soundLock.Result;
        VibrationUnlock = vibrationUnlock.Result;
        VibrationLock = vibrationLock.Result;
        Bands = bands.Result;
        Gear = gear.Result;
        Retry = retry.Result;
        Arrow = arrow.Result;
        Play = play.Result;
        Star = star.Result;
        Cross = cross.Result;
        Blocked = blocked.Result;
        SoundOn = soundOn.Result;
        Vibrate = vibrate.Result;
        Note = note.Result;
        Sparkle = sparkle.Result;
        Ring = ring.Result;
        Dot = dot.Result;
    }

    /// <summary>The coin of the coin panel and of the claim effect's flying coins.</summary>
    public Sprite Coin { get; }

    /// <summary>A raised pill with a lip below and a shine above; tinted per button.</summary>
    public Sprite WideButton { get; }

    public Sprite RoundButton { get; }

    /// <summary>The sound switch when on (green, knob right).</summary>
    public Sprite SoundUnlock { get; }

    /// <summary>The sound switch when off (grey, knob left, locked).</summary>
    public Sprite SoundLock { get; }

    public Sprite VibrationUnlock { get; }
    public Sprite VibrationLock { get; }

    /// <summary>The win slider's reward bands 2-3-4-5-4-3-2, each as wide as the slider values it covers.</summary>
    public Sprite Bands { get; }

    public Sprite Gear { get; }
    public Sprite Retry { get; }
    public Sprite Arrow { get; }
    public Sprite Play { get; }
    public Sprite Star { get; }
    public Sprite Cross { get; }
    public Sprite Blocked { get; }
    public Sprite SoundOn { get; }
    public Sprite Vibrate { get; }

    /// <summary>The music volume's mark.</summary>
    public Sprite Note { get; }

    /// <summary>The effects volume's mark.</summary>
    public Sprite Sparkle { get; }
    public Sprite Ring { get; }
    public Sprite Dot { get; }

    /// <summary>The band edges along the slider, where the multiplier changes.</summary>
    public static readonly float[] BandEdges = [0f, 0.075f, 0.2f, 0.35f, 0.65f, 0.8f, 0.925f, 1f];

    private static Task<Sprite> Paint(Func<Sprite> paint) => Task.Run(paint);

    private static Sprite Candy(string name, int width, int height, float radius)
    {
        var lip = height * 0.1f;
        var half = new Vector2(width / 2f, height / 2f);
        var faceHalf = new Vector2(width / 2f, (height - lip) / 2f);
        var shineCentre = new Vector2(width / 2f, (height - lip) * 0.3f);
        var shineHalf = new Vector2((width / 2f) - (radius * 0.55f), (height - lip) * 0.16f);
        return SpriteFactory.Paint(name, width, height, p =>
        {
            var outer = Coverage(Box(p - half, half, radius));
            if (outer <= 0f)
            {
                return Color.Clear;
            }
            var face = Coverage(Box(p - faceHalf, faceHalf, radius));
            var shade = 0.7f + (0.22f * face);
            // A soft shine across the upper face.
            var shine = Math.Clamp(0.5f - (Box(p - shineCentre, shineHalf, shineHalf.Y) / 6f), 0f, 1f) * face;
            shade += (1f - shade) * shine * 0.85f;
            return new Color(shade, shade, shade, outer);
        });
    }

    private static Sprite Switch(string name, bool on, IconShape icon)
    {
        const int w = SwitchWidth;
        const int h = SwitchHeight;
        var half = new Vector2(w / 2f, h / 2f);
        var pill = on ? PanelLook.Green : PanelLook.SwitchOff;
        var pillDark = Color.Lerp(pill, PanelLook.Ink, 0.35f);
        var knobRadius = (h / 2f) - 9f;
        var knob = new Vector2(on ? w - (h / 2f) : h / 2f, h / 2f);
        var mark = SpriteFactory.Icon(icon, 64);
        var badge = SpriteFactory.Icon(on ? IconShape.Check : IconShape.Lock, 48);
        var badgeCentre = new Vector2(on ? (h / 2f) + 6f : w - (h / 2f) - 6f, h / 2f);
        return SpriteFactory.Paint(name, w, h, p =>
        {
            var outer = Coverage(Box(p - half, half, h / 2f));
            if (outer <= 0f)
            {
                return Color.Clear;
            }
            // The track: a little darker towards its bottom, as if pressed in.
            var c = Color.Lerp(pill, pillDark, Math.Clamp((p.Y - (h * 0.55f)) / (h * 0.45f), 0f, 1f) * 0.5f);
            // On the free side, a check when on and a lock when off.
            c = Color.Lerp(c, Color.White, 0.9f * Mask(badge, p - badgeCentre, 48f));
            var shadow = Coverage(Vector2.Distance(p, knob + new Vector2(0f, 5f)) - knobRadius) * 0.3f;
            c = Color.Lerp(c, PanelLook.Ink, shadow);
            var knobCover = Coverage(Vector2.Distance(p, knob) - knobRadius);
            c = Color.Lerp(c, Color.White, knobCover);
            c = Color.Lerp(c, on ? pillDark : Color.Lerp(PanelLook.SwitchOff, PanelLook.Ink, 0.5f), knobCover * Mask(mark, p - knob, knobRadius * 1.3f));
            return c with { A = outer };
        });
    }

    private static Sprite PaintBands()
    {
        const int w = BandsWidth;
        const int h = BandsHeight;
        const float gap = 3f;
        const float radius = 16f;
        return SpriteFactory.Paint("Bands", w, h, p =>
        {
            var v = p.X / w;
            var band = 0;
            while (band < BandEdges.Length - 2 && v >= BandEdges[band + 1])
            {
                band++;
            }
            var left = BandEdges[band] * w;
            var right = BandEdges[band + 1] * w;
            var centre = new Vector2((left + right) / 2f, h / 2f);
            var bandHalf = new Vector2(((right - left) / 2f) - gap, (h / 2f) - 2f);
            var cover = Coverage(Box(p - centre, bandHalf, Math.Min(radius, bandHalf.X)));
            var colour = PanelLook.Band(WinPanel.Multiplier((BandEdges[band] + BandEdges[band + 1]) / 2f));
            // Lighter at the top, for a little depth.
            colour = Color.Lerp(colour, Color.White, Math.Clamp(((h * 0.45f) - p.Y) / (h * 0.45f), 0f, 1f) * 0.3f);
            return colour with { A = cover };
        });
    }

    // Alpha of a white icon sprite at an offset from its centre, the icon drawn size units across.
    private static float Mask(Sprite icon, Vector2 offset, float size)
    {
        var u = (offset.X / size) + 0.5f;
        var v = (offset.Y / size) + 0.5f;
        if (u < 0f || v < 0f || u >= 1f || v >= 1f)
        {
            return 0f;
        }
        var x = (int)(u * icon.Width);
        var y = (int)(v * icon.Height);
        return icon.Rgba[(((y * icon.Width) + x) * 4) + 3] / 255f;
    }

    // Coverage of a pixel by a shape whose signed distance (pixels, negative inside) is d: a one-pixel soft edge.
    private static float Coverage(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static float Box(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
    }
}
