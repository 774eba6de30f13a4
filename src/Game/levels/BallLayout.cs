namespace OrbLegion.Game.Levels;

/// <summary>How a group of balls is laid out around its origin (x, z).</summary>
public enum BallLayout
{
    /// <summary>Rows across X centred on x, <c>columns</c> wide, the first row at z and the next ones further along +Z.</summary>
    Grid,

    /// <summary>One line across X centred on x, at z.</summary>
    Row,

    /// <summary>One line along +Z from z, at x.</summary>
    Column,

    /// <summary>A circle of <c>radius</c> around (x, z), the first ball nearest the start.</summary>
    Ring,
}
