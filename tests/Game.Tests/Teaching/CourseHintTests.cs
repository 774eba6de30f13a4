using OrbLegion.Game.Teaching;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Teaching;

public class CourseHintTests
{
    private const float PieceZ = 60f;

    public static TheoryData<CoursePiece, string> Pieces => new()
    {
        { CoursePiece.LooseBalls, """{ "kind": "balls", "z": 60, "count": 3, "layout": "row" }""" },
        { CoursePiece.Hole, """{ "kind": "fall", "z": 60, "length": 4 }""" },
        { CoursePiece.Column, """{ "kind": "obstacle", "z": 60 }""" },
        { CoursePiece.SoftColumn, """{ "kind": "obstacle", "z": 60, "agentEnabled": true }""" },
        { CoursePiece.Wall, """{ "kind": "counted", "z": 60, "collisionCount": 5 }""" },
        { CoursePiece.Patrol, """{ "kind": "patrol", "from": [-2, 60], "to": [2, 60], "patrollingTime": 1.5 }""" },
        { CoursePiece.Spinner, """{ "kind": "spinner", "z": 60 }""" },
        { CoursePiece.Pit, """{ "kind": "collector", "z": 60, "length": 4, "width": 3 }""" },
        { CoursePiece.Rails, """{ "kind": "rail", "z": 60, "length": 20 }""" },
    };

    /// <summary>Taps to start and runs until the leader is past <paramref name="z"/> or the run is over; every piece whose hint showed, in order.</summary>
    private static List<CoursePiece> RunPast(LevelGame game, float z)
    {
        var shown = new List<CoursePiece>();
        game.Tap();
        var hints = game.Game.Teaching.Hints;
        game.AdvanceUntil(() =>
        {
            if (hints.Showing is { } piece && (shown.Count == 0 || shown[^1] != piece))
            {
                shown.Add(piece);
            }
            return game.LeaderZ > z || game.Army.Failed;
        }, 20);
        return shown;
    }

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_is_told_about_before_the_army_reaches_it_and_only_the_first_time(CoursePiece piece, string json)
    {
        var game = LevelGame.Start([LevelGame.Level(json)]);
        var hints = game.Game.Teaching.Hints;
        game.Seconds(1);
        Assert.Null(hints.Showing);
        Assert.False(hints.banner!.GameObject.ActiveSelf);

        game.Tap();
        Assert.True(game.AdvanceUntil(() => hints.Showing == piece, 10));
        // Far enough ahead to act on, and stored at once.
        Assert.InRange(PieceZ - game.LeaderZ, 10f, CourseHints.Lead + 0.5f);
        Assert.Equal(1, game.Prefs.GetInt(TeachingKeys.For(piece)));
        Assert.Equal(CourseHints.HintFor(piece).Line, hints.line!.Text);
        game.Seconds(0.5);
        Assert.True(hints.banner.GameObject.ActiveSelf);
        Assert.Equal(1f, hints.banner.Alpha);
        game.Seconds(CourseHints.ShowSeconds);
        Assert.Null(hints.Showing);
        Assert.False(hints.banner.GameObject.ActiveSelf);

        // A retry meets the same piece and is told nothing.
        game.Game.Managers.Game.ReloadScene();
        game.Advance(2);
        Assert.Empty(RunPast(game, PieceZ + 2f));
        Assert.Equal(1, game.Prefs.GetInt(TeachingKeys.For(piece)));
    }

    [Fact]
    public void Stored_as_taught_by_an_earlier_launch_a_piece_is_not_told_again()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(TeachingKeys.For(CoursePiece.LooseBalls), 1);
        var game = LevelGame.Start([LevelGame.Level("""{ "kind": "balls", "z": 40, "count": 3, "layout": "row" }""", """{ "kind": "obstacle", "z": 70 }""")], prefs: prefs);
        Assert.Equal([CoursePiece.Column], RunPast(game, 72f));
    }

    [Fact]
    public void A_hazard_that_comes_up_with_loose_balls_is_told_first_and_the_balls_after_it()
    {
        var game = LevelGame.Start([LevelGame.Level(
            """{ "kind": "balls", "z": 30, "count": 3, "layout": "row" }""",
            """{ "kind": "counted", "z": 36, "collisionCount": 5 }""")]);
        Assert.Equal([CoursePiece.Wall, CoursePiece.LooseBalls], RunPast(game, 32f));
    }

    [Fact]
    public void The_run_ending_takes_the_hint_away_at_once()
    {
        var game = LevelGame.Start([LevelGame.Level("""{ "kind": "collector", "z": 20, "length": 6 }""", """{ "kind": "obstacle", "z": 60 }""")]);
        var hints = game.Game.Teaching.Hints;
        game.Tap();
        Assert.True(game.AdvanceUntil(() => hints.Showing == CoursePiece.Pit, 5));
        Assert.True(game.AdvanceUntil(() => game.Army.Failed, 5));
        game.Advance();
        Assert.Null(hints.Showing);
        Assert.False(hints.banner!.GameObject.ActiveSelf);
        // Nor does a later piece speak over the fail card.
        game.Seconds(3);
        Assert.Null(hints.Showing);
    }
}
