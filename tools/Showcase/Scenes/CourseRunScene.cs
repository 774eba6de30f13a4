using System.Numerics;
using OrbLegion.Game.Content;
using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Showcase;

/// <summary>
/// The test course played with the real army: tap (mouse or Space) to start, hold to roll the balls
/// into one sphere and drag to steer it, let go to spread them out. Win in the water at the end,
/// fail in the collector or by losing every ball; R plays again.
/// </summary>
public sealed class CourseRunScene : IShowcaseScene
{
    private static readonly Color Ink = Color.FromBytes(40, 44, 90);

    public string Name => "Course run";

    public void Build(Scene scene)
    {
        var course = TestCourse.Build(scene, startAmount: 20);
        scene.CreateObject("UI Manager").AddComponent<UIManager>();

        // The tap-to-start panel: the leader hides it at the first touch.
        var start = UiBuilder.CreateCanvas(scene, "Tap To Start");
        start.GameObject.AddComponent<TapToStartPanel>();
        var hint = UiBuilder.CreateRect(start.Transform, "Hint", new Vector2(0.5f, 0f), new Vector2(1000f, 260f), new Vector2(0f, 420f));
        UiBuilder.AddImage(hint, new Color(1f, 1f, 1f, 0.82f), cornerRadius: 70f);
        var text = UiBuilder.CreateStretched(hint.Transform, "Text", 20f);
        UiBuilder.AddText(text, "Tap to start\nhold to roll, drag to steer", 64f, Ink);

        var banner = UiBuilder.CreateCanvas(scene, "Result", sortOrder: 1);
        var plate = UiBuilder.CreateRect(banner.Transform, "Plate", new Vector2(0.5f, 0.5f), new Vector2(860f, 300f), new Vector2(0f, 250f));
        UiBuilder.AddImage(plate, new Color(1f, 1f, 1f, 0.88f), cornerRadius: 80f);
        var result = UiBuilder.AddText(UiBuilder.CreateStretched(plate.Transform, "Text", 20f), "", 80f, Ink);
        banner.GameObject.AddComponent(new CourseRunResult { Army = course.Player.Army, Text = result, Plate = plate.GameObject });
    }
}
