using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>Shortcuts for building an overlay in code: a canvas, then rectangles with images, texts, buttons and sliders under it.</summary>
public static class UiBuilder
{
    /// <summary>A root object with a canvas (and its rectangle).</summary>
    public static Canvas CreateCanvas(Scene scene, string name, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var go = scene.CreateObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A child rectangle, its anchors both at <paramref name="anchor"/> (fractions of the parent), of a fixed size.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        var rect = go.AddComponent<RectTransform>();
        return rect.Anchor(anchor, size, position);
    }

    /// <summary>A child rectangle that fills its parent, inset on every side.</summary>
    public static RectTransform CreateStretched(Transform parent, string name, float inset = 0f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = parent.GameObject.Scene.CreateObject(name, parent);
        return go.AddComponent<RectTransform>().Stretch(inset);
    }

    public static Image AddImage(RectTransform rect, Color color, Sprite? sprite = null, float cornerRadius = 0f)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var image = rect.GameObject.AddComponent(new Image { Color = color, Sprite = sprite, CornerRadius = cornerRadius });
        return image;
    }

    public static UiText AddText(RectTransform rect, string text, float fontSize, Color color, TextAlign align = TextAlign.Center, float outlineWidth = 0f, Color? outlineColor = null)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.GameObject.AddComponent(new UiText
        {
            Text = text,
            FontSize = fontSize,
            Color = color,
            Align = align,
            OutlineWidth = outlineWidth,
            OutlineColor = outlineColor ?? Color.Black,
        });
    }

    /// <summary>A button with a rounded image behind a centred label (no label when <paramref name="label"/> is empty).</summary>
    public static Button CreateButton(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, string label = "", float fontSize = 56f, Sprite? sprite = null)
    {
        var rect = CreateRect(parent, name, anchor, size, position);
        AddImage(rect, color, sprite, sprite is null ? Math.Min(size.X, size.Y) * 0.25f : 0f);
        var button = rect.GameObject.AddComponent<Button>();
        if (label.Length > 0)
        {
            var text = CreateStretched(rect.Transform, "Label", 8f);
            AddText(text, label, fontSize, Color.White, outlineWidth: 3f, outlineColor: new Color(0f, 0f, 0f, 0.45f));
        }
        return button;
    }

    /// <summary>
    /// A horizontal slider: a rounded track, a fill from the left inside it and a round handle,
    /// with the range 0 to 1 unless changed.
    /// </summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color track, Color fill, Color handle)
    {
        var rect = CreateRect(parent, name, anchor, size, position);
        AddImage(rect, track, cornerRadius: size.Y / 2f);
        var fillArea = CreateStretched(rect.Transform, "Fill Area", size.Y * 0.15f);
        var fillRect = CreateStretched(fillArea.Transform, "Fill");
        AddImage(fillRect, fill, cornerRadius: size.Y * 0.35f).RaycastTarget = false;
        var handleArea = CreateStretched(rect.Transform, "Handle Area");
        handleArea.SizeDelta = new Vector2(-size.Y, 0f);
        var handleRect = CreateRect(handleArea.Transform, "Handle", new Vector2(0f, 0.5f), new Vector2(size.Y * 1.3f, size.Y * 1.3f));
        handleRect.AnchorMin = new Vector2(0f, 0f);
        handleRect.AnchorMax = new Vector2(0f, 1f);
        handleRect.SizeDelta = new Vector2(size.Y * 1.3f, size.Y * 0.3f);
        AddImage(handleRect, handle, cornerRadius: size.Y * 0.65f);
        var slider = rect.GameObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        slider.Value = 0f;
        return slider;
    }
}
