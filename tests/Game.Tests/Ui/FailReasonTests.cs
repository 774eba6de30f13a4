using OrbLegion.Game.Overlay;
using OrbLegion.Game.Tests.Support;

namespace OrbLegion.Game.Tests.Ui;

public class FailReasonTests
{
    public static TheoryData<string, bool, RunFailCause> Ways => new()
    {
        // A hole the whole width across, under a spread army.
        { """{ "kind": "fall", "z": 24, "length": 30 }""", false, RunFailCause.Fell },
        { """{ "kind": "obstacle", "z": 24, "width": 9.5 }""", true, RunFailCause.Obstacle },
        { """{ "kind": "counted", "z": 24, "width": 10, "collisionCount": 500 }""", true, RunFailCause.Wall },
        { """{ "kind": "collector", "z": 24, "length": 6 }""", true, RunFailCause.Collector },
        { """{ "kind": "gate", "z": 24, "width": 10, "value": "-20" }""", true, RunFailCause.Gate },
        { """{ "kind": "bossWall", "z": 24, "count": 500 }""", false, RunFailCause.Boss },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_fail_card_says_what_ended_the_run(string piece, bool held, RunFailCause cause)
    {
        var game = LevelGame.Start([LevelGame.Level(piece)]);
        var overlay = game.Game.Overlay;
        game.Tap();
        if (held)
        {
            game.Press();
        }
        Assert.True(game.AdvanceUntil(() => overlay.FailPanel.GameObject.ActiveSelf, 15));
        Assert.Equal(cause, game.Army.FailedBy);
        var reason = overlay.FailPanel.GameObject.GetComponentInChildren<FailReason>()!;
        var (words, tip) = FailReason.WordsFor(cause);
        Assert.Equal(words, reason.Shown);
        Assert.Equal(tip, reason.tip!.Text);
        Assert.NotEqual(FailReason.Default, words);
    }

    [Fact]
    public void Each_way_to_fail_has_words_of_its_own_and_a_card_opened_by_hand_keeps_the_old_line()
    {
        var causes = Enum.GetValues<RunFailCause>();
        Assert.Equal(causes.Length, causes.Select(c => FailReason.WordsFor(c).Reason).Distinct().Count());
        var flow = FlowScene.Start();
        flow.Managers.UI.OpenFailPanel();
        flow.Advance();
        Assert.Equal(FailReason.Default, flow.Overlay.FailPanel.GameObject.GetComponentInChildren<FailReason>()!.Shown);
    }
}
