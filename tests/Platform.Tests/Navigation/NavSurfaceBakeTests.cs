using System.Numerics;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Platform.Tests.Navigation;

public class NavSurfaceBakeTests
{
    private static NavSurface BakeCourse()
    {
        NavSurface surface = null!;
        _ = new HeadlessHost(s => surface = NavFixture.Course(s));
        surface.BuildNavMesh();
        return surface;
    }

    [Theory]
    [InlineData(0f, 75f, true)]          // open ground
    [InlineData(0f, 0.1f, true)]         // the course's first row
    [InlineData(0f, 149.9f, true)]       // last row before the gap
    [InlineData(0f, 150.1f, false)]      // the gap
    [InlineData(0f, 152f, false)]
    [InlineData(0f, 153.9f, false)]
    [InlineData(0f, 154.1f, true)]       // first row after it
    [InlineData(-2.5f, 60f, false)]      // inside wall A
    [InlineData(-2.5f, 60.6f, false)]    // within the agent radius of its far face
    [InlineData(-2.5f, 59.4f, false)]    // and of its near face
    [InlineData(-2.5f, 60.9f, true)]     // just beyond the radius
    [InlineData(0.1f, 60f, false)]       // beside its open end, within the radius
    [InlineData(0.4f, 60f, true)]        // the passage beside wall A
    [InlineData(2.5f, 60f, true)]
    [InlineData(2.5f, 200f, false)]      // inside wall B
    [InlineData(-0.1f, 200f, false)]
    [InlineData(-0.4f, 200f, true)]      // the passage beside wall B
    [InlineData(5.5f, 75f, false)]       // off the side
    public void The_course_bakes_ground_as_walkable_and_leaves_out_the_gap_and_the_carved_walls(float x, float z, bool walkable)
    {
        var surface = BakeCourse();
        Assert.Equal(walkable, surface.IsWalkable(new Vector3(x, 0f, z)));
        if (walkable)
        {
            Assert.Equal(0f, surface.NearestPoint(new Vector3(x, 5f, z))!.Value.Y, 4);
        }
    }

    [Fact]
    public void The_gap_splits_the_course_into_two_regions_and_the_walls_do_not()
    {
        var grid = BakeCourse().Grid!;
        Assert.Equal(40, grid.Width);
        Assert.Equal(1200, grid.Depth);
        Assert.Equal(2, grid.RegionCount);
        var before = grid.RegionOf(grid.IndexAt(0f, 10f));
        Assert.Equal(before, grid.RegionOf(grid.IndexAt(-2.5f, 100f)));
        Assert.Equal(before, grid.RegionOf(grid.IndexAt(4f, 149.9f)));
        var after = grid.RegionOf(grid.IndexAt(0f, 160f));
        Assert.NotEqual(before, after);
        Assert.Equal(after, grid.RegionOf(grid.IndexAt(-2.5f, 290f)));
    }

    [Theory]
    [InlineData("raised box", 0.2f)]
    [InlineData("sphere", 1.5f)]
    [InlineData("ramp", 0.5f)]
    public void Heights_come_from_the_tops_of_walkable_colliders(string shape, float expected)
    {
        NavSurface surface = null!;
        _ = new HeadlessHost(s =>
        {
            NavFixture.Ground(s, 10f, 10f);
            surface = NavFixture.Surface(s);
            var go = s.CreateObject(shape);
            go.Layer = NavFixture.GroundLayer;
            switch (shape)
            {
                case "raised box":
                    go.Transform.Position = new Vector3(0f, 0.1f, 0f);
                    go.AddComponent(new BoxCollider { Size = new Vector3(2f, 0.2f, 2f) });
                    break;
                case "sphere":
                    go.Transform.Position = new Vector3(0f, 0.5f, 0f);
                    go.AddComponent(new SphereCollider { Radius = 1f });
                    break;
                default:
                    // A slab 0.2 thick tilted by 10 degrees about X, whose middle stands at 0.4: its top there is 0.4 + 0.1 / cos 10.
                    go.Transform.Position = new Vector3(0f, 0.4f, 0f);
                    go.Transform.EulerAngles = new Vector3(-10f, 0f, 0f);
                    go.AddComponent(new BoxCollider { Size = new Vector3(2f, 0.2f, 4f) });
                    expected = 0.4f + (0.1f / MathF.Cos(10f * MathF.PI / 180f));
                    break;
            }
        });
        surface.BuildNavMesh();
        var grid = surface.Grid!;
        // Sample at a cell centre next to the middle, where the top is known exactly.
        var i = grid.IndexAt(0.01f, 0.01f);
        var c = grid.CellCenter(i);
        var top = grid.HeightOf(i);
        if (shape == "ramp")
        {
            // The tilted top rises along +Z by tan 10 per unit.
            expected += c.Y * MathF.Tan(10f * MathF.PI / 180f);
        }
        else if (shape == "sphere")
        {
            expected = 0.5f + MathF.Sqrt(1f - (c.X * c.X) - (c.Y * c.Y));
        }
        Assert.Equal(expected, top, 3);
        Assert.Equal(0f, grid.HeightOf(grid.IndexAt(4f, 4f)), 4);
    }

