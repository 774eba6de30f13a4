using OrbLegion.Platform;

namespace OrbLegion.Game.Themes;

/// <summary>
/// The colours a theme gives the course's own pieces: the ground's two bands and its curbs, the
/// holes, the rails, a patrol's slot, the finish, the pool's floor and walls, the white posts and
/// the ring under a loose ball. What costs balls is not here: the hazards keep their colours in
/// every theme.
/// </summary>
public sealed record CoursePalette
{
    public required Color Ground { get; init; }
    public required Color GroundStripe { get; init; }
    public required Color Curb { get; init; }
    public required Color Hole { get; init; }
    public required Color HoleRim { get; init; }

    /// <summary>The hole's far wall going down, from its lip to the dark: three bands.</summary>
    public required Color[] HoleWall { get; init; }

    public required Color Metal { get; init; }
    public required Color MetalDark { get; init; }
    public required Color SteelPlate { get; init; }
    public required Color Track { get; init; }
    public required Color FinishLight { get; init; }
    public required Color FinishDark { get; init; }
    public required Color PoolFloor { get; init; }
    public required Color Post { get; init; }
    public required Color BallMark { get; init; }
}
