namespace OrbLegion.Platform;

/// <summary>
/// The way a run went, as one number: after every <see cref="FoldEvery"/>th frame from the first,
/// the positions part of its <see cref="RunHash"/> (and the number of objects) folded into a
/// running FNV-1a. Two runs that part ways anywhere on the way differ here even when they end in the same
/// place, as a claimed win does: the next level loads afresh whatever the run before it did.
/// </summary>
public sealed class RunTrail
{
    public const int FoldEvery = 30;

    /// <summary>Frames seen so far.</summary>
    public int Frames { get; private set; }

    public ulong Value { get; private set; } = RunHash.Offset;

    /// <summary>Called after each frame the run's host has run, with its scene.</summary>
    public void AfterFrame(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (Frames % FoldEvery == 0)
        {
            var (positions, objects) = RunHash.PositionsOf(scene);
            Value = RunHash.Fold(Value, positions, 8);
            Value = RunHash.Fold(Value, (ulong)objects, 8);
        }
        Frames++;
    }

    public override string ToString() => RunHash.Hex(Value);
}
