using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The UI font, rasterised at each pixel size it is drawn at so that text stays crisp however
/// far the 1080 x 1920 reference sizes are scaled down. The game's own font, built into this
/// assembly (<see cref="ResourcePrefix"/>); should it not load, a bold sans found through
/// fontconfig; raylib's built-in pixel font when there is none. The log says which. World labels
/// large on the screen are drawn from one large size with mipmaps instead: the atlases of large
/// sizes are megabytes each.
/// </summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>World labels up to this share of the largest label size are drawn from a font of their own size.</summary>
    public const float ExactLabelShare = 0.4f;

    // Enough sizes for every label on screen, the world labels' steps and the overlay's sizes
    // together; beyond it the nearest loaded size is scaled.
    private const int MaxSizes = 64;

    /// <summary>Where the build puts the game's own font among this assembly's resources (fonts/Inter-Bold.ttf).</summary>
    public const string ResourcePrefix = "fonts/";

    // Asking fontconfig starts a process: when the game's own font is missing, the first host asks
    // on a worker as it opens its window, and every cache after it takes the same answer.
    private static readonly Lazy<Task<string?>> Found = new(() => Task.Run(FindFontFile));
    private static readonly Lazy<(string Name, byte[] Bytes)?> Own = new(ReadOwnFont);

    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2022, 0x2190, 0x2192, 0x2605, 0x2713];

    private readonly Dictionary<int, Font> _fonts = [];
    private readonly Dictionary<int, Font> _large = [];
    private (int Size, Task<(nint Glyphs, int Count, Raylib_cs.Image Atlas, nint Recs)> Glyphs)? _making;
    private readonly HashSet<int> _unmade = [];
    private readonly DebugLog _log;
    // The TrueType file the sizes are rasterised from; null for raylib's built-in font.
    private byte[]? _file;
    private bool _own;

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
        _log = log;
        if (OwnFont() is { } own)
        {
            (_file, _own) = (own.Bytes, true);
            log.Message($"Font: {own.Name}, the game's own (built in)");
        }
        else
        {
            UseSystemFont("the game's own font is not built in");
        }
    }

    /// <summary>Reads the built-in font, or starts looking for a system one on a worker; the first cache made waits for the answer.</summary>
    public static void FindAhead()
    {
        if (OwnFont() is null)
        {
            _ = Found.Value;
        }
    }

    /// <summary>The game's own font, from this assembly's resources; null in a build without it.</summary>
    internal static (string Name, byte[] Bytes)? OwnFont() => Own.Value;

    private static (string Name, byte[] Bytes)? ReadOwnFont()
    {
        var assembly = typeof(FontCache).Assembly;
        var name = assembly.GetManifestResourceNames().Where(n => n.StartsWith(ResourcePrefix, StringComparison.Ordinal) && n.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).FirstOrDefault();
        using var stream = name is null ? null : assembly.GetManifestResourceStream(name);
        if (stream is null)
        {
            return null;
        }
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return (name![ResourcePrefix.Length..], bytes);
    }

    private void UseSystemFont(string why)
    {
        (_file, _own) = (null, false);
        var path = Found.Value.Result;
        try
        {
            _file = path is null ? null : File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            path = null;
        }
        _log.Message(path is null ? $"Font: {why}, and none was found through fontconfig: using raylib's built-in font." : $"Font: {path} (through fontconfig: {why})");
    }

    public Font Get(float pixelSize)
    {
        if (_file is null)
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
        font = Upload(Rasterise(_file, size), size);
        if (font.Texture.Id == 0)
        {
            if (_own && _fonts.Count == 0)
            {
                // The game's own font did not load at all: the system's, as before there was one.
                UseSystemFont("the game's own font did not load");
                return Get(pixelSize);
            }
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
    /// of that, else the largest size, whose mipmaps take it down smoothly; its own size again
    /// while the largest is still being made.
    /// </summary>
    public Font Label(float pixelSize, float largest) => LargeFont(pixelSize, largest) is { } large ? large.Font : Get(pixelSize);

    public Vector2 Measure(string text, float pixelSize) => Measure(text, pixelSize, 0, Get(pixelSize));

    /// <summary>A world label's size, measured with the font <see cref="Label"/> gives.</summary>
    public Vector2 MeasureLabel(string text, float pixelSize, float largest) =>
        LargeFont(pixelSize, largest) is { } large ? Measure(text, pixelSize, large.Size, large.Font) : Measure(text, pixelSize);

    /// <summary>
    /// Makes the large size for labels no taller than <paramref name="largest"/> ready: the glyphs
    /// are rasterised on another thread, which takes a tenth of a second and more, and the atlas
    /// goes to the GL in the first call after that. Call it once a frame, before drawing.
    /// </summary>
    public void PrepareLabels(float largest)
    {
        if (_file is null)
        {
            return;
        }
        var size = LargeSizeFor(largest);
        if (_large.ContainsKey(size) || _unmade.Contains(size))
        {
            return;
        }
        if (_making is not { } making || making.Size != size)
        {
            var file = _file;
            _making = (size, Task.Run(() => Rasterise(file, size)));
            return;
        }
        if (making.Glyphs.IsCompleted)
        {
            _making = null;
            var font = Upload(making.Glyphs.Result, size);
            if (font.Texture.Id == 0)
            {
                // Labels keep to fonts of their own sizes.
                _unmade.Add(size);
                return;
            }
            Raylib_cs.Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            _large.Add(size, font);
        }
    }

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

    private static int LargeSizeFor(float largest) => Math.Clamp((int)MathF.Ceiling(largest), 6, 512);

    private (int Size, Font Font)? LargeFont(float pixelSize, float largest)
    {
        if (_file is null || pixelSize <= largest * ExactLabelShare)
        {
            return null;
        }
        var size = LargeSizeFor(largest);
        return _large.TryGetValue(size, out var font) ? (size, font) : null;
    }

    /// <summary>
    /// The glyphs of every codepoint at <paramref name="size"/> and their atlas, on the CPU alone:
    /// safe off the GL's thread. The atlas is packed by each glyph's real size: raylib's own loader
    /// packs rows of the nominal size, and a glyph that reaches past it (Inter's bar) would run
    /// into the row below.
    /// </summary>
    private static (nint Glyphs, int Count, Raylib_cs.Image Atlas, nint Recs) Rasterise(byte[] data, int size)
    {
        fixed (byte* file = data)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(file, data.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                return (0, 0, default, 0);
            }
            Raylib_cs.Rectangle* recs;
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 1);
            // Text is drawn from the atlas alone.
            for (var i = 0; i < Codepoints.Length; i++)
            {
                Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return ((nint)glyphs, Codepoints.Length, atlas, (nint)recs);
        }
    }

    private static Font Upload((nint Glyphs, int Count, Raylib_cs.Image Atlas, nint Recs) made, int size)
    {
        if (made.Glyphs == 0)
        {
            return default;
        }
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = made.Count,
            GlyphPadding = GlyphPadding,
            Glyphs = (GlyphInfo*)made.Glyphs,
            Recs = (Raylib_cs.Rectangle*)made.Recs,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(made.Atlas),
        };
        Raylib_cs.Raylib.UnloadImage(made.Atlas);
        return font;
    }

    // What raylib pads each glyph of a TrueType atlas with.
    private const int GlyphPadding = 4;

    public static float Spacing(float pixelSize) => MathF.Max(0f, pixelSize * 0.02f);

    public void Dispose()
    {
        if (_making is { } making)
        {
            // Its memory is raylib's; the thread finishes with it before it is given back.
            _making = null;
            var made = making.Glyphs.Result;
            Raylib_cs.Raylib.UnloadFontData((GlyphInfo*)made.Glyphs, made.Count);
            Raylib_cs.Raylib.MemFree((void*)made.Recs);
            Raylib_cs.Raylib.UnloadImage(made.Atlas);
        }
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
