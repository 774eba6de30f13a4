using System.Numerics;

namespace OrbLegion.Platform.Raylib;

/// <summary>The engine's values as raylib and GL take them: colours, instance matrices, the view and the projection.</summary>
internal static class GlMath
{
    public static Raylib_cs.Color ToRaylib(this Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// A world matrix (row vectors, as System.Numerics writes them) in raylib's layout, with the
    /// colour in the bottom row where the instanced shaders look for it.
    /// </summary>
    public static Matrix4x4 PackInstance(in Matrix4x4 world, Color color)
    {
        var m = Matrix4x4.Transpose(world);
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        return m;
    }

    /// <summary>A right-handed GL projection (depth -1..1), in row-vector form; the engine's, so that headless code sees what is drawn.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far) =>
        CameraMath.Perspective(fovYDegrees, aspect, near, far);

    /// <summary>The view of a camera in the left-handed world, for GL's right-handed eye space (see <see cref="CameraMath.View"/>).</summary>
    public static Matrix4x4 View(Vector3 eye, Vector3 forward, Vector3 up) => CameraMath.View(eye, forward, up);
}
