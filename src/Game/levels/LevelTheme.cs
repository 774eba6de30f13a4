namespace OrbLegion.Game.Levels;

/// <summary>
/// The look a level is played in: its ground, sky, fog, props and the colours of its course
/// pieces (hazards keep theirs). A level file names it in lower case (<c>"theme": "canyon"</c>).
/// </summary>
public enum LevelTheme
{
    /// <summary>Green meadow bands under a blue sky with white clouds: the first chapter's look.</summary>
    Meadow,

    /// <summary>Sandstone at dusk: warm rock, an orange and violet sky, mesas and cacti.</summary>
    Canyon,

    /// <summary>Snow by night: white ground, a deep blue sky, moonlight, snowy pines and ice.</summary>
    Frost,
}
