using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The UI font, rasterised at each pixel size it is drawn at so that text stays crisp however
/// far the 1080 x 1920 reference sizes are scaled down. The game's own font, built into this
/// assembly (<see cref="ResourcePrefix"/>); should it not load, a bold sans found through
/// fontconfig; raylib's built-in pixel font when there is none. The log says which.
/// </summary>
internal sealed class FontCache : IDisposable
{
    // Enough sizes for every label on screen; beyond it the nearest loaded size is scaled.
    private const int MaxSizes = 40;

    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2022, 0x2190, 0x2192, 0x2605, 0x2713];

    /// <summary>Where the build puts the game's own font among this assembly's resources (fonts/Inter-Bold.ttf).</summary>
    public const string ResourcePrefix = "fonts/";

    private readonly Dictionary<int, Font> _fonts = [];
    // The atlas's room round each glyph, as raylib's own loader leaves.
    private const int GlyphPadding = 4;

    private readonly DebugLog _log;
    // The TrueType file the sizes are rasterised from; null for raylib's built-in font.
    private byte[]? _file;
    private bool _own;

    // Sizes met once every size was loaded, and the loaded one each is drawn with; the loaded set
    // no longer changes then, so neither does the choice.
    private readonly Dictionary<int, int> _nearest = [];

    // What each text measured at each size, while the loaded fonts stay as they are: a world text
    // is measured every frame it shows, and raylib walks its glyphs each time.
    private readonly Dictionary<(string Text, float Size), Vector2> _measured = [];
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

    /// <summary>The game's own font, from this assembly's resources; null in a build without it.</summary>
    internal static (string Name, byte[] Bytes)? OwnFont()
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
        var path = FindFontFile();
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
        font = Rasterise(_file, size);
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
    /// One size of the font in <paramref name="file"/>, as raylib's own loader makes it but with the
    /// atlas packed by each glyph's real size: raylib packs rows of the nominal size, and a glyph
    /// that reaches past it (Inter's bar) would run into the row below.
    /// </summary>
    private static unsafe Font Rasterise(byte[] file, int size)
    {
        fixed (byte* bytes = file)
        fixed (int* codepoints = Codepoints)
        {
            var glyphs = Raylib_cs.Raylib.LoadFontData(bytes, file.Length, size, codepoints, Codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return default;
            }
            Raylib_cs.Rectangle* recs = null;
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, Codepoints.Length, size, GlyphPadding, 1);
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
            Raylib_cs.Raylib.UnloadImage(atlas);
            return new Font { BaseSize = size, GlyphCount = Codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs, Recs = recs, Texture = texture };
        }
    }

    public Vector2 Measure(string text, float pixelSize)
    {
        var font = Get(pixelSize);
        if (_measured.TryGetValue((text, pixelSize), out var size))
        {
            return size;
        }
        size = Raylib_cs.Raylib.MeasureTextEx(font, text, pixelSize, Spacing(pixelSize));
        if (_measured.Count >= MaxMeasured)
        {
            _measured.Clear();
        }
        _measured.Add((text, pixelSize), size);
        return size;
    }

    public static float Spacing(float pixelSize) => MathF.Max(0f, pixelSize * 0.02f);

    public void Dispose()
    {
        foreach (var font in _fonts.Values)
        {
            Raylib_cs.Raylib.UnloadFont(font);
        }
        _fonts.Clear();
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
