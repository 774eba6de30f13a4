namespace OrbLegion.Platform;

/// <summary>
/// The way a run went, as one number: after every <see cref="Every"/>th frame from the first, the
/// positions part of its <see cref="RunHash"/> (and the number of objects) folded into a running
/// FNV-1a. Two runs that part ways anywhere on the way differ here even when they end in the same
/// place, as a claimed win does: the next level loads afresh whatever the run before it did.
/// </summary>
public sealed class RunTrail
{
    public const int Every = 30;

    private const ulong Prime = 1099511628211UL;

    /// <summary>Frames seen so far.</summary>
    public int Frames { get; private set; }

    public ulong Value { get; private set; } = 14695981039346656037UL;

    /// <summary>Called after each frame the run's host has run, with its scene.</summary>
    public void AfterFrame(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Frames % Every == 0)
        {
            var (positions, objects) = RunHash.PositionsOf(scene);
            Fold(positions);
            Fold((ulong)objects);
        }
        Frames++;
    }

    public override string ToString() => RunHash.Hex(Value);

    private void Fold(ulong word)
    {
        var hash = Value;
        for (var i = 0; i < 8; i++)
        {
            hash = (hash ^ ((word >> (8 * i)) & 0xFF)) * Prime;
        }
        Value = hash;
    }
}
