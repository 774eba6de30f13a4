/*
 * Checks the point generators behind the army's layouts by recomputing their geometry by hand and
 * comparing it with what RadialFormation, BoxFormation and CircularFormation return. Tests set a
 * formation's fields first, then take points either as a list for a given amount or as a lazy walk
 * that uses the formation's own _amount. Near compares positions within a small tolerance, and
 * Jitter0 supplies the offset that default noise adds. No scene or stage is involved, so a failure
 * here points at the formation arithmetic or the noise function.
 */
using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Army;

public class FormationTests
{
    /// <summary>
    /// Tests that leave _noise at its default expect this one offset on both X and Z of the points,
    /// so it is read from the noise function instead of being written as a number. Tests that set
    /// _noise cannot use it, because the jitter then differs from point to point.
    /// </summary>
    private static readonly float Jitter0 = Noise.Perlin(0f, 0f);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Ten_points_of_a_default_ring_lie_36_degrees_apart_from_angle_0_all_shifted_by_the_same_jitter()
    {
        var points = new RadialFormation().EvaluatePointList(10);
        Assert.Equal(10, points.Count);
        for (var k = 0; k < 10; k++)
        {
            // Ten points share a full turn, so the step is 2π/10 = π/5; point 5 lies at π, at (-1,
            // 0, 0) before jitter.
            var angle = k * MathF.PI / 5f;
            Near(new Vector3(MathF.Cos(angle) + Jitter0, 0f, MathF.Sin(angle) + Jitter0), points[k]);
        }
    }

    [Fact]
    public void Two_rings_share_the_points_the_second_further_out_and_turned()
    {
        var formation = new RadialFormation { _rings = 2, _radius = 1.5f, _ringOffset = 0.75f, _nthOffset = 0.3f };
        var points = formation.EvaluatePointList(7);
        // 7 over 2 rings: 3 each, the seventh dropped.
        Assert.Equal(6, points.Count);
        // The list holds the whole inner ring before the outer one, so the partner of point j is
        // at 3 + j. The outer radius is 1.5 + 0.75 = 2.25, and its angles are the inner ones plus
        // the 0.3 turn.
        for (var j = 0; j < 3; j++)
        {
            var inner = j * MathF.PI * 2f / 3f;
            Near(new Vector3(MathF.Cos(inner) * 1.5f, 0f, MathF.Sin(inner) * 1.5f) + new Vector3(Jitter0, 0f, Jitter0), points[j]);
            var outer = inner + 0.3f;
            Near(new Vector3(MathF.Cos(outer) * 2.25f, 0f, MathF.Sin(outer) * 2.25f) + new Vector3(Jitter0, 0f, Jitter0), points[3 + j]);
        }
    }

    /// <summary>
    /// The share per ring is an integer division: 10 over 3 rings gives 3 each, so 9 points, while
    /// 2 over 3 gives none. Negative amounts and zero or negative ring counts must yield an empty
    /// result instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 9)]
    [InlineData(2, 3, 0)]
    [InlineData(12, 4, 12)]
    [InlineData(0, 1, 0)]
    [InlineData(-5, 1, 0)]
    [InlineData(10, 0, 0)]
    [InlineData(10, -2, 0)]
    public void The_remainder_of_the_ring_division_is_dropped_and_no_ring_gives_no_point(int amount, int rings, int expected)
    {
        var formation = new RadialFormation { _rings = rings };
        Assert.Equal(expected, formation.EvaluatePointList(amount).Count);
        // The list takes its amount as an argument, the walk reads it from the field, so the field
        // is set here to get the same count from both.
        formation._amount = amount;
        Assert.Equal(expected, formation.EvaluatePoints().Count());
    }

    [Fact]
    public void Spread_scales_every_coordinate_jitter_included_and_growth_turns_the_ring_into_a_spiral()
    {
        var plain = new RadialFormation { _noise = 0.4f, _radiusGrowthMultiplier = 0.1f, _rotations = 2f }.EvaluatePointList(8);
        var spread = new RadialFormation { _noise = 0.4f, _radiusGrowthMultiplier = 0.1f, _rotations = 2f, Spread = 2f }.EvaluatePointList(8);
        for (var k = 0; k < 8; k++)
        {
            Near(plain[k] * 2f, spread[k]);
            Assert.Equal(0f, plain[k].Y);
        }
        // Growth: point j of the spiral lies at radius 1 + 0.1 j before its jitter.
        var raw = new Vector3(MathF.Cos(5 * MathF.PI * 4f / 8f), 0f, MathF.Sin(5 * MathF.PI * 4f / 8f)) * 1.5f;
        var f = new RadialFormation { _noise = 0.4f };
        Near(raw + f.GetNoise(raw), plain[5]);
    }

