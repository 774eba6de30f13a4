using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The UI font, rasterised at each pixel size it is drawn at so that text stays crisp however
/// far the 1080 x 1920 reference sizes are scaled down. Found through fontconfig; raylib's
/// built-in font when there is none.
/// </summary>
internal sealed class FontCache : IDisposable
{
    // Enough sizes for every label on screen, the world labels' steps and the overlay's sizes
    // together; beyond it the nearest loaded size is scaled.
    private const int MaxSizes = 64;

    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), .. Enumerable.Range(160, 96), 0x2022, 0x2190, 0x2192, 0x2605, 0x2713];

    private readonly Dictionary<int, Font> _fonts = [];
    private readonly string? _path;

    // Sizes met once every size was loaded, and the loaded one each is drawn with; the loaded set
    // no longer changes then, so neither does the choice.
    private readonly Dictionary<int, int> _nearest = [];

    // What each text measured at each size, while the loaded fonts stay as they are: a world text
    // is measured every frame it shows, and raylib walks its glyphs each time.
    private readonly Dictionary<(string Text, float Size), Vector2> _measured = [];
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
        font = Raylib_cs.Raylib.LoadFontEx(_path, size, Codepoints, Codepoints.Length);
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
