using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Sim.Human;

/// <summary>
/// What the screen shows this frame: the main camera's view and projection as the window draws
/// them (its field of view over the portrait frame, GL's clip space), so a tool can ask whether a
/// point or a box lands inside the frame, and how many pixels it covers there.
/// </summary>
public readonly struct ScreenSight
{
    private readonly Matrix4x4 _viewProjection;

    /// <summary>One over the tangent of half the vertical field of view.</summary>
    private readonly float _focal;

    private ScreenSight(Matrix4x4 viewProjection, float focal, float width, float height, Vector3 eye)
    {
        _viewProjection = viewProjection;
        _focal = focal;
        Width = width;
        Height = height;
        Eye = eye;
    }

    public float Width { get; }

    public float Height { get; }

    /// <summary>Where the camera stands.</summary>
    public Vector3 Eye { get; }

    /// <summary>The sight through the scene's main camera onto a frame of <paramref name="screen"/>'s size; null without a camera.</summary>
    public static ScreenSight? Of(Scene scene, Screen screen)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(screen);
        if (scene.GetService<CameraDirector>().MainCamera is not { } camera)
        {
            return null;
        }
        var t = camera.Transform;
        var width = Math.Max(1, screen.Width);
        var height = Math.Max(1, screen.Height);
        // As the renderer sets it up: a left-handed look along the camera's forward, Z flipped for GL,
        // then a right-handed perspective with depth -1..1 (row vectors).
        var view = Matrix4x4.CreateLookAtLeftHanded(t.Position, t.Position + t.Forward, t.Up) * Matrix4x4.CreateScale(1f, 1f, -1f);
        var f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        var (near, far) = (camera.NearClip, camera.FarClip);
        var projection = new Matrix4x4(
            f / (width / (float)height), 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
        return new ScreenSight(view * projection, f, width, height, t.Position);
    }

    /// <summary>
    /// Where <paramref name="world"/> lands on the screen, in the pointer's pixels (from the top
    /// left, y down), whether or not inside the frame; false when it lies behind the camera.
    /// </summary>
    public bool TryProject(Vector3 world, out Vector2 pixel)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), _viewProjection);
        if (clip.W <= 1e-4f)
        {
            pixel = default;
            return false;
        }
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        pixel = new Vector2((ndc.X + 1f) * 0.5f * Width, (1f - ndc.Y) * 0.5f * Height);
        return true;
    }

    /// <summary>Whether a pixel lies inside the frame.</summary>
    public bool Inside(Vector2 pixel) => pixel.X >= 0f && pixel.X <= Width && pixel.Y >= 0f && pixel.Y <= Height;

    /// <summary>
    /// Whether any part of the box from <paramref name="min"/> to <paramref name="max"/> shows
    /// inside the frame, at least <paramref name="minPixels"/> across there. The box is sampled on a
    /// grid no coarser than <paramref name="step"/> units, so a long strip that starts behind the
    /// camera still shows by its part in front.
    /// </summary>
    public bool Shows(Vector3 min, Vector3 max, float minPixels = 2f, float step = 2f)
    {
        var size = max - min;
        var nx = Math.Clamp((int)MathF.Ceiling(size.X / step), 1, 64);
        var ny = Math.Clamp((int)MathF.Ceiling(size.Y / step), 1, 64);
        var nz = Math.Clamp((int)MathF.Ceiling(size.Z / step), 1, 256);
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        var inside = false;
        for (var i = 0; i <= nx; i++)
        {
            for (var j = 0; j <= ny; j++)
            {
                for (var k = 0; k <= nz; k++)
                {
                    var p = min + (size * new Vector3((float)i / nx, (float)j / ny, (float)k / nz));
                    if (!TryProject(p, out var pixel))
                    {
                        continue;
                    }
                    if (Inside(pixel))
                    {
                        inside = true;
                        pixel = Vector2.Clamp(pixel, Vector2.Zero, new Vector2(Width, Height));
                        lo = Vector2.Min(lo, pixel);
                        hi = Vector2.Max(hi, pixel);
                    }
                }
            }
        }
        if (!inside)
        {
            return false;
        }
        var across = hi - lo;
        // A box seen edge-on from inside the frame still shows by its size in the other direction.
        return MathF.Max(across.X, across.Y) >= minPixels || ApparentSize(min, max) >= minPixels;
    }

    /// <summary>Whether a ball of <paramref name="radius"/> at <paramref name="centre"/> shows inside the frame, at least <paramref name="minPixels"/> across.</summary>
    public bool ShowsBall(Vector3 centre, float radius, float minPixels = 2f)
    {
        if (!TryProject(centre, out var pixel) || !Inside(pixel))
        {
            return false;
        }
        return ApparentSize(centre - new Vector3(radius), centre + new Vector3(radius)) >= minPixels;
    }

    /// <summary>Roughly how many pixels across a box of that size looks at its distance from the camera.</summary>
    private float ApparentSize(Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        var distance = MathF.Max(0.01f, Vector3.Distance(centre, Eye));
        var extent = (max - min).Length();
        return extent * _focal / (2f * distance) * Height;
    }
}
