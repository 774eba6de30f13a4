using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The UI font, rasterised at each pixel size it is drawn at so that text stays crisp however
/// far the 1080 x 1920 reference sizes are scaled down. Found through fontconfig; raylib's
/// built-in font when there is none. World labels large on the screen are drawn from one large
/// size with mipmaps instead: the atlases of large sizes are megabytes each.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>World labels up to this share of the largest label size are drawn from a font of their own size.</summary>
    public const float ExactLabelShare = 0.4f;

    // Enough sizes for every label on screen, the world labels' steps and the overlay's sizes
    // together; beyond it the nearest loaded size is scaled.
    private const int MaxSizes = 64;

    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2022, 0x2190, 0x2192, 0x2605, 0x2713];

    private readonly Dictionary<int, Font> _fonts = [];
    private readonly Dictionary<int, Font> _large = [];
    private readonly string? _path;

    // Sizes met once every size was loaded, and the loaded one each is drawn with; the loaded set
    // no longer changes then, so neither does the choice.
    private readonly Dictionary<int, int> _nearest = [];

    // What each text measured at each size, while the loaded fonts stay as they are: a world text
    // is measured every frame it shows, and raylib walks its glyphs each time. The large size a
    // label was measured with is part of the key; 0 for a font of the text's own size.
    private readonly Dictionary<(string Text, float Size, int Large), Vector2> _measured = [];
    private const int MaxMeasured = 4096;

    public FontCache(DebugLog log)
    {
        _path = FindFontFile();
        log.Message(_path is null ? "Font: none found through fontconfig, using the built-in font." : $"Font: {_path}");
    }

    public Font Get(float pixelSize)
    {
        if (_path is null)
        {
            return Raylib_cs.Raylib.GetFontDefault();
        }
        var size = Math.Clamp((int)MathF.Ceiling(pixelSize), 6, 256);
        if (_fonts.TryGetValue(size, out var font))
        {
            return font;
        }
        if (_fonts.Count >= MaxSizes)
        {
            if (!_nearest.TryGetValue(size, out var nearest))
            {
                nearest = _fonts.Keys.OrderBy(k => k < size ? int.MaxValue - k : k - size).First();
                _nearest.Add(size, nearest);
            }
            return _fonts[nearest];
        }
        font = Load(_path, size);
        if (font.Texture.Id == 0)
        {
            return Raylib_cs.Raylib.GetFontDefault();
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts.Add(size, font);
        // A size measured with another font until now is measured with its own from here on.
        _measured.Clear();
        return font;
    }

    /// <summary>
    /// The font a world label <paramref name="pixelSize"/> tall is drawn from, when no label is
    /// drawn taller than <paramref name="largest"/>: its own size up to <see cref="ExactLabelShare"/>
    /// of that, else the largest size, whose mipmaps take it down smoothly.
    /// </summary>
    public Font Label(float pixelSize, float largest) => LargeSize(pixelSize, largest) is { } large ? GetLarge(large) : Get(pixelSize);

    public Vector2 Measure(string text, float pixelSize) => Measure(text, pixelSize, 0, Get(pixelSize));

    /// <summary>A world label's size, measured with the font <see cref="Label"/> gives.</summary>
    public Vector2 MeasureLabel(string text, float pixelSize, float largest) =>
        LargeSize(pixelSize, largest) is { } large ? Measure(text, pixelSize, large, GetLarge(large)) : Measure(text, pixelSize);

    private Vector2 Measure(string text, float pixelSize, int large, Font font)
    {
        if (_measured.TryGetValue((text, pixelSize, large), out var size))
        {
            return size;
        }
        size = Raylib_cs.Raylib.MeasureTextEx(font, text, pixelSize, Spacing(pixelSize));
        if (_measured.Count >= MaxMeasured)
        {
            _measured.Clear();
        }
        _measured.Add((text, pixelSize, large), size);
        return size;
    }

    private int? LargeSize(float pixelSize, float largest) =>
        _path is not null && pixelSize > largest * ExactLabelShare ? Math.Clamp((int)MathF.Ceiling(largest), 6, 512) : null;

    private Font GetLarge(int size)
    {
        if (_large.TryGetValue(size, out var font))
        {
            return font;
        }
        font = Load(_path!, size);
        if (font.Texture.Id == 0)
        {
            return Get(size);
        }
        Raylib_cs.Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _large.Add(size, font);
        return font;
    }

    private static Font Load(string path, int size)
    {
        var font = Raylib_cs.Raylib.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        // Text is drawn from the atlas alone: the glyphs' own images, as large again, need not stay.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib_cs.Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        return font;
    }

    public static float Spacing(float pixelSize) => MathF.Max(0f, pixelSize * 0.02f);

    public void Dispose()
    {
        foreach (var font in _fonts.Values.Concat(_large.Values))
        {
            Raylib_cs.Raylib.UnloadFont(font);
        }
        _fonts.Clear();
        _large.Clear();
        _nearest.Clear();
        _measured.Clear();
    }

    /// <summary>A bold sans TrueType file from fontconfig, if it answers with a readable one.</summary>
    private static string? FindFontFile()
    {
        foreach (var pattern in new[] { "DejaVu Sans:style=Bold", "sans-serif:weight=bold", "sans-serif" })
        {
            try
            {
                // Fixed arguments, no shell: nothing from outside reaches the command line.
                var info = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                info.ArgumentList.Add("-f");
                info.ArgumentList.Add("%{file}");
                info.ArgumentList.Add(pattern);
                using var process = Process.Start(info);
                if (process is null)
                {
                    return null;
                }
                var file = process.StandardOutput.ReadToEnd().Trim();
                process.WaitForExit(2000);
                if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                {
                    return file;
                }
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
        }
        return null;
    }
}