    [Fact]
    public void The_lazy_sequence_gives_the_list_again_on_every_walk_and_refuses_a_reset()
    {
        var formation = new RadialFormation { _amount = 12, _rings = 3, _noise = 0.3f, _nthOffset = 0.5f, _ringOffset = 0.6f };
        var list = formation.EvaluatePointList(12);
        Assert.Equal(list, formation.EvaluatePoints().ToList());
        Assert.Equal(list, formation.EvaluatePoints().ToList());
        // A second walk has to come from a new EvaluatePoints call, since the enumerator cannot be
        // rewound.
        using var walk = formation.EvaluatePoints().GetEnumerator();
        Assert.True(walk.MoveNext());
        Assert.Throws<NotSupportedException>(walk.Reset);
    }

    [Fact]
    public void A_walk_keeps_its_share_per_ring_but_reads_the_other_values_at_each_step()
    {
        var formation = new RadialFormation { _amount = 6, _rings = 2 };
        var walked = new List<Vector3>();
        foreach (var p in formation.EvaluatePoints())
        {
            walked.Add(p);
            if (walked.Count == 2)
            {
                // The share of 6 / 2 = 3 is fixed by now; read again, the new amount would give 50
                // a ring and another angle for the third point. The radius is read per point, so
                // the third lies at 3 and the first two stay at 1.
                formation._amount = 100;
                formation._radius = 3f;
            }
        }
        // Still 3 a ring; the points after the change use the new radius.
        Assert.Equal(6, walked.Count);
        Near(new Vector3(1f + Jitter0, 0f, Jitter0), walked[0]);
        var third = 2 * MathF.PI * 2f / 3f;
        Near(new Vector3((MathF.Cos(third) * 3f) + Jitter0, 0f, (MathF.Sin(third) * 3f) + Jitter0), walked[2]);
    }

    [Fact]
    public void A_box_grid_runs_columns_outer_from_minus_half_its_size_with_odd_rows_shifted()
    {
        var box = new BoxFormation { _nthOffset = 0.25f };
        var points = box.EvaluatePoints().ToList();
        Assert.Equal(25, points.Count);
        // The default grid is 5 by 5, so both axes start at -5 / 2 = -2.5. Index 1 is the next row
        // of the same column and, being odd, is shifted by 0.25 in X; index 5 opens the second
        // column. The last point is in row 4, which is even and so unshifted, at -2.5 + 4 = 1.5.
        Near(new Vector3(-2.5f + Jitter0, 0f, -2.5f + Jitter0), points[0]);
        Near(new Vector3(-2.5f + 0.25f + Jitter0, 0f, -1.5f + Jitter0), points[1]);
        Near(new Vector3(1.5f + Jitter0, 0f, 1.5f + Jitter0), points[^1]);
        Near(new Vector3(-1.5f + Jitter0, 0f, -2.5f + Jitter0), points[5]);
    }

    /// <summary>
    /// The rim is the grid less its interior: 5 by 5 loses 3 by 3 and keeps 16, and 3 by 3 loses
    /// only its centre. A grid one or two wide has no interior, so nothing is dropped.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 16)]
    [InlineData(2, 2, 4)]
    [InlineData(1, 7, 7)]
    [InlineData(3, 3, 8)]
    [InlineData(0, 4, 0)]
    public void A_hollow_box_keeps_only_its_rim(int width, int depth, int expected)
    {
        var box = new BoxFormation { _unitWidth = width, _unitDepth = depth, _hollow = true };
        Assert.Equal(expected, box.EvaluatePoints().Count());
    }

    [Fact]
    public void The_box_list_and_the_circular_formation_are_not_implemented()
    {
        Assert.Throws<NotImplementedException>(() => new BoxFormation().EvaluatePointList(4));
        // Nothing walks the result, so the exception has to come from the call itself and not from
        // the first step of a lazy sequence.
        Assert.Throws<NotImplementedException>(() => new CircularFormation().EvaluatePoints());
        Assert.Throws<NotImplementedException>(() => new CircularFormation().EvaluatePointList(4));
    }
}