    [Theory]
    [InlineData("solid static", true)]
    [InlineData("trigger", false)]
    [InlineData("with a body", false)]
    [InlineData("under a body", false)]
    [InlineData("inactive", false)]
    [InlineData("disabled collider", false)]
    [InlineData("an agent", false)]
    [InlineData("low kerb", false)]
    [InlineData("overhead", false)]
    public void Only_solid_static_obstacles_in_the_walking_band_are_carved(string kind, bool carved)
    {
        NavSurface surface = null!;
        _ = new HeadlessHost(s =>
        {
            NavFixture.Ground(s, 10f, 10f);
            surface = NavFixture.Surface(s);
            var parent = s.CreateObject("parent");
            var go = s.CreateObject("obstacle", kind == "under a body" ? parent.Transform : null);
            go.Transform.Position = new Vector3(0f, kind switch { "low kerb" => 0.1f, "overhead" => 3f, _ => 0.5f }, 0f);
            var box = go.AddComponent(new BoxCollider { Size = new Vector3(1f, kind == "low kerb" ? 0.2f : 1f, 1f) });
            switch (kind)
            {
                case "trigger":
                    box.IsTrigger = true;
                    break;
                case "with a body":
                    go.AddComponent(new Rigidbody { IsKinematic = true });
                    break;
                case "under a body":
                    parent.AddComponent(new Rigidbody());
                    break;
                case "inactive":
                    go.SetActive(false);
                    break;
                case "disabled collider":
                    box.Enabled = false;
                    break;
                case "an agent":
                    go.AddComponent(new NavAgent());
                    break;
            }
        });
        surface.BuildNavMesh();
        Assert.Equal(!carved, surface.IsWalkable(Vector3.Zero));
        // The radius reaches past the box's face (0.5) to 0.75, and not beyond.
        Assert.Equal(!carved, surface.IsWalkable(new Vector3(0.6f, 0f, 0f)));
        Assert.True(surface.IsWalkable(new Vector3(0.9f, 0f, 0f)));
    }

    /// <summary>Ground with a platform 1 high at z 4 to 8 on the walkable layer, and optionally a ramp up to it from z = 0.</summary>
    internal static void Platform(Scene scene, bool ramp)
    {
        NavFixture.Ground(scene, 20f, 20f);
        CourseLab.AddBox(scene, null, "Platform", new Vector3(0f, 0.5f, 6f), new Vector3(4f, 1f, 4f), NavFixture.GroundLayer);
        if (ramp)
        {
            // A slab whose top runs from (z 0, y 0) to (z 4, y 1).
            var angle = MathF.Atan2(1f, 4f);
            var normal = new Vector3(0f, MathF.Cos(angle), -MathF.Sin(angle));
            var box = CourseLab.AddBox(scene, null, "Ramp", new Vector3(0f, 0.5f, 2f) - (normal * 0.05f), new Vector3(2f, 0.1f, MathF.Sqrt(17f)), NavFixture.GroundLayer);
            box.Transform.EulerAngles = new Vector3(-angle * 180f / MathF.PI, 0f, 0f);
        }
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    public void A_raised_walkable_block_is_walked_on_and_is_a_wall_to_the_ground_beside_it(bool ramp, int regions)
    {
        NavSurface surface = null!;
        _ = new HeadlessHost(s =>
        {
            Platform(s, ramp);
            surface = NavFixture.Surface(s);
        });
        surface.BuildNavMesh();
        var grid = surface.Grid!;
        Assert.Equal(regions, grid.RegionCount);
        Assert.Equal(1f, surface.NearestPoint(new Vector3(0f, 0f, 6f))!.Value.Y, 4);
        // Its sides stand in the way of the ground around it, by the agent radius; its own edge is walkable.
        Assert.False(surface.IsWalkable(new Vector3(2.1f, 0f, 6f)));
        Assert.True(surface.IsWalkable(new Vector3(2.4f, 0f, 6f)));
        Assert.True(surface.IsWalkable(new Vector3(1.9f, 0f, 6f)));
        Assert.False(surface.IsWalkable(new Vector3(-1.5f, 0f, 8.1f)));
        Assert.True(surface.IsWalkable(new Vector3(-1.5f, 0f, 8.4f)));
        if (ramp)
        {
            // Up the ramp: gently rising, and joined to the platform where they meet.
            Assert.Equal(0.5f, surface.NearestPoint(new Vector3(0f, 0f, 2f))!.Value.Y, 1);
            Assert.True(surface.IsLineClear(new Vector3(0f, 0f, 0.5f), new Vector3(0f, 0f, 7f)));
        }
        else
        {
            Assert.False(surface.IsLineClear(new Vector3(0f, 0f, 2f), new Vector3(0f, 0f, 6f)));
        }
    }

    [Fact]
    public void A_rebuild_sees_the_scene_as_it_is_now()
    {
        NavSurface surface = null!;
        var host = new HeadlessHost(s => surface = NavFixture.Course(s));
        surface.BuildNavMesh();
        var first = surface.Version;
        Assert.False(surface.IsWalkable(new Vector3(-2.5f, 0f, 60f)));
        host.Scene.FindObject("Wall A")!.SetActive(false);
        Assert.False(surface.IsWalkable(new Vector3(-2.5f, 0f, 60f)));
        surface.BuildNavMesh();
        Assert.True(surface.IsWalkable(new Vector3(-2.5f, 0f, 60f)));
        Assert.True(surface.Version > first);
    }

    [Fact]
    public void A_scene_without_walkable_colliders_bakes_an_empty_grid()
    {
        NavSurface surface = null!;
        _ = new HeadlessHost(s => surface = NavFixture.Surface(s));
        surface.BuildNavMesh();
        Assert.Equal(0, surface.Grid!.WalkableCount);
        Assert.Null(surface.NearestPoint(Vector3.Zero));
    }
}
