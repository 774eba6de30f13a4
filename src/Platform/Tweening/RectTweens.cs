using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>Tweens of overlay rectangles, in reference units; keyed by the rectangle's transform, so <c>StopTweens</c> stops them too.</summary>
public static class RectTweens
{
    /// <summary>Moves the rectangle's anchored position, relative to its anchors as layout changes.</summary>
    public static ValueTween<Vector2> AnchoredMoveTo(this RectTransform rect, Vector2 position, float duration) =>
        rect.Scene.GetService<TweenRunner>().To(rect.Transform, () => rect.AnchoredPosition, p => rect.AnchoredPosition = p, position, duration);

    /// <summary>Grows or shrinks the rectangle's size beyond its anchors.</summary>
    public static ValueTween<Vector2> SizeTo(this RectTransform rect, Vector2 sizeDelta, float duration) =>
        rect.Scene.GetService<TweenRunner>().To(rect.Transform, () => rect.SizeDelta, s => rect.SizeDelta = s, sizeDelta, duration);
}
