using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// The camera's view and lens as matrices (row vectors, GL clip space), and where a world point
/// lands in a frame: the math the renderer draws with, so that code without a window can tell
/// what is on the screen.
/// </summary>
public static class CameraMath
{
    /// <summary>A right-handed GL projection (depth -1..1), in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        var f = Focal(fovYDegrees);
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), -1f,
            0f, 0f, 2f * far * near / (near - far), 0f);
    }

    /// <summary>
    /// The view of a camera in the left-handed world, for GL's right-handed eye space: look along
    /// +Z left-handed, then flip Z, which keeps +X on the right of the screen (and mirrors the winding).
    /// </summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 forward, Vector3 up) =>
        Matrix4x4.CreateLookAtLeftHanded(eye, eye + forward, up) * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>One over the tangent of half the vertical field of view: the lens's focal length in half frame heights.</summary>
    public static float Focal(float fovYDegrees) => 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);

    /// <summary>
    /// Where <paramref name="world"/> lands in a <paramref name="width"/> x <paramref name="height"/>
    /// frame seen through <paramref name="camera"/>, in pixels from the frame's top-left (y down),
    /// with its distance along the view; null behind the camera.
    /// </summary>
    public static (Vector2 Pixel, float Depth)? ToFrame(Camera camera, Vector3 world, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = camera.Transform;
        var viewProjection = View(t.Position, t.Forward, t.Up) * Perspective(camera.FieldOfView, width / (float)Math.Max(1, height), camera.NearClip, camera.FarClip);
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 0.01f)
        {
            return null;
        }
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return (new Vector2(((ndc.X * 0.5f) + 0.5f) * width, (0.5f - (ndc.Y * 0.5f)) * height), clip.W);
    }

    /// <summary>Pixels that one world unit spans at <paramref name="depth"/> along the view, in a frame <paramref name="height"/> pixels tall.</summary>
    public static float PixelsPerUnit(Camera camera, float depth, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return Focal(camera.FieldOfView) / depth * height * 0.5f;
    }
}
