using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

// The screen overlay: rounded rectangles, sprites as textures, outlined text; and the F3 overlay.
public sealed unsafe partial class RaylibRenderer
{
    private readonly SpriteTextures _sprites = new();
    private readonly List<UiDrawCommand> _laidOut = [];

    // The overlay laid out for a screen of another size, brought to the frame's: text is
    // rasterised at the size it shows, as it would be laid out at that size.
    private void ScaleOverlay(float scale)
    {
        _laidOut.Clear();
        _laidOut.AddRange(_ui.Commands);
        _ui.Clear();
        foreach (var c in _laidOut)
        {
            _ui.Add(c with
            {
                Position = c.Position * scale,
                Size = c.Size * scale,
                CornerRadius = c.CornerRadius * scale,
                FontSize = c.FontSize * scale,
                OutlineWidth = c.OutlineWidth * scale,
            });
        }
    }

    private void PaintOverlay(UiDrawList list)
    {
        var f = Frame;
        var origin = new Vector2(f.X, f.Y);
        BeginScissorMode(f.X, f.Y, f.Width, f.Height);
        foreach (var c in list.Commands)
        {
            var position = c.Position + origin;
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    PaintRect(c, position);
                    break;
                case UiDrawKind.Sprite when c.Sprite is not null:
                    var texture = _sprites.Get(c.Sprite);
                    var source = new Rectangle(0, 0, c.Sprite.Width, c.Sprite.Height);
                    var half = c.Size / 2f;
                    DrawTexturePro(texture, source, new Rectangle(position + half, c.Size), half, c.Rotation, c.Color.ToRaylib());
                    break;
                case UiDrawKind.Text when !string.IsNullOrEmpty(c.Text) && c.FontSize > 0f:
                    PaintText(c, position);
                    break;
                default:
                    break;
            }
        }
        EndScissorMode();
        Stats.UiCommands = list.Commands.Count;
    }

    private static void PaintRect(in UiDrawCommand c, Vector2 position)
    {
        var color = c.Color.ToRaylib();
        if (c.OutlineWidth > 0f)
        {
            PaintBand(c, position, color);
            return;
        }
        if (c.Rotation != 0f)
        {
            var half = c.Size / 2f;
            DrawRectanglePro(new Rectangle(position + half, c.Size), half, c.Rotation, color);
            return;
        }
        var rect = new Rectangle(position, c.Size);
        var shortest = MathF.Min(c.Size.X, c.Size.Y);
        if (c.CornerRadius <= 0f || shortest <= 0f)
        {
            DrawRectangleRec(rect, color);
            return;
        }
        var roundness = Math.Clamp(2f * c.CornerRadius / shortest, 0f, 1f);
        DrawRectangleRounded(rect, roundness, Math.Clamp((int)(c.CornerRadius / 2f), 4, 16), color);
    }

    // Raylib draws a rounded outline outwards from the rectangle it is given: the rectangle inset
    // by the width puts the band inside the command's edge. A turned band is drawn unturned.
    private static void PaintBand(in UiDrawCommand c, Vector2 position, Raylib_cs.Color color)
    {
        var width = MathF.Min(c.OutlineWidth, MathF.Min(c.Size.X, c.Size.Y) / 2f);
        var inner = new Rectangle(position + new Vector2(width), c.Size - new Vector2(2f * width));
        var shortest = MathF.Min(inner.Width, inner.Height);
        var radius = MathF.Max(0f, c.CornerRadius - width);
        var roundness = shortest <= 0f ? 0f : Math.Clamp(2f * radius / shortest, 0f, 1f);
        DrawRectangleRoundedLinesEx(inner, roundness, Math.Clamp((int)(c.CornerRadius / 2f), 4, 16), width, color);
    }

    private void PaintText(in UiDrawCommand c, Vector2 position)
    {
        var text = c.Text!;
        var size = _fonts.Measure(text, c.FontSize);
        var x = c.Align switch
        {
            TextAlign.Left => position.X,
            TextAlign.Right => position.X + c.Size.X - size.X,
            _ => position.X + ((c.Size.X - size.X) / 2f),
        };
        var y = position.Y + ((c.Size.Y - size.Y) / 2f);
        DrawOutlinedText(text, new Vector2(x, y), c.FontSize, c.Color, c.OutlineColor, c.OutlineWidth);
    }

    private static bool HasOutline(Color outline, float outlineWidth) => outlineWidth > 0.25f && outline.A > 0f;

    /// <summary>
    /// Text rendered at <paramref name="pixelSize"/>, drawn <paramref name="scale"/> times that size;
    /// a world label gives the largest size labels are drawn at.
    /// </summary>
    private void DrawOutlinedText(string text, Vector2 topLeft, float pixelSize, Color color, Color outline, float outlineWidth, float scale = 1f, float largest = 0f)
    {
        if (HasOutline(outline, outlineWidth))
        {
            OutlinedTextCache.Draw(_labels.Get(text, pixelSize, color, outline, outlineWidth, largest), topLeft, scale);
            return;
        }
        // Whole pixels keep the glyphs on the texel grid, which is what keeps them sharp.
        topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        var font = largest > 0f ? _fonts.Label(pixelSize, largest) : _fonts.Get(pixelSize);
        DrawTextEx(font, text, topLeft, pixelSize * scale, FontCache.Spacing(pixelSize) * scale, color.ToRaylib());
    }

    private void DrawDebugOverlay()
    {
        var f = Frame;
        var lines = new[]
        {
            $"{GetFPS()} fps  {GetFrameTime() * 1000f:0.0} ms",
            $"draw calls {Stats.DrawCalls} (spheres {Stats.SphereDrawCalls})",
            $"instances {Stats.Instances} ({Stats.Culled} out of view)  shadows {Stats.Shadows}  particles {Stats.Particles}",
            $"ui {Stats.UiCommands}  quality {QualitySettings.Names[Quality.Level]}",
            $"gather {Stats.CollectMs:0.00} ms  shadows {Stats.ShadowMs:0.00} ms",
        };
        var size = MathF.Max(12f, f.Height / 60f);
        var width = lines.Max(l => _fonts.Measure(l, size).X);
        DrawRectangle(f.X + 6, f.Y + 6, (int)width + 14, (int)((size + 4) * lines.Length) + 8, new Raylib_cs.Color(0, 0, 0, 150));
        for (var i = 0; i < lines.Length; i++)
        {
            DrawOutlinedText(lines[i], new Vector2(f.X + 12, f.Y + 10 + (i * (size + 4))), size, new Color(1f, 1f, 0.6f), Color.Black, 0f);
        }
    }
}
