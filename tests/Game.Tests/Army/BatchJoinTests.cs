using System.Numerics;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Army;

/// <summary>
/// Many balls joining at once take one rebuild of the formation and the sphere, and end exactly
/// as the same balls joining one by one: the same roster, points, slots and, frames later, every
/// object in the same place.
/// </summary>
public class BatchJoinTests
{
    private static (Stage Stage, Func<int> SlotsMade) Army(bool held)
    {
        var made = 0;
        var stage = Stage.Flat(balls: 10, frameDelta: Clock.FixedStep, tune: p => p.Army._sphere = new Template("Slot", _ => made++));
        stage.Start();
        if (held)
        {
            stage.Hold();
        }
        stage.Seconds(0.5);
        return (stage, () => made);
    }

    private static List<GameObject> NewBalls(Stage stage, int count)
    {
        var army = stage.Army;
        var at = army.Transform.Position;
        var balls = new List<GameObject>(count);
        for (var i = 0; i < count; i++)
        {
            balls.Add(stage.Scene.Instantiate(army._unitPrefab!, at + new Vector3(((i % 9) - 4) * 0.5f, 0f, -1f - (i / 9 * 0.1f)), Quaternion.Identity));
        }
        return balls;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 37)]
    [InlineData(true, 37)]
    [InlineData(true, 300)]
    public void Joining_at_once_ends_as_joining_one_by_one(bool held, int count)
    {
        var (batch, _) = Army(held);
        var (single, _) = Army(held);
        var joinedBatch = 0;
        var joinedSingle = 0;
        var rosterWhenTold = new List<int>();
        batch.Army.BallJoined += _ =>
        {
            joinedBatch++;
            rosterWhenTold.Add(batch.Army._spawnedUnits.Count);
        };
        single.Army.BallJoined += _ => joinedSingle++;

        batch.Army.AddNewSpheres(NewBalls(batch, count));
        foreach (var ball in NewBalls(single, count))
        {
            single.Army.AddNewSphere(ball);
        }

        Assert.Equal(count, joinedBatch);
        Assert.Equal(count, joinedSingle);
        // Each ball is told as it enters the roster, as one by one tells it.
        Assert.Equal(Enumerable.Range(11, count), rosterWhenTold);
        Assert.Equal(single.Army.Points, batch.Army.Points);
        Assert.Equal(single.Army.Radius, batch.Army.Radius);
        Assert.Equal(Roster(single.Army), Roster(batch.Army));
        Assert.Equal(single.Army._spawnedUnitsCollapsed.Select(s => s.Transform.LocalPosition), batch.Army._spawnedUnitsCollapsed.Select(s => s.Transform.LocalPosition));
        for (var i = 0; i < 90; i++)
        {
            batch.Advance();
            single.Advance();
            Assert.Equal(RunHash.PositionsOf(single.Scene), RunHash.PositionsOf(batch.Scene));
        }
        Assert.Equal(10 + count, batch.Army.LiveCount);
    }

    private static List<(string, Vector3)> Roster(ExampleArmy army) => [.. army._spawnedUnits.Select(b => (b.Name, b.Transform.Position))];

    [Fact]
    public void Joining_at_once_makes_the_sphere_once_and_takes_each_ball_once()
    {
        var (stage, slotsMade) = Army(held: true);
        var army = stage.Army;
        var before = slotsMade();
        var balls = NewBalls(stage, 200);
        // A ball named twice, and one the army has, join once or not at all.
        army.AddNewSpheres([.. balls, balls[0], army._spawnedUnits[0]]);
        Assert.Equal(210, slotsMade() - before);
        Assert.Equal(210, army._spawnedUnits.Count);
        Assert.Equal(210, army._spawnedUnits.Distinct().Count());
        Assert.Equal(210, army._spawnedUnitsCollapsed.Count);
        Assert.Equal(ExampleArmy.RadiusFor(210), army.Radius);

        // One by one, the same balls would have made the sphere two hundred times.
        var (single, singleMade) = Army(held: true);
        var start = singleMade();
        foreach (var ball in NewBalls(single, 200))
        {
            single.Army.AddNewSphere(ball);
        }
        Assert.Equal(Enumerable.Range(11, 200).Sum(), singleMade() - start);
        army.AddNewSpheres([]);
        Assert.Equal(210, slotsMade() - before);
    }
}
