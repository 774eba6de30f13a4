using OrbLegion.Game.Lab;
using OrbLegion.Platform;

namespace OrbLegion.Showcase;

/// <summary>
/// The test course played with the real army and the real panels: tap (mouse, Space or Enter) to start,
/// hold to roll the balls into one sphere and drag to steer it, let go to spread them out. Win in
/// the water at the end, fail in the collector or by losing every ball; the win and fail panels
/// play the course again. Sound, haptics, the progress bar, the sky and the end-of-run effects
/// come with the game scene's feel.
/// </summary>
public sealed class CourseRunScene : IShowcaseScene
{
    // The showcase's own header covers the top of the frame.
    private const float HeaderInset = 130f;

    // The page's own preferences: playing here must not move the player's progress. Sound and
    // vibration start on, as for any new player, so the page is heard and felt at once.
    private readonly MemoryPreferenceStore _prefs = new();

    public string Name => "Course run";

    public void Build(Scene scene) => TestCourse.BuildGame(scene, startAmount: 20, store: _prefs, topInset: HeaderInset);
}
