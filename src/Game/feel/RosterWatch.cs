using OrbLegion.Platform;

namespace OrbLegion.Game.Feel;

/// <summary>
/// Tells from the army's lists, read once a physics step, how many balls joined and how many were
/// lost since the last look, and how: a ball an obstacle took is hidden, a ball that fell is not.
/// Reads counts only, so a look allocates nothing and costs the same for any army.
/// </summary>
/// <remarks>
/// A purge takes the booked balls out of the roster and gives the army a new list of lost balls,
/// leaving the old one as it was: the old list's last entries are losses booked just before the
/// purge, and its length is what the roster gave up, so joins in the same step are still counted.
/// </remarks>
public sealed class RosterWatch
{
    private List<GameObject>? _lost;
    private int _lostSeen;
    private int _roster = -1;

    public readonly record struct Change(int Joins, int Hits, int Falls)
    {
        public int Losses => Hits + Falls;
    }

    /// <summary>Whether a first look has set the starting point.</summary>
    public bool Started => _roster >= 0;

    /// <summary>The change since the last look; the first look only notes where the army stands.</summary>
    public Change Look(ExampleArmy army)
    {
        var lost = army._destroyedUnits;
        var roster = army._spawnedUnits.Count;
        if (_roster < 0)
        {
            _lost = lost;
            _lostSeen = lost.Count;
            _roster = roster;
            return default;
        }
        var hits = 0;
        var falls = 0;
        var purged = 0;
        if (!ReferenceEquals(lost, _lost))
        {
            if (_lost is not null)
            {
                Count(_lost, _lostSeen, ref hits, ref falls);
                purged = _lost.Count;
            }
            _lost = lost;
            _lostSeen = 0;
        }
        Count(lost, _lostSeen, ref hits, ref falls);
        _lostSeen = lost.Count;
        var joins = roster - _roster + purged;
        _roster = roster;
        return new Change(Math.Max(0, joins), hits, falls);
    }

    private static void Count(List<GameObject> lost, int from, ref int hits, ref int falls)
    {
        for (var i = from; i < lost.Count; i++)
        {
            if (lost[i].ActiveSelf)
            {
                falls++;
            }
            else
            {
                hits++;
            }
        }
    }
}
