using System.Numerics;
using OrbLegion.Platform.Raylib;

namespace OrbLegion.Platform.Tests.Rendering;

/// <summary>The left-handed world seen through GL's right-handed clip space.</summary>
public class ViewMathTests
{
    private static Vector3 Ndc(Transform camera, Vector3 world)
    {
        var view = GlMath.View(camera.Position, camera.Forward, camera.Up);
        var clip = Vector4.Transform(new Vector4(world, 1f), view * GlMath.Perspective(60f, 540f / 960f, 0.3f, 1000f));
        Assert.True(clip.W > 0f, "the point is behind the camera");
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    private static Transform CameraAt(Vector3 position, Vector3 euler)
    {
        Transform t = null!;
        new HeadlessHost(s => t = s.CreateObject("cam").Transform).Advance();
        t.Position = position;
        t.EulerAngles = euler;
        return t;
    }

    [Theory]
    // Looking along +Z: +X on the right, +Y up.
    [InlineData(0f, 0f, 3f, 0f, 10f, 1, 0)]
    [InlineData(0f, 0f, -3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 0f, 0f, 3f, 10f, 0, 1)]
    // Turned right by a yaw of +90, looking along +X: -Z is on the right.
    [InlineData(0f, 90f, 10f, 0f, -3f, 1, 0)]
    [InlineData(0f, 90f, 10f, 0f, 3f, -1, 0)]
    // Pitched down: a point straight below the view line is low on the screen.
    [InlineData(30f, 0f, 0f, -6f, 10f, 0, -1)]
    public void The_world_appears_as_the_left_handed_game_expects(float pitch, float yaw, float x, float y, float z, int side, int height)
    {
        var ndc = Ndc(CameraAt(Vector3.Zero, new Vector3(pitch, yaw, 0f)), new Vector3(x, y, z));
        Assert.Equal(side, Math.Sign(MathF.Round(ndc.X, 3)));
        Assert.Equal(height, Math.Sign(MathF.Round(ndc.Y, 3)));
    }

    [Fact]
    public void Depth_runs_from_the_near_plane_to_the_far_plane_in_gl_clip_range()
    {
        var camera = CameraAt(new Vector3(1f, 2f, 3f), Vector3.Zero);
        Assert.Equal(-1f, Ndc(camera, new Vector3(1f, 2f, 3.3f)).Z, 3);
        Assert.Equal(1f, Ndc(camera, new Vector3(1f, 2f, 1003f)).Z, 3);
        Assert.True(Ndc(camera, new Vector3(1f, 2f, 10f)).Z < Ndc(camera, new Vector3(1f, 2f, 20f)).Z);
    }

    [Fact]
    public void A_packed_instance_keeps_its_transform_and_carries_the_colour_in_the_bottom_row()
    {
        var world = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f) * Matrix4x4.CreateTranslation(4f, 5f, 6f);
        var packed = GlMath.PackInstance(world, new Color(0.1f, 0.2f, 0.3f, 0.4f));
        // Raylib's layout is the transpose; the shader reads the colour from row four and restores 0, 0, 0, 1.
        Assert.Equal(new Vector4(0.1f, 0.2f, 0.3f, 0.4f), new Vector4(packed.M41, packed.M42, packed.M43, packed.M44));
        var restored = Matrix4x4.Transpose(packed with { M41 = 0f, M42 = 0f, M43 = 0f, M44 = 1f });
        Assert.Equal(world, restored);
    }
}
