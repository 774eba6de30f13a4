using System.Numerics;
using OrbLegion.Game.Levels;

namespace OrbLegion.Game.Tests.Levels;

/// <summary>What a good level file becomes: defaults filled in, groups laid out, every piece at the height of its ground.</summary>
public sealed class LevelModelTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void The_shipped_levels_load_in_order_and_together_use_every_piece_kind()
    {
        var folder = LevelReader.LoadShipped();
        Assert.True(folder.IsValid, string.Join("\n", folder.Errors));
        Assert.True(folder.Levels.Length >= 2);
        Assert.Equal(Enumerable.Range(1, folder.Levels.Length), folder.Levels.Select(l => l.Number!.Value));
        var used = folder.Levels.SelectMany(l => l.Pieces).Select(p => p.Kind).ToHashSet();
        Assert.Equal(PieceReader.Kinds.Order(), used.Order());
    }

    [Theory]
    // Each is one character to a reader, however many UTF-16 units it takes.
    [InlineData("\U0001F600", 80, null)]
    [InlineData("e\u0301", 80, null)]
    [InlineData("\U0001F469\u200D\U0001F680", 80, null)]
    [InlineData("a", 81, "must be at most 80 characters long, found 81")]
    [InlineData("\U0001F600", 81, "must be at most 80 characters long, found 81")]
    public void A_level_name_is_counted_in_the_characters_a_reader_sees(string character, int count, string? error)
    {
        var name = string.Concat(Enumerable.Repeat(character, count));
        var load = LevelReader.Parse(System.Text.Encoding.UTF8.GetBytes(LevelSamples.GoodWith("Test Run", name)), "01-named.json");
        Assert.Equal(error, load.Error?.Message);
        Assert.Equal(error is null ? name : null, load.Level?.Name);
    }

    [Fact]
    public void Pieces_take_their_defaults_their_layouts_and_the_height_of_the_ground_under_them()
    {
        var path = _folder.Write("07-heights.json", """
            {
              "name": "  Heights  ",
              "length": 100,
              "width": 12,
              "pieces": [
                { "kind": "ground", "z": 0, "length": 40 },
                { "kind": "ground", "z": 44, "length": 30, "x": -2, "width": 8, "top": 3 },
                { "kind": "fall", "z": 40, "length": 4 },
                { "kind": "balls", "z": 10, "count": 5, "columns": 3, "spacing": 1 },
                { "kind": "balls", "x": -2, "z": 50, "count": 4, "layout": "ring", "radius": 2 },
                { "kind": "counted", "x": 1, "z": 20, "collisionCount": 3 },
                { "kind": "spinner", "x": -2, "z": 60 },
                { "kind": "patrol", "from": [1, 30], "to": [1.5, 70], "patrollingTime": 2 },
                { "kind": "levelEnd", "z": 66, "length": 8, "x": -2, "width": 8 },
                { "kind": "water", "z": 74, "length": 26 },
                { "kind": "floaters", "z": 80, "count": 2, "layout": "column", "spacing": 3, "item": "prop" },
              ],
            }
            """);
        var load = LevelReader.Load(path);
        Assert.True(load.IsValid, load.Error?.ToString());
        var level = load.Level;
        Assert.Equal((7, "Heights", 100f, 12f, (float?)null), (level.Number, level.Name, level.Length, level.Width, level.BandWidth));

        var grounds = level.PiecesOf<GroundPiece>().ToList();
        Assert.Equal((12f, 1.5f), (grounds[0].Width, grounds[0].Top));
        // Over the gap, the fall zone lies at the height of the ground before it.
        Assert.Equal(new Vector3(0f, 1.5f, 40f), level.PiecesOf<FallZonePiece>().Single().Origin);

        var groups = level.PiecesOf<LooseBallsPiece>().ToList();
        // A grid's short last row is centred like the full one.
        Assert.Equal([new(-1f, 1.5f, 10f), new(0f, 1.5f, 10f), new(1f, 1.5f, 10f), new(-0.5f, 1.5f, 11f), new(0.5f, 1.5f, 11f)], groups[0].Positions.ToArray());
        Assert.Equal(BallLayout.Ring, groups[1].Layout);
        Assert.All(groups[1].Positions, p => Assert.Equal(2f, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(-2f, 50f)), 4));
        Assert.All(groups[1].Positions, p => Assert.Equal(3f, p.Y));
        Assert.Equal(new Vector3(-2f, 3f, 48f), groups[1].Positions[0]);
        Assert.Equal(9, level.LooseBallCount);

        var counted = level.PiecesOf<CountedObstaclePiece>().Single();
        Assert.Equal((new Vector3(1f, 1.5f, 20f), 2f, 3), (counted.Origin, counted.Width, counted.CollisionCount));
        var spinner = level.PiecesOf<SpinnerPiece>().Single();
        Assert.Equal((new Vector3(-2f, 3f, 60f), 5f, new Vector3(0f, 90f, 0f), 1f, true), (spinner.Origin, spinner.ArmLength, spinner.EulerAngles, spinner.Speed, spinner.CarriesObstacle));
        var patrol = level.PiecesOf<PatrolObstaclePiece>().Single();
        Assert.Equal((new Vector3(1f, 1.5f, 30f), new Vector3(1.5f, 3f, 70f), 2f, 1.2f), (patrol.From, patrol.To, patrol.PatrollingTime, patrol.Width));
        Assert.Equal((66f, 74f, 3f), (level.LevelEnd.StartZ, level.LevelEnd.EndZ, level.LevelEnd.Origin.Y));
        Assert.Equal(0f, level.Water.Origin.Y);
        var floaters = level.PiecesOf<FloatersPiece>().Single();
        Assert.Equal(FloaterItem.Prop, floaters.Item);
        Assert.Equal([new(0f, 0f, 80f), new(0f, 0f, 83f)], floaters.Positions.ToArray());
        Assert.Equal(Enumerable.Range(0, 11), level.Pieces.Select(p => p.Index));
    }

    [Fact]
    public void Gates_take_their_defaults_their_lanes_and_the_ground_and_a_level_its_theme()
    {
        var path = _folder.Write("03-gates.json", """
            {
              "name": "Gates",
              "theme": "frost",
              "length": 100,
              "width": 12,
              "pieces": [
                { "kind": "ground", "z": 0, "length": 40 },
                { "kind": "ground", "z": 40, "length": 40, "top": 3 },
                { "kind": "balls", "z": 10, "count": 8, "columns": 4 },
                { "kind": "gate", "x": -2, "z": 20, "value": "X3" },
                { "kind": "gatePair", "z": 50, "left": "+25", "right": "-4" },
                { "kind": "gate", "z": 60, "width": 12, "value": "x2" },
                { "kind": "balls", "z": 60, "count": 2, "layout": "row" },
                { "kind": "bossWall", "z": 70, "count": 30 },
                { "kind": "levelEnd", "z": 76, "length": 12 },
                { "kind": "ramp", "z": 80, "length": 6, "height": 2 },
                { "kind": "water", "z": 88, "length": 12 },
                { "kind": "fireworks", "z": 94 },
              ],
            }
            """);
        var load = LevelReader.Load(path);
        Assert.True(load.IsValid, load.Error?.ToString());
        var level = load.Level;
        Assert.Equal(LevelTheme.Frost, level.Theme);
        var wall = level.PiecesOf<BossWallPiece>().Single();
        Assert.Equal((new Vector3(0f, 3f, 70f), 12f, 30), (wall.Origin, wall.Width, wall.Count));
        Assert.Equal([new GateLane(0f, 12f, new GateValue(GateOp.Subtract, 30))], wall.Lanes.ToArray());
        var ramp = level.PiecesOf<RampPiece>().Single();
        Assert.Equal((new Vector3(0f, 3f, 80f), 6f, 12f, 5f), (ramp.Origin, ramp.Length, ramp.Width, ramp.TopY));
        var fireworks = level.PiecesOf<FireworksPiece>().Single();
        Assert.Equal((new Vector3(0f, 0f, 94f), 16f, 12), (fireworks.Origin, fireworks.Width, fireworks.Rockets));
        var gate = level.PiecesOf<GatePiece>().First();
        Assert.Equal((new Vector3(-2f, 1.5f, 20f), 4f, new GateValue(GateOp.Multiply, 3)), (gate.Origin, gate.Width, gate.Value));
        Assert.Equal("x3", gate.Value.ToString());
        var pair = level.PiecesOf<GatePairPiece>().Single();
        Assert.Equal((new Vector3(0f, 3f, 50f), 12f), (pair.Origin, pair.Width));
        Assert.Equal([new GateLane(-3f, 6f, new GateValue(GateOp.Add, 25)), new GateLane(3f, 6f, new GateValue(GateOp.Subtract, 4))], pair.Lanes.ToArray());
        // 12 and 8 balls, times 3, the better of the pair, the two balls on the last gate's line, then
        // times 2; the wall comes after the most.
        Assert.Equal((((12 + 8) * 3) + 25 + 2) * 2, level.MostBalls(12));
        Assert.Equal(LevelTheme.Meadow, LevelReader.Parse(System.Text.Encoding.UTF8.GetBytes(LevelSamples.Good), "01-good.json").Level!.Theme);
    }

    [Theory]
    [InlineData("+5", 10, 2000, 15)]
    [InlineData("x3", 10, 2000, 30)]
    [InlineData("x3", 900, 2000, 2000)]
    [InlineData("x3", 2500, 2000, 2500)]
    [InlineData("-5", 3, 2000, 0)]
    [InlineData("-5", 30, 2000, 25)]
    public void A_gate_changes_a_count_within_the_army_limit(string text, int count, int most, int after)
    {
        var value = GateValue.Parse(text, out var problem);
        Assert.Equal("", problem);
        Assert.Equal(after, value!.Value.Apply(count, most));
        Assert.Equal(text, value.Value.ToString());
    }
}
