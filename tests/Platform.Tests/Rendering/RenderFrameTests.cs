using System.Numerics;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Platform.Tests.Rendering;

public class RenderFrameTests
{
    private static MeshRenderer Ball(Scene scene, Vector3 at, Material material, float diameter = 0.5f)
    {
        var go = scene.CreateObject("Ball");
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(diameter);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Sphere;
        r.SharedMaterial = material;
        return r;
    }

    private static (HeadlessHost Host, RenderFrame Frame) Collect(Action<Scene> build, Action<QualitySettings>? tune = null)
    {
        var host = new HeadlessHost(s => build(s));
        host.Advance();
        var quality = new QualitySettings();
        tune?.Invoke(quality);
        var frame = new RenderFrame();
        frame.Collect(host.Scene, quality);
        return (host, frame);
    }

    [Fact]
    public void A_thousand_balls_of_five_materials_make_one_sphere_batch_with_each_balls_colour()
    {
        var materials = CourseLab.BallMaterials();
        var (_, frame) = Collect(s =>
        {
            for (var i = 0; i < 1000; i++)
            {
                Ball(s, new Vector3(i % 10, 0.25f, i / 10), materials[i % 5]);
            }
        });
        var batch = Assert.Single(frame.Opaque);
        Assert.Equal(PrimitiveMesh.Sphere, batch.Mesh);
        Assert.Equal(1000, batch.Count);
        Assert.Equal(5, batch.MaterialCount);
        for (var i = 0; i < 1000; i++)
        {
            Assert.Equal(materials[i % 5].Color, batch.Colors[i]);
        }
    }

    [Fact]
    public void Surfaces_and_meshes_batch_apart_and_transparent_ones_sort_far_to_near()
    {
        var glass = new Material("Glass", new Color(1f, 1f, 1f, 0.5f), MaterialSurface.Transparent);
        var solid = new Material("Solid", Color.Red);
        var (_, frame) = Collect(s =>
        {
            CourseLab.AddCamera(s, Vector3.Zero, Vector3.UnitZ);
            Ball(s, new Vector3(0, 0, 3), glass);
            Ball(s, new Vector3(0, 0, 9), glass);
            Ball(s, new Vector3(0, 0, 5), glass);
            Ball(s, new Vector3(0, 0, 5), solid);
            var cube = s.CreateObject("Cube").AddComponent<MeshRenderer>();
            cube.SharedMaterial = solid;
        });
        Assert.Equal(2, frame.Opaque.Count);
        var transparent = Assert.Single(frame.Transparent);
        Assert.Equal([9f, 5f, 3f], transparent.Transforms.ToArray().Select(m => m.Translation.Z));
    }

    [Fact]
    public void A_renderer_leaves_the_frame_when_disabled_deactivated_or_destroyed()
    {
        var m = new Material("M", Color.Blue);
        MeshRenderer a = null!, b = null!, c = null!, d = null!;
        var host = new HeadlessHost(s =>
        {
            a = Ball(s, Vector3.Zero, m);
            b = Ball(s, Vector3.One, m);
            c = Ball(s, Vector3.UnitX, m);
            d = Ball(s, Vector3.UnitY, m);
        });
        host.Advance();
        a.Enabled = false;
        b.GameObject.SetActive(false);
        host.Scene.Destroy(c.GameObject);
        host.Advance();
        var frame = new RenderFrame();
        frame.Collect(host.Scene, new QualitySettings());
        var batch = Assert.Single(frame.Opaque);
        Assert.Equal(1, batch.Count);
        Assert.Equal(d.Transform.Position, batch.Transforms[0].Translation);

        b.GameObject.SetActive(true);
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Equal(2, frame.Opaque[0].Count);
    }

    [Fact]
    public void A_ball_resting_on_the_ground_casts_a_shadow_on_its_top_and_one_over_the_gap_casts_none()
    {
        var m = new Material("M", Color.Blue);
        var (_, frame) = Collect(s =>
        {
            CourseLab.BuildPaintedCourse(s);
            CourseLab.AddCamera(s, new Vector3(0, 5, 140), new Vector3(0, 0, 152));
            Ball(s, new Vector3(1f, 0.25f, 145f), m);
            Ball(s, new Vector3(0f, 0.25f, 152f), m);
        });
        var shadow = Assert.Single(frame.Shadows);
        // Under the ball, thrown a little along the light.
        var shift = new Vector2(shadow.Position.X - 1f, shadow.Position.Z - 145f);
        Assert.InRange(shift.Length(), 0.01f, 0.5f);
        Assert.True(Vector2.Dot(shift, new Vector2(frame.LightDirection.X, frame.LightDirection.Z)) > 0f);
        // Above the ground's top and its painted stripes, so it never fights them for depth.
        Assert.InRange(shadow.Position.Y, 0.005f, 0.05f);
        Assert.True(shadow.Diameter >= 0.5f);
    }

    [Theory]
    [InlineData(0.25f, true)]   // resting
    [InlineData(3.0f, true)]    // in the air: fainter, wider
    [InlineData(9.0f, false)]   // too high to leave a mark
    [InlineData(-0.5f, false)]  // under the surface
    public void A_shadow_fades_with_height_above_the_receiver(float y, bool expected)
    {
        var frame = new RenderFrame();
        frame.AddReceiver(new Vector3(-5, -1, -5), new Vector3(5, 0, 5));
        var shadow = frame.ShadowUnder(new Vector3(0, y, 0), 0.25f, 0.25f);
        Assert.Equal(expected, shadow is not null);
        if (shadow is { } s && y > 1f)
        {
            var resting = frame.ShadowUnder(new Vector3(0, 0.25f, 0), 0.25f, 0.25f)!.Value;
            Assert.True(s.Opacity < resting.Opacity);
            Assert.True(s.Diameter > resting.Diameter);
        }
    }

