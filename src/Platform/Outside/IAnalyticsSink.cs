namespace OrbLegion.Platform;

/// <summary>
/// Where the game reports a player's progress (a publisher's analytics, a file, a test's record),
/// reached as <c>Host.Get&lt;IAnalyticsSink&gt;()</c>. Nothing comes back: whatever a sink does with
/// an event, failing included, never reaches the game.
/// </summary>
public interface IAnalyticsSink
{
    /// <summary>A game started; <paramref name="level"/> is the level as text, or none.</summary>
    void GameStarted(string? level);

    /// <summary>A game ended, won or not, with its score, its level as text and any extra properties.</summary>
    void GameFinished(bool levelCompleted, float score, string level, IReadOnlyDictionary<string, object?>? properties = null);
}
