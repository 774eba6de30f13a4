using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// Outlined labels rendered once into their own small texture and then drawn as one quad. An
/// outline is nine copies of the text, and on a software GL each copy pays for every covered
/// sample of the multisampled frame; a label that has not changed only needs the finished image.
/// </summary>
internal sealed class OutlinedTextCache(FontCache fonts) : IDisposable
{
    // Labels unused for this many frames give their texture back.
    private const int KeepFrames = 90;
    private const int MaxEntries = 128;
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;

    private readonly FrameCache<Key, Entry> _entries = new(e => UnloadRenderTexture(e.Target));

    /// <summary>How many labels were rendered afresh since the last <see cref="EndFrame"/>.</summary>
    public int Rendered { get; private set; }

    /// <summary>
    /// The label's image, rendered now when it is new. Call it before the frame draws anything
    /// else: it switches the render target. A world label gives the largest size labels are drawn
    /// at (<see cref="FontCache.Label"/>); the overlay's text gives 0.
    /// </summary>
    public Entry Get(string text, float pixelSize, Color color, Color outline, float outlineWidth, float largest = 0f)
    {
        var w = (int)MathF.Max(1f, MathF.Round(outlineWidth));
        var key = new Key(text, pixelSize, color, outline, w, largest);
        ref var entry = ref _entries.Use(key, out var known);
        if (!known)
        {
            entry = Render(text, pixelSize, color, outline, w, largest);
            Rendered++;
        }
        return entry;
    }

    /// <summary>
    /// Draws a label prepared this frame with its text's top left at <paramref name="topLeft"/>,
    /// <paramref name="scale"/> times the size it was rendered at.
    /// </summary>
    public static void Draw(Entry entry, Vector2 topLeft, float scale = 1f)
    {
        // Whole pixels, as the glyphs were placed in the texture: one texel per pixel stays sharp.
        var x = MathF.Round(topLeft.X) - (entry.Margin * scale);
        var y = MathF.Round(topLeft.Y) - (entry.Margin * scale);
        var texture = entry.Target.Texture;
        BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures come out upside down.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        // One texel to a pixel is sharpest as it is; drawn smaller or larger, a label is smoothed.
        var smooth = scale != 1f;
        if (entry.Smooth != smooth)
        {
            entry.Smooth = smooth;
            SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        }
        if (!smooth)
        {
            DrawTextureRec(texture, source, new Vector2(x, y), Raylib_cs.Color.White);
        }
        else
        {
            DrawTexturePro(texture, source, new Rectangle(x, y, texture.Width * scale, texture.Height * scale), Vector2.Zero, 0f, Raylib_cs.Color.White);
        }
        EndBlendMode();
    }

    /// <summary>Frees the labels nobody drew for a while.</summary>
    public void EndFrame()
    {
        Rendered = 0;
        // Text that changes every frame (a timer) would pile up labels: past the cap only this frame's stay.
        _entries.EndFrame(_entries.Count > MaxEntries ? 1 : KeepFrames);
    }

    private Entry Render(string text, float pixelSize, Color color, Color outline, int w, float largest)
    {
        var size = largest > 0f ? fonts.MeasureLabel(text, pixelSize, largest) : fonts.Measure(text, pixelSize);
        var margin = w + 1;
        var target = LoadRenderTexture((int)MathF.Ceiling(size.X) + (2 * margin), (int)MathF.Ceiling(size.Y) + (2 * margin));
        SetTextureFilter(target.Texture, TextureFilter.Point);
        var font = largest > 0f ? fonts.Label(pixelSize, largest) : fonts.Get(pixelSize);
        var spacing = FontCache.Spacing(pixelSize);
        var origin = new Vector2(margin, margin);
        BeginTextureMode(target);
        ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour over as usual, coverage added up: the texture holds premultiplied colour,
        // which the frame then takes as it is.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        var o = outline.ToRaylib();
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            DrawTextEx(font, text, origin + new Vector2(MathF.Round(MathF.Cos(a) * w), MathF.Round(MathF.Sin(a) * w)), pixelSize, spacing, o);
        }
        DrawTextEx(font, text, origin, pixelSize, spacing, color.ToRaylib());
        EndBlendMode();
        EndTextureMode();
        return new Entry(target, margin);
    }

    public void Dispose() => _entries.Dispose();

    private readonly record struct Key(string Text, float PixelSize, Color Color, Color Outline, int Width, float Largest);

    /// <summary>A rendered label: its texture and the blank margin around the text.</summary>
    public sealed class Entry(RenderTexture2D target, int margin)
    {
        public RenderTexture2D Target { get; } = target;
        public int Margin { get; } = margin;

        /// <summary>Whether the texture is sampled bilinear now, for a label drawn at another size than its own.</summary>
        public bool Smooth { get; set; }
    }
}
