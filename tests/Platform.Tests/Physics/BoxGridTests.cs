using System.Numerics;
using static OrbLegion.Platform.Tests.Physics.PhysicsScenes;

namespace OrbLegion.Platform.Tests.Physics;

/// <summary>
/// The trigger pass's grid on its own: a query over the cells that may hold a box overlapping its
/// own, with the wide boxes, must hand over every box of the group that overlaps it, each once,
/// wherever the boxes lie.
/// </summary>
public class BoxGridTests
{
    [Theory]
    [InlineData(400, 20f, 0f, true)]
    // One box far off: the grid takes cells wider than the boxes so as not to grow past its bound,
    // and the long boxes fit in a few of them.
    [InlineData(400, 20f, 5000f, false)]
    // Packed tight among long boxes.
    [InlineData(300, 4f, 0f, true)]
    public void A_query_is_handed_every_box_that_overlaps_it_once(int count, float spread, float outlier, bool wideBoxes)
    {
        var colliders = new List<Collider>();
        var host = new HeadlessHost(s =>
        {
            var random = new Random(7);
            for (var i = 0; i < count; i++)
            {
                var at = new Vector3(Next(random, -spread, spread), Next(random, -1f, 1f), Next(random, -spread, spread));
                var size = new Vector3(Next(random, 0.1f, 3f), Next(random, 0.1f, 3f), Next(random, 0.1f, 3f));
                if (i % 10 == 0)
                {
                    size.X = 12f;
                }
                colliders.Add(Box(s, $"box {i}", i == 0 && outlier > 0f ? new Vector3(outlier, 0f, outlier) : at, size).GetComponent<Collider>()!);
            }
        });
        var boxes = new ColliderBoxes();
        foreach (var c in colliders)
        {
            boxes.Add(c, c.Body!, in c.CurrentGeometry(), c.Layer, c.IsTrigger, changed: true);
        }
        boxes.PadLanes();
        boxes.Grid.Index(boxes);
        Assert.True(boxes.Grid.Indexed);

        var random = new Random(11);
        var handed = new List<int>();
        for (var q = 0; q < 300; q++)
        {
            var centre = new Vector3(Next(random, -spread, spread), Next(random, -1f, 1f), Next(random, -spread, spread));
            var half = new Vector3(Next(random, 0.1f, 2f), Next(random, 0.1f, 2f), Next(random, 0.1f, 2f));
            var (min, max) = (centre - half, centre + half);
            var grid = boxes.Grid;
            handed.Clear();
            var (x0, x1, z0, z1) = grid.Under(min.X, min.Z, max.X, max.Z);
            for (var z = z0; z <= z1; z++)
            {
                var (first, end) = grid.InRow(z, x0, x1);
                for (var at = first; at < end; at++)
                {
                    handed.Add(grid.Entry(at));
                }
            }
            handed.AddRange(grid.Wide);

            Assert.Equal(handed.Count, handed.Distinct().Count());
            for (var i = 0; i < boxes.Count; i++)
            {
                var overlaps = boxes.MinX[i] <= max.X && boxes.MaxX[i] >= min.X && boxes.MinY[i] <= max.Y && boxes.MaxY[i] >= min.Y
                    && boxes.MinZ[i] <= max.Z && boxes.MaxZ[i] >= min.Z;
                Assert.True(!overlaps || handed.Contains(i), $"query {q} missed box {i}");
            }
        }
        // The long boxes are wider than a cell: every query is handed them.
        Assert.Equal(wideBoxes, boxes.Grid.Wide.Length > 0);
        GC.KeepAlive(host);
    }

    private static float Next(Random random, float min, float max) => min + ((max - min) * random.NextSingle());
}
