namespace OrbLegion.Platform;

/// <summary>
/// A list of listeners (a button's click, a toggle's change), run in the order added. A listener
/// that throws is logged as a warning and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];

    // What a run goes through, so a listener that adds or removes listeners changes the next run,
    // not this one; rebuilt only after a change, so an event raised every frame allocates nothing.
    private Action[]? _snapshot;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
        {
            _snapshot = null;
        }
    }

    /// <summary>Runs every listener; <paramref name="owner"/> and <paramref name="what"/> name a failure in the log.</summary>
    public void Invoke(GameObject owner, string what)
    {
        foreach (var listener in _snapshot ??= _listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                owner.Scene.Log.Warning($"{what} listener on '{owner.Name}' threw: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
