using OrbLegion.Platform;

namespace Vesk.BaseBehaviour;

/// <summary>
/// The common base of the game's behaviours: the engine's hooks, and an activation protocol that
/// shows or hides the whole object while keeping a flag and raising <see cref="Activated"/>.
/// The hooks it leaves empty are the engine's own, so a behaviour that overrides none of them
/// costs the frame nothing.
/// </summary>
public abstract class BaseBehaviour : Behaviour
{
    private Action<bool>? _activated;

    /// <summary>Raised by <see cref="Active"/> with true and by <see cref="Passive"/> with false, before the object changes.</summary>
    public event Action<bool> Activated
    {
        add
        {
            // A swap of the whole list, so subscriptions never lose each other.
            Action<bool>? seen, updated;
            do
            {
                seen = _activated;
                updated = (Action<bool>?)Delegate.Combine(seen, value);
            }
            while (Interlocked.CompareExchange(ref _activated, updated, seen) != seen);
        }
        remove
        {
            Action<bool>? seen, updated;
            do
            {
                seen = _activated;
                updated = (Action<bool>?)Delegate.Remove(seen, value);
            }
            while (Interlocked.CompareExchange(ref _activated, updated, seen) != seen);
        }
    }

    public bool IsActivated { get; protected set; }

    /// <summary>Shows the behaviour's object; does nothing when already activated.</summary>
    public void Active()
    {
        if (IsActivated)
        {
            return;
        }
        IsActivated = true;
        _activated?.Invoke(true);
        GameObject.SetActive(true);
        OnActive();
    }

    /// <summary>Hides the behaviour's object; does nothing when not activated.</summary>
    public void Passive()
    {
        if (!IsActivated)
        {
            return;
        }
        IsActivated = false;
        _activated?.Invoke(false);
        GameObject.SetActive(false);
        OnPassive();
    }

    protected virtual void OnActive() { }

    protected virtual void OnPassive() { }

    /// <summary>Sets the behaviour's own enabled flag; its object is left as it is.</summary>
    public virtual void SetEnabled(bool value) => Enabled = value;

    /// <summary>The flag starts as the object's own active flag, whatever its parents are.</summary>
    protected override void OnCreated() => IsActivated = GameObject.ActiveSelf;
}
