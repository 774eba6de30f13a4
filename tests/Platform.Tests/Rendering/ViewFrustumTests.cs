using System.Numerics;
using OrbLegion.Platform.Raylib;

namespace OrbLegion.Platform.Tests.Rendering;

/// <summary>Leaving out what cannot reach the screen, and nothing that can.</summary>
public class ViewFrustumTests
{
    // At the origin looking along +Z, as the renderer sets up a 540 x 960 frame.
    private static readonly ViewFrustum Frustum = new(
        GlMath.View(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY) * GlMath.Perspective(60f, 540f / 960f, 0.3f, 600f));

    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)]
    // Behind the camera, and behind it but reaching past the near plane.
    [InlineData(0f, 0f, -5f, 0.5f, false)]
    [InlineData(0f, 0f, -0.5f, 1f, true)]
    // Beside the view at 10 m (the half width there is 10 tan 30 x 540 / 960, about 3.25 m), and touching its edge.
    [InlineData(6f, 0f, 10f, 0.5f, false)]
    [InlineData(-6f, 0f, 10f, 0.5f, false)]
    [InlineData(3.5f, 0f, 10f, 0.5f, true)]
    [InlineData(0f, 8f, 10f, 0.5f, false)]
    [InlineData(0f, -6.2f, 10f, 0.5f, true)]
    // Past the far plane, and across it.
    [InlineData(0f, 0f, 610f, 5f, false)]
    [InlineData(0f, 0f, 603f, 5f, true)]
    public void A_sphere_shows_unless_it_is_wholly_outside_one_plane(float x, float y, float z, float radius, bool shows) =>
        Assert.Equal(shows, Frustum.MayShow(new Vector3(x, y, z), radius));

    [Fact]
    public void A_long_box_whose_centre_is_out_of_view_shows_while_its_end_reaches_in()
    {
        // A slab 20 m long along X, its centre 12 m to the right at 10 m ahead: its left end is in view.
        var slab = Matrix4x4.CreateScale(20f, 0.2f, 0.2f) * Matrix4x4.CreateTranslation(12f, 0f, 10f);
        Assert.True(Frustum.MayShow(slab));
        var further = Matrix4x4.CreateScale(20f, 0.2f, 0.2f) * Matrix4x4.CreateTranslation(25f, 0f, 10f);
        Assert.False(Frustum.MayShow(further));
        Assert.True(Frustum.MayShow(further, margin: 12f));
    }

    [Fact]
    public void A_matrix_that_is_not_a_number_never_shows()
    {
        var broken = Matrix4x4.CreateTranslation(float.NaN, 0f, 10f);
        Assert.False(Frustum.MayShow(broken));
    }
}
