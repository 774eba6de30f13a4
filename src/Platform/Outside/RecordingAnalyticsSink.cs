namespace OrbLegion.Platform;

/// <summary>An analytics sink for tests and headless runs: it keeps every event, in order, for the test to read.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsEvent> _events = [];

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void GameStarted(string? level) => _events.Add(AnalyticsEvent.GameStarted(level));

    // A copy of the properties, so that a caller who reuses its map does not rewrite the record.
    public void GameFinished(bool levelCompleted, float score, string level, IReadOnlyDictionary<string, object?>? properties = null) =>
        _events.Add(AnalyticsEvent.GameFinished(levelCompleted, score, level, properties is null ? null : new Dictionary<string, object?>(properties)));
}
