using System.Numerics;
using OrbLegion.Platform;

// The collapsed sphere (its points, radius law and slot objects) and the placement of every ball
// in each physics step, with the two timers that shape the change between the two shapes.
public partial class ExampleArmy
{
    /// <summary>The golden angle, π (3 − √5) radians, as a 32-bit float.</summary>
    private const float GoldenAngle = 2.3999631f;

    /// <summary>n points of the unit sphere on a golden-angle spiral, evenly spaced in height, from the bottom up.</summary>
    private static List<Vector3> PointsOnSphere(int n)
    {
        var points = new List<Vector3>(Math.Max(0, n));
        if (n < 1)
        {
            return points;
        }
        var step = 2f / n;
        for (var i = 0; i < n; i++)
        {
            var y = (i * step) - 1f + (step * 0.5f);
            var r = MathF.Sqrt(1f - (y * y));
            var phi = i * GoldenAngle;
            points.Add(new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r));
        }
        return points;
    }

    /// <summary>The sphere's radius for a ball count. Not monotonic: 51 balls make a smaller sphere than 50.</summary>
    internal static float RadiusFor(int count) => count switch
    {
        <= 1 => 0.5f,
        <= 10 => 0.5f + (0.02f * count),
        <= 50 => 0.5f + (0.025f * count),
        <= 90 => 0.5f + (0.0225f * count),
        _ => 0.5f + (0.02f * count),
    };

    /// <summary>Sizes the sphere for <paramref name="c"/> balls and makes its slots under <see cref="pointHolder"/>; the slot list is empty when called.</summary>
    private void SpawnedCollapsed(int c)
    {
        var points = PointsOnSphere(c);
        Radius = RadiusFor(c);
        var holder = pointHolder;
        if (!holder.Alive())
        {
            return;
        }
        var at = holder.Position;
        for (var k = 0; k < points.Count; k++)
        {
            GameObject slot;
            if (_sphere is { } template)
            {
                slot = Instantiate(template, at, Quaternion.Identity);
            }
            else
            {
                slot = Scene.CreateObject("Slot");
                slot.Transform.Position = at;
            }
            _spawnedUnitsCollapsed.Add(slot);
            slot.Transform.SetParent(holder, true);
            slot.Transform.LocalPosition = points[k] * Radius;
        }
    }

    /// <summary>Destroys every slot, last first; they stay readable until the end of the frame.</summary>
    private void CleanCollapsedList()
    {
        for (var i = _spawnedUnitsCollapsed.Count - 1; i >= 0; i--)
        {
            var slot = _spawnedUnitsCollapsed[i];
            _spawnedUnitsCollapsed.RemoveAt(i);
            Destroy(slot);
        }
    }

    /// <summary>Places every ball: collapsed onto its slot of the sphere, or spread to its formation point.</summary>
    private void SetFormation()
    {
        var dt = Time.DeltaTime;
        // Nothing in the loop moves the army: its place is read once.
        var c = Transform.Position;
        // Read again before each entry: a purge shrinks the roster during the loop.
        for (var k = 0; k < _spawnedUnits.Count; k++)
        {
            if (_points.Count < _spawnedUnits.Count || _spawnedUnitsCollapsed.Count < _spawnedUnits.Count)
            {
                continue;
            }
            var ball = _spawnedUnits[k];
            var slot = _spawnedUnitsCollapsed[k];
            var point = _points[k];
            // A lost ball is out of the army's hands until the purge: switching a fallen ball's agent
            // on would snap it back onto the course from wherever it has fallen to.
            if (ball.IsDestroyed || !ball.ActiveSelf || _lost.Contains(ball))
            {
                continue;
            }
            var player = PlayerOf(k, ball);
            if (player is null || Collapsed)
            {
                if (_destroyedUnits.Count > 0 && !CheckDestroy)
                {
                    TriggerDestroyShape();
                }
                Breaktime = 0f;
                Reloadtime = Advance(Reloadtime, dt, ListCount - _destroyedUnits.Count);
                player?.DisableAgentAndMove();
                var rate = Reloadtime < 0.5f ? Radius * 20f : 200f;
                var t = ball.Transform;
                t.Position = MoveTowards(t.Position, slot.Transform.Position, rate * dt);
            }
            else
            {
                Reloadtime = 0f;
                CheckDestroy = false;
                Breaktime = Advance(Breaktime, dt, ListCount - _destroyedUnits.Count);
                if (levelEnd)
                {
                    player.DisableAgentAndMove();
                }
                else if (Breaktime < 0.05f)
                {
                    // The scatter: a nudge by the ball's own offset, towards the height of the army's centre.
                    var t = ball.Transform;
                    var local = t.LocalPosition;
                    var goal = new Vector3(local.X + player.RandCount, 0f, local.Z + player.RandCount);
                    t.LocalPosition = MoveTowards(local, goal, Radius * 10f * dt);
                }
                else
                {
                    player.EnableAgent();
                    player.SetMovement(c + point);
                }
            }
        }
    }

    /// <summary>The ball behaviour of roster entry k, kept beside the roster so a step does not search every ball's components.</summary>
    private Player? PlayerOf(int k, GameObject ball)
    {
        while (_players.Count <= k)
        {
            _players.Add((null, null));
        }
        var (cachedBall, player) = _players[k];
        if (cachedBall != ball || (player is not null && player.IsDestroyed))
        {
            player = ball.GetComponent<Player>();
            _players[k] = (ball, player);
        }
        return player;
    }

    /// <summary>
    /// One ball's share of a step: dt over the live count of the previous step. With no live ball to
    /// share among (the first step, or more lost than there were) the shape counts as settled,
    /// never as running backwards.
    /// </summary>
    private static float Advance(float timer, float dt, int divisor) =>
        divisor > 0 ? timer + (dt / divisor) : float.PositiveInfinity;

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var d = to - from;
        var length = d.Length();
        if (length <= maxDistance)
        {
            return to;
        }
        return maxDistance > 0f ? from + (d * (maxDistance / length)) : from;
    }
}