    [Theory]
    [InlineData(ShadowQuality.Disable, 100f, 0)]
    [InlineData(ShadowQuality.HardOnly, 100f, 2)]
    [InlineData(ShadowQuality.All, 20f, 1)]
    public void Shadow_settings_switch_shadows_off_and_cut_them_beyond_the_distance(ShadowQuality shadows, float distance, int expected)
    {
        var m = new Material("M", Color.Blue);
        var (_, frame) = Collect(s =>
        {
            CourseLab.BuildPaintedCourse(s);
            CourseLab.AddCamera(s, new Vector3(0, 5, 0), new Vector3(0, 0, 10));
            Ball(s, new Vector3(0f, 0.25f, 10f), m);
            Ball(s, new Vector3(0f, 0.25f, 60f), m);
        }, q =>
        {
            q.Shadows = shadows;
            q.ShadowDistance = distance;
        });
        Assert.Equal(expected, frame.Shadows.Count);
    }
    [Fact]
    public void Destroying_most_of_a_crowd_keeps_exactly_the_survivors_in_the_frame()
    {
        var m = new Material("M", Color.Blue);
        var balls = new List<MeshRenderer>();
        var host = new HeadlessHost(s =>
        {
            for (var i = 0; i < 200; i++)
            {
                balls.Add(Ball(s, new Vector3(i, 0f, 0f), m));
            }
        });
        host.Advance();
        // Every third survives: removals from the middle, the ends and in runs.
        for (var i = 0; i < balls.Count; i++)
        {
            if (i % 3 != 1)
            {
                host.Scene.Destroy(balls[i].GameObject);
            }
        }
        host.Advance();
        var frame = new RenderFrame();
        frame.Collect(host.Scene, new QualitySettings());
        var xs = frame.Opaque[0].Transforms.ToArray().Select(t => (int)t.Translation.X).Order();
        Assert.Equal(Enumerable.Range(0, 200).Where(i => i % 3 == 1), xs);
    }

    [Fact]
    public void World_texts_are_drawn_while_active_and_not_empty()
    {
        WorldText shown = null!, empty = null!, hidden = null!;
        var (host, frame) = Collect(s =>
        {
            shown = s.CreateObject("a").AddComponent(new WorldText { Text = "12" });
            empty = s.CreateObject("b").AddComponent(new WorldText());
            hidden = s.CreateObject("c").AddComponent(new WorldText { Text = "x" });
            hidden.GameObject.SetActive(false);
        });
        Assert.Equal([shown], frame.Texts);
        empty.Text = "3";
        hidden.GameObject.SetActive(true);
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Equal(3, frame.Texts.Count);
    }

    [Fact]
    public void World_texts_draw_in_the_order_they_became_active_so_one_shown_again_comes_last()
    {
        var texts = new List<WorldText>();
        var (host, frame) = Collect(s =>
        {
            for (var i = 0; i < 6; i++)
            {
                texts.Add(s.CreateObject($"t{i}").AddComponent(new WorldText { Text = $"{i}" }));
            }
        });
        texts[1].GameObject.SetActive(false);
        texts[3].GameObject.SetActive(false);
        texts[3].GameObject.SetActive(true);
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Equal(["0", "2", "4", "5", "3"], frame.Texts.Select(t => t.Text));
    }

    [Fact]
    public void Gathering_texts_and_particles_allocates_nothing_once_warm()
    {
        ParticleSystem burst = null!;
        var (host, frame) = Collect(s =>
        {
            for (var i = 0; i < 4; i++)
            {
                s.CreateObject($"t{i}").AddComponent(new WorldText { Text = $"{i}" });
            }
            burst = s.CreateObject("Burst").AddComponent(new ParticleSystem { BurstCount = 30, Lifetime = 10f });
            Ball(s, Vector3.Zero, new Material("Ball", Color.Red));
        });
        burst.Play();
        var quality = new QualitySettings();
        frame.Collect(host.Scene, quality);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            frame.Collect(host.Scene, quality);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(4, frame.Texts.Count);
        Assert.Equal(30, frame.Particles.Count);
    }

    [Fact]
    public void The_frame_sees_the_main_camera_come_go_and_give_way_to_a_tagged_one()
    {
        var (host, frame) = Collect(_ => { });
        Assert.Null(frame.Camera);
        var first = host.Scene.CreateObject("first").AddComponent<Camera>();
        host.Advance();
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Same(first, frame.Camera);

        var tagged = host.Scene.CreateObject("tagged");
        tagged.Tag = Camera.MainTag;
        var main = tagged.AddComponent<Camera>();
        host.Advance();
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Same(main, frame.Camera);

        tagged.SetActive(false);
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Same(first, frame.Camera);
        first.Enabled = false;
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Null(frame.Camera);
    }

    [Fact]
    public void A_camera_tagged_main_while_enabled_takes_over_and_gives_way_when_untagged()
    {
        var (host, frame) = Collect(_ => { });
        var first = host.Scene.CreateObject("first").AddComponent<Camera>();
        var second = host.Scene.CreateObject("second").AddComponent<Camera>();
        host.Advance();
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Same(first, frame.Camera);

        second.GameObject.Tag = Camera.MainTag;
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Same(second, frame.Camera);
        second.GameObject.Tag = "Untagged";
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Same(first, frame.Camera);
    }
}
