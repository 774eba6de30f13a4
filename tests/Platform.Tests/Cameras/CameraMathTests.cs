using System.Numerics;

namespace OrbLegion.Platform.Tests.Cameras;

/// <summary>Where a world point lands in a frame, seen through a camera as the renderer draws it.</summary>
public class CameraMathTests
{
    private static Camera CameraAt(Vector3 position, Vector3 euler, float fieldOfView = 60f)
    {
        Camera camera = null!;
        new HeadlessHost(s => camera = s.CreateObject("cam").AddComponent(new Camera { FieldOfView = fieldOfView })).Advance();
        camera.Transform.Position = position;
        camera.Transform.EulerAngles = euler;
        return camera;
    }

    [Theory]
    // On the view line: the middle of the frame, at its distance.
    [InlineData(0f, 0f, 270f, 480f)]
    // At half the field of view above the view line: the top edge; below, the bottom edge.
    [InlineData(0f, 1f, 270f, 0f)]
    [InlineData(0f, -1f, 270f, 960f)]
    // Across, the frame's aspect narrows the half angle: the right edge, the left edge.
    [InlineData(0.5625f, 0f, 540f, 480f)]
    [InlineData(-0.5625f, 0f, 0f, 480f)]
    public void A_point_lands_where_the_lens_and_the_frame_put_it(float across, float up, float x, float y)
    {
        // Looking along +Z from the origin through a 90-degree lens, a point at depth 10 and
        // tangent t of the half angle sits 10 t off the view line.
        var camera = CameraAt(Vector3.Zero, Vector3.Zero, fieldOfView: 90f);
        var at = CameraMath.ToFrame(camera, new Vector3(across * 10f, up * 10f, 10f), 540, 960);
        Assert.NotNull(at);
        Assert.Equal(x, at.Value.Pixel.X, 2);
        Assert.Equal(y, at.Value.Pixel.Y, 2);
        Assert.Equal(10f, at.Value.Depth, 3);
    }

    [Fact]
    public void A_camera_looking_down_sees_the_ground_below_its_view_line_low_in_the_frame_and_nothing_behind_it()
    {
        var camera = CameraAt(new Vector3(0f, 10f, 0f), new Vector3(45f, 0f, 0f));
        // On the view line: 10 down and 10 ahead.
        var middle = CameraMath.ToFrame(camera, new Vector3(0f, 0f, 10f), 540, 960)!.Value.Pixel;
        Assert.Equal(270f, middle.X, 2);
        Assert.Equal(480f, middle.Y, 2);
        Assert.True(CameraMath.ToFrame(camera, new Vector3(0f, 0f, 5f), 540, 960)!.Value.Pixel.Y > 480f);
        Assert.Null(CameraMath.ToFrame(camera, new Vector3(0f, 20f, -10f), 540, 960));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_unit_at_a_depth_spans_the_pixels_its_two_ends_project_to(int width, int height)
    {
        var camera = CameraAt(Vector3.Zero, Vector3.Zero, fieldOfView: 62f);
        var low = CameraMath.ToFrame(camera, new Vector3(0f, -0.5f, 20f), width, height)!.Value;
        var high = CameraMath.ToFrame(camera, new Vector3(0f, 0.5f, 20f), width, height)!.Value;
        Assert.Equal(low.Pixel.Y - high.Pixel.Y, CameraMath.PixelsPerUnit(camera, 20f, height), 2);
    }
}
