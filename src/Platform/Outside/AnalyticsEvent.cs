namespace OrbLegion.Platform;

/// <summary>One event an analytics sink was given; two events are equal when every field and property is.</summary>
public sealed record AnalyticsEvent(string Name, string? Level, bool? LevelCompleted = null, float? Score = null, IReadOnlyDictionary<string, object?>? Properties = null)
{
    public const string GameStartedName = "game_started";
    public const string GameFinishedName = "game_finished";

    public static AnalyticsEvent GameStarted(string? level) => new(GameStartedName, level);

    public static AnalyticsEvent GameFinished(bool levelCompleted, float score, string level, IReadOnlyDictionary<string, object?>? properties = null) =>
        new(GameFinishedName, level, levelCompleted, score, properties);

    public bool Equals(AnalyticsEvent? other) =>
        other is not null && Name == other.Name && Level == other.Level && LevelCompleted == other.LevelCompleted
        && Score.Equals(other.Score) && SameProperties(Properties, other.Properties);

    public override int GetHashCode() => HashCode.Combine(Name, Level, LevelCompleted, Score, Properties?.Count ?? -1);

    private static bool SameProperties(IReadOnlyDictionary<string, object?>? a, IReadOnlyDictionary<string, object?>? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }
        if (a.Count != b.Count)
        {
            return false;
        }
        foreach (var (key, value) in a)
        {
            if (!b.TryGetValue(key, out var other) || !Equals(value, other))
            {
                return false;
            }
        }
        return true;
    }
}
