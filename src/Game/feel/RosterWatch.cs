using OrbLegion.Platform;

namespace OrbLegion.Game.Feel;

/// <summary>
/// Tallies what the army tells of its roster (balls joined, lost to obstacles, fallen) between two
/// looks: the feel looks once a physics step. Only the army's word counts, never its lists, so a
/// change inside the army cannot change what is heard. Counting allocates nothing.
/// </summary>
public sealed class RosterWatch
{
    private readonly Action<GameObject> _onJoined;
    private readonly Action<GameObject> _onHit;
    private readonly Action<GameObject> _onFell;
    private ExampleArmy? _army;
    private int _joins;
    private int _hits;
    private int _falls;
    private bool _started;

    public RosterWatch()
    {
        _onJoined = _ => _joins++;
        _onHit = _ => _hits++;
        _onFell = _ => _falls++;
    }

    public readonly record struct Change(int Joins, int Hits, int Falls)
    {
        public int Losses => Hits + Falls;
    }

    /// <summary>Listens to <paramref name="army"/> from now on, and no longer to the army before it.</summary>
    public void Watch(ExampleArmy? army)
    {
        if (ReferenceEquals(army, _army))
        {
            return;
        }
        Stop();
        if (army is null)
        {
            return;
        }
        _army = army;
        army.BallJoined += _onJoined;
        army.BallLostToObstacle += _onHit;
        army.BallFell += _onFell;
    }

    public void Stop()
    {
        if (_army is not { } army)
        {
            return;
        }
        army.BallJoined -= _onJoined;
        army.BallLostToObstacle -= _onHit;
        army.BallFell -= _onFell;
        _army = null;
    }

    /// <summary>What the army told since the last look; the first look only sets where counting starts.</summary>
    public Change Look()
    {
        var change = _started ? new Change(_joins, _hits, _falls) : default;
        _started = true;
        _joins = 0;
        _hits = 0;
        _falls = 0;
        return change;
    }
}
