using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>Where a rectangle lands in the frame: top-left corner and size in frame pixels (y down), a clockwise turn, and reference units to pixels.</summary>
internal readonly record struct UiPlacement(Vector2 TopLeft, Vector2 Size, float Rotation, float PixelsPerUnit)
{
    /// <summary>Measures a rectangle whose world units are frame pixels from the bottom-left, y up.</summary>
    public static UiPlacement Of(RectTransform rect, int frameHeight)
    {
        var (min, size) = rect.LocalRect;
        var m = rect.Transform.LocalToWorld;
        var centreLocal = min + (size / 2f);
        var centre = Vector3.Transform(new Vector3(centreLocal, 0f), m);
        var axisX = Vector3.TransformNormal(Vector3.UnitX, m);
        var axisY = Vector3.TransformNormal(Vector3.UnitY, m);
        var scaleX = new Vector2(axisX.X, axisX.Y).Length();
        var scaleY = new Vector2(axisY.X, axisY.Y).Length();
        var pixelSize = new Vector2(size.X * scaleX, size.Y * scaleY);
        // y up turns counter-clockwise for a positive angle; on a y-down screen that is clockwise negative.
        var rotation = scaleX > 0f ? -MathF.Atan2(axisX.Y, axisX.X) * 180f / MathF.PI : 0f;
        if (MathF.Abs(rotation) < 1e-4f)
        {
            rotation = 0f;
        }
        var centreDown = new Vector2(centre.X, frameHeight - centre.Y);
        return new UiPlacement(centreDown - (pixelSize / 2f), pixelSize, rotation, MathF.Sqrt(scaleX * scaleY));
    }
}
