namespace OrbLegion.Platform.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_shared_material_recoloured_at_run_time_recolours_every_renderer_that_uses_it()
    {
        var shared = new Material("Shared", Color.Red);
        var other = new Material("Other", Color.Green);
        var host = new HeadlessHost(s =>
        {
            for (var i = 0; i < 3; i++)
            {
                var r = s.CreateObject($"b{i}").AddComponent<MeshRenderer>();
                r.Mesh = PrimitiveMesh.Sphere;
                r.SharedMaterial = i < 2 ? shared : other;
            }
        });
        host.Advance();
        shared.Color = Color.Blue;
        var frame = new RenderFrame();
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Equal([Color.Blue, Color.Blue, Color.Green], frame.Opaque[0].Colors.ToArray());
    }

    [Fact]
    public void Reading_a_renderers_own_material_copies_it_so_a_colour_written_through_it_stays_on_that_renderer()
    {
        var shared = new Material("Shared", Color.Red);
        MeshRenderer a = null!, b = null!;
        new HeadlessHost(s =>
        {
            a = s.CreateObject("a").AddComponent(new MeshRenderer { SharedMaterial = shared });
            b = s.CreateObject("b").AddComponent(new MeshRenderer { SharedMaterial = shared });
        }).Advance();

        var own = a.Material;
        own.Color = Color.White;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);          // copied once, not on every read
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);

        a.SharedMaterial = shared;             // assigning shares again
        Assert.Same(shared, a.DrawnMaterial);
    }

    [Fact]
    public void A_renderer_without_a_material_draws_white_and_gets_its_own_copy_on_reading()
    {
        MeshRenderer r = null!;
        new HeadlessHost(s => r = s.CreateObject("a").AddComponent<MeshRenderer>()).Advance();
        Assert.Equal(Color.White, r.DrawnMaterial.Color);
        r.Material.Color = Color.Red;
        var fresh = new MeshRenderer();
        Assert.Equal(Color.White, fresh.DrawnMaterial.Color);
    }
}
