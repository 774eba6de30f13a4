namespace Vesk.SObjects;

/// <summary>A data asset kept with the game's content; nothing refers to it.</summary>
public class Sample
{
    public int ID;

    // The asset's lifetime hooks; it does nothing at any of them.
    protected virtual void OnCreated() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }
}
