namespace OrbLegion.Platform;

/// <summary>A call of a behaviour's own method by name, due at a game time.</summary>
internal sealed class DelayedCall(Behaviour owner, string method, Action call, double due)
{
    public Behaviour Owner { get; } = owner;
    public string Method { get; } = method;
    public Action Call { get; } = call;
    public double Due { get; } = due;
    public bool Cancelled { get; set; }
}
