using System.Numerics;

namespace OrbLegion.Platform.Tests.Rendering;

public class ParticleSystemTests
{
    private static (HeadlessHost Host, ParticleSystem Outer, ParticleSystem Inner) Build()
    {
        ParticleSystem outer = null!, inner = null!;
        var host = new HeadlessHost(s =>
        {
            var ball = s.CreateObject("Ball");
            ball.Transform.Position = new Vector3(2f, 1f, 3f);
            outer = s.CreateObject("Burst", ball.Transform).AddComponent(new ParticleSystem { BurstCount = 20, Lifetime = 0.5f, Speed = 4f });
            inner = s.CreateObject("Sparks", outer.Transform).AddComponent(new ParticleSystem { BurstCount = 5, Lifetime = 0.5f });
        });
        host.Advance();
        return (host, outer, inner);
    }

    [Fact]
    public void Play_bursts_in_the_start_colour_with_its_children_and_the_burst_dies_after_its_lifetime()
    {
        var (host, outer, inner) = Build();
        outer.StartColor = Color.Red;
        inner.StartColor = Color.Blue;
        outer.Play();
        Assert.Equal(20, outer.Particles.Count);
        Assert.Equal(5, inner.Particles.Count);
        Assert.All(outer.Particles, p => Assert.Equal(Color.Red, p.Color));
        Assert.All(inner.Particles, p => Assert.Equal(Color.Blue, p.Color));

        host.AdvanceSeconds(0.2);
        var frame = new RenderFrame();
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Equal(25, frame.Particles.Count);
        Assert.True(outer.IsPlaying);

        host.AdvanceSeconds(0.4);
        Assert.False(outer.IsPlaying);
        Assert.False(inner.IsPlaying);
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Equal(0, frame.Particles.Count);
    }

    [Fact]
    public void Particles_fly_out_and_fall_in_world_space_even_when_the_object_moves_on()
    {
        var (host, outer, _) = Build();
        outer.Play(withChildren: false);
        var origin = outer.Transform.Position;
        outer.Transform.Parent!.Position = new Vector3(50f, 0f, 0f);
        host.AdvanceSeconds(0.1);
        Assert.All(outer.Particles, p => Assert.InRange(Vector3.Distance(p.Position, origin), 0.05f, 1f));
        var early = outer.Particles.Average(p => p.Velocity.Y);
        host.AdvanceSeconds(0.2);
        Assert.True(outer.Particles.Average(p => p.Velocity.Y) < early - 1.5f);
    }

    [Fact]
    public void Playing_without_children_leaves_them_still()
    {
        var (_, outer, inner) = Build();
        outer.Play(false);
        Assert.False(inner.IsPlaying);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_burst_whose_object_is_deactivated_or_system_disabled_holds_still_unseen_and_goes_on_when_back(bool deactivateObject)
    {
        var (host, outer, inner) = Build();
        outer.Play();
        host.AdvanceSeconds(0.1);
        var held = outer.Particles.ToArray();
        void Show(bool on)
        {
            if (deactivateObject)
            {
                outer.GameObject.SetActive(on);
            }
            else
            {
                outer.Enabled = on;
            }
        }

        Show(false);
        host.AdvanceSeconds(1.0);
        Assert.Equal(held, outer.Particles.ToArray());
        var frame = new RenderFrame();
        frame.Collect(host.Scene, new QualitySettings());
        // The child system goes dark with its object; a disabled component alone leaves it drawn.
        Assert.Equal(deactivateObject ? 0 : inner.Particles.Count, frame.Particles.Count);

        Show(true);
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Equal(held.Length + inner.Particles.Count, frame.Particles.Count);
        host.AdvanceSeconds(0.1);
        Assert.NotEqual(held[0].Position, outer.Particles[0].Position);
        host.AdvanceSeconds(0.5);
        Assert.False(outer.IsPlaying);
    }

    [Fact]
    public void A_burst_played_while_its_object_is_inactive_waits_until_it_is_active()
    {
        var (host, outer, _) = Build();
        outer.GameObject.SetActive(false);
        outer.Play(withChildren: false);
        host.AdvanceSeconds(1.0);
        Assert.Equal(20, outer.Particles.Count);
        outer.GameObject.SetActive(true);
        var frame = new RenderFrame();
        frame.Collect(host.Scene, new QualitySettings());
        Assert.Equal(20, frame.Particles.Count);
        host.AdvanceSeconds(0.6);
        Assert.False(outer.IsPlaying);
    }
}
