using System.Numerics;

namespace OrbLegion.Platform.Tests.Loop;

public class PhaseOrderTests
{
    public enum FirstUse
    {
        /// <summary>A tween starts while the scene is built, before the overlay's hooks run.</summary>
        TweenWhileBuilding,
        /// <summary>The overlay comes first; the first tween starts in a later frame.</summary>
        AnimatorAtLoad,
    }

    private static (HeadlessHost Host, Func<RectTransform> Panel) Build(FirstUse first)
    {
        RectTransform panel = null!;
        var host = new HeadlessHost(s =>
        {
            if (first == FirstUse.TweenWhileBuilding)
            {
                s.CreateObject("early").Transform.MoveXTo(1f, 0.1f);
            }
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            panel = UiBuilder.CreateRect(canvas.Transform, "Panel", new Vector2(0.5f, 0.5f), new Vector2(200f, 200f));
            var animator = panel.GameObject.AddComponent(new Animator { DefaultState = "Shown" });
            animator.AddState("Shown", new AnimationClip("Shown").Add("", UiProperty.PositionY, (0f, 40f)));
        });
        return (host, () => panel);
    }

    // An enabled animator owns what it animates: a tween of the same property loses to it every
    // frame, whichever of the two the scene happened to use first, before and after a reload.
    [Theory]
    [InlineData(FirstUse.TweenWhileBuilding)]
    [InlineData(FirstUse.AnimatorAtLoad)]
    public void An_animator_and_a_tween_on_one_rect_resolve_the_same_way_whichever_came_first(FirstUse first)
    {
        var (host, panel) = Build(first);
        for (var load = 0; load < 2; load++)
        {
            host.Advance();
            var tween = panel().AnchoredMoveTo(new Vector2(0f, 900f), 0.5f);
            host.Advance(10);
            Assert.True(tween.IsPlaying);
            Assert.Equal(40f, panel().AnchoredPosition.Y);

            panel().GameObject.GetComponent<Animator>()!.Enabled = false;
            host.Advance(40);
            Assert.Equal(900f, panel().AnchoredPosition.Y);
            host.Scene.RequestReload();
            host.Advance();
        }
        Assert.Equal(3, host.Scene.LoadCount);
    }

    [Theory]
    [InlineData(typeof(PhysicsWorld))]
    [InlineData(typeof(UiSystem))]
    [InlineData(typeof(NavigationSystem))]
    [InlineData(typeof(TweenRunner))]
    [InlineData(typeof(RenderRegistry))]
    [InlineData(typeof(AudioSystem))]
    [InlineData(typeof(CameraDirector))]
    public void Every_engine_service_exists_from_the_load_of_an_empty_scene_and_again_after_a_reload(Type service)
    {
        var host = new HeadlessHost(_ => { });
        var find = typeof(Scene).GetMethod(nameof(Scene.FindService))!.MakeGenericMethod(service);
        var atLoad = find.Invoke(host.Scene, null);
        Assert.NotNull(atLoad);

        host.Scene.RequestReload();
        host.Advance();
        var afterReload = find.Invoke(host.Scene, null);
        Assert.NotNull(afterReload);
        Assert.NotSame(atLoad, afterReload);
    }

    [Fact]
    public void A_service_of_the_game_is_made_on_first_use_and_dropped_with_the_scene()
    {
        var host = new HeadlessHost(_ => { });
        Assert.Null(host.Scene.FindService<Tally>());
        var tally = host.Scene.GetService<Tally>();
        Assert.Same(tally, host.Scene.GetService<Tally>());
        host.Scene.RequestReload();
        host.Advance();
        Assert.Null(host.Scene.FindService<Tally>());
    }

    // Every row of the frame's table has work here: a body resting on a box, an agent-free
    // navigation pass, a long tween, a looping animator, a canvas, a virtual camera.
    [Fact]
    public void A_frame_with_every_engine_service_busy_allocates_nothing()
    {
        var host = new HeadlessHost(s =>
        {
            var ground = s.CreateObject("ground");
            ground.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);
            var ball = s.CreateObject("ball");
            ball.Transform.Position = new Vector3(0f, 1f, 0f);
            ball.AddComponent<SphereCollider>();
            ball.AddComponent<Rigidbody>();
            s.CreateObject("mover").Transform.MoveXTo(1000f, 1000f);
            var canvas = UiBuilder.CreateCanvas(s, "Canvas");
            var icon = UiBuilder.CreateRect(canvas.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(100f, 100f));
            UiBuilder.AddImage(icon, Color.Red);
            var animator = icon.GameObject.AddComponent(new Animator { DefaultState = "Spin" });
            animator.AddState("Spin", new AnimationClip("Spin") { Loop = true }.Add("", UiProperty.Rotation, KeyBlend.Linear, (0f, 0f), (1f, 360f)));
            var main = s.CreateObject("main");
            main.Tag = Camera.MainTag;
            main.AddComponent<Camera>();
            s.CreateObject("follow").AddComponent(new VirtualCamera { Follow = ball.Transform });
        });
        host.Advance(120);
        var (allocated, _) = Allocations.Steady(() => host.Advance(120));
        Assert.Equal(0, allocated);
    }

    private sealed class Tally : SceneService
    {
    }
}
