using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// The rectangle of an overlay object, laid out against its parent's rectangle: anchors (fractions
/// of the parent), a pivot (fraction of its own rectangle), an anchored position and a size delta,
/// in reference units (the canvas is 1080 x 1920). The object's <see cref="Transform"/> holds the
/// pivot's position relative to the parent's pivot, so tweens of the transform move the rectangle;
/// under a canvas, world positions are frame pixels from the bottom-left, y up, like the pointer.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _alpha = 1f;

    // The anchor reference point the local position was last measured from, and against which parent:
    // when the parent's rectangle changes, the local position follows so the anchored position stays.
    private Vector2 _reference;
    private Transform? _referenceParent;
    private bool _referenceKnown;

    /// <summary>Lower-left anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(ref _anchorMax, value);
    }

    /// <summary>The point of this rectangle that the anchored position places, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(ref _pivot, value);
    }

    /// <summary>Size beyond the anchors' span: the whole size when both anchors are the same point.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeLayout(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' point at the pivot fraction).</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncReference();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - _reference;
        }
        set
        {
            SyncReference();
            var z = Transform.LocalPosition.Z;
            Transform.LocalPosition = new Vector3(_reference + value, z);
        }
    }

    /// <summary>Opacity of this rectangle and everything under it, 0 to 1. A rectangle faded out completely takes no clicks.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : _alpha;
    }

    /// <summary>The size in reference units: the anchors' span of the parent plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            if (GetComponent<Canvas>() is not null)
            {
                return Canvas.ReferenceSize;
            }
            var parent = ParentRect;
            var parentSize = parent?.Size ?? Vector2.Zero;
            return ((_anchorMax - _anchorMin) * parentSize) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot: (x, y) is the lower-left corner.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var size = Size;
            return (-_pivot * size, size);
        }
    }

    /// <summary>The parent's rectangle, or none for a canvas or an object not under one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Both anchors on one point of the parent, with a fixed size.</summary>
    public RectTransform Anchor(Vector2 anchor, Vector2 size, Vector2 position)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>True when a point in world units (frame pixels, y up, under a canvas) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var toLocal))
        {
            // Scaled to nothing: it covers no point.
            return false;
        }
        var local = Vector3.Transform(new Vector3(point, 0f), toLocal);
        var (min, size) = LocalRect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    /// <summary>The centre in world units.</summary>
    public Vector2 WorldCentre
    {
        get
        {
            var (min, size) = LocalRect;
            return Project(min + (size / 2f), Transform.LocalToWorld);
        }
    }

    /// <summary>The four corners in world units: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var (min, size) = LocalRect;
        var m = Transform.LocalToWorld;
        return
        [
            Project(min, m),
            Project(new Vector2(min.X, min.Y + size.Y), m),
            Project(min + size, m),
            Project(new Vector2(min.X + size.X, min.Y), m),
        ];
    }

    /// <summary>Brings the local position up to date with the parent's rectangle; the layout pass calls this top-down.</summary>
    internal void SyncReference()
    {
        var parent = Transform.Parent;
        var reference = ComputeReference();
        if (!_referenceKnown || parent != _referenceParent)
        {
            // New parent (or first look): the world pose was kept, so the anchored position is what it now measures.
            _referenceKnown = true;
            _referenceParent = parent;
            _reference = reference;
            return;
        }
        if (reference != _reference)
        {
            var delta = reference - _reference;
            _reference = reference;
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(p.X + delta.X, p.Y + delta.Y, p.Z);
        }
    }

    private Vector2 ComputeReference()
    {
        var parent = ParentRect;
        if (parent is null || GetComponent<Canvas>() is not null)
        {
            return Vector2.Zero;
        }
        var (parentMin, parentSize) = parent.LocalRect;
        var lo = parentMin + (_anchorMin * parentSize);
        var hi = parentMin + (_anchorMax * parentSize);
        return Vector2.Lerp(lo, hi, _pivot);
    }

    private void ChangeLayout(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "Layout values must be finite.");
        }
        // Measure the anchored position before the change, so the change keeps it (and moves the rectangle).
        SyncReference();
        field = value;
        SyncReference();
    }

    private static Vector2 Project(Vector2 local, Matrix4x4 m)
    {
        var w = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(w.X, w.Y);
    }
}
