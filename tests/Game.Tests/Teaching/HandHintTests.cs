using OrbLegion.Game.Teaching;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;
using Step = OrbLegion.Game.Teaching.HandHint.Step;

namespace OrbLegion.Game.Tests.Teaching;

public class HandHintTests
{
    private static readonly string[] HandKeys = [TeachingKeys.Hold, TeachingKeys.Drag, TeachingKeys.LetGo];

    private static int[] Stored(LevelGame game) => [.. HandKeys.Select(game.Prefs.GetInt)];

    [Fact]
    public void On_the_first_level_the_hand_shows_each_step_until_it_is_done_then_goes_for_good()
    {
        var game = LevelGame.Start([LevelGame.Level(), LevelGame.Level()]);
        var hand = game.Game.Teaching.Hand;
        game.Seconds(1);
        // Not over the start screen: that has its own finger.
        Assert.Equal(Step.None, hand.Showing);

        // A tap starts the run: it is neither a hold nor a let go.
        game.Tap().Seconds(0.5);
        Assert.Equal(Step.Hold, hand.Showing);
        Assert.Equal("HOLD to roll up", hand.caption!.Text);
        Assert.Equal([0, 0, 0], Stored(game));

        game.Press().Seconds(HandHint.HoldSeconds + 0.1);
        Assert.Equal(Step.Drag, hand.Showing);
        Assert.Equal([1, 0, 0], Stored(game));

        game.MoveTo(270f + 60f);
        Assert.Equal(Step.LetGo, hand.Showing);
        Assert.Equal([1, 1, 0], Stored(game));

        game.Release();
        Assert.Equal([1, 1, 1], Stored(game));
        game.Seconds(HandHint.FadeSeconds + 0.1);
        Assert.Equal(Step.None, hand.Showing);
        Assert.False(hand.root!.GameObject.ActiveSelf);
        Assert.False(hand.Enabled);

        // Taught: a retry of the first level shows no hand.
        game.Game.Managers.Game.ReloadScene();
        game.Advance(2).Tap().Seconds(1);
        Assert.Equal(Step.None, game.Game.Teaching.Hand.Showing);
    }

    [Fact]
    public void What_was_done_before_stays_done_and_the_hand_shows_only_the_rest()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(TeachingKeys.Hold, 1);
        var game = LevelGame.Start([LevelGame.Level()], prefs: prefs);
        game.Tap().Seconds(0.5);
        Assert.Equal(Step.Drag, game.Game.Teaching.Hand.Showing);
        // A quick flick that lifts before it counts as a hold is a drag, not a let go.
        game.Host.Input.PressAt(270f, 480f).MoveTo(350f, 480f, 5).Release();
        game.Host.AdvanceInput();
        Assert.Equal([1, 1, 0], Stored(game));
        Assert.Equal(Step.LetGo, game.Game.Teaching.Hand.Showing);
    }

    [Fact]
    public void Past_the_first_level_there_is_no_hand()
    {
        var game = LevelGame.Start([LevelGame.Level(), LevelGame.Level()], levelID: 1);
        game.Tap().Press().Seconds(1).MoveTo(350f).Release().Seconds(0.5);
        Assert.Equal(Step.None, game.Game.Teaching.Hand.Showing);
        Assert.Equal([0, 0, 0], Stored(game));
    }

    private static IEnumerable<Graphic> Graphics(GameObject go)
    {
        if (go.GetComponent<Graphic>() is { } graphic)
        {
            yield return graphic;
        }
        for (var i = 0; i < go.Transform.ChildCount; i++)
        {
            foreach (var g in Graphics(go.Transform.GetChild(i).GameObject))
            {
                yield return g;
            }
        }
    }

    [Fact]
    public void Nothing_the_teaching_draws_takes_a_press_the_finger_is_the_runs()
    {
        var game = LevelGame.Start([LevelGame.Level("""{ "kind": "balls", "z": 16, "count": 3, "layout": "row" }""")]);
        var teaching = game.Game.Teaching;
        game.Tap();
        Assert.True(game.AdvanceUntil(() => teaching.Hints.Showing is not null && teaching.Hand.Showing == Step.Hold, 3));
        var graphics = Graphics(teaching.Hints.GameObject).ToList();
        Assert.NotEmpty(graphics);
        Assert.All(graphics, g => Assert.False(g.RaycastTarget, g.ToString()));

        // Presses on the banner and on the hand go to the run: the army rolls up.
        foreach (var rect in new[] { teaching.Hints.banner!, teaching.Hand.hand! })
        {
            var (x, y) = FlowScene.Centre(rect);
            game.Host.Input.PressAt(x, y);
            game.Host.AdvanceInput();
            game.Advance();
            Assert.True(game.Game.Player.Leader.Collapsed);
            game.Release();
        }
    }

    [Fact]
    public void A_frame_with_the_hand_and_a_hint_showing_allocates_nothing()
    {
        var game = LevelGame.Start([LevelGame.Level("""{ "kind": "balls", "z": 40, "count": 3, "layout": "row" }""")]);
        var teaching = game.Game.Teaching;
        game.Tap().Seconds(2.5);
        Assert.Equal(Step.Hold, teaching.Hand.Showing);
        Assert.Equal(CoursePiece.LooseBalls, teaching.Hints.Showing);
        var (bytes, _) = OrbLegion.Tests.Support.Allocations.Steady(() => game.Advance(30));
        Assert.Equal(0, bytes);
    }
}
