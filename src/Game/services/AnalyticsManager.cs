using System.Globalization;
using OrbLegion.Platform;
using Vesk.BaseBehaviour.sing;

namespace Vesk.Analytics;

/// <summary>
/// Turns the game's level numbers into the publisher's two progression events: a game start (at
/// every load without a level, then with it) and a game finish for a failed level. It keeps
/// nothing and reads nothing back; the sink's own failures never reach the game.
/// </summary>
public class AnalyticsManager : Singleton<AnalyticsManager>
{
    private IAnalyticsSink Sink => Host.Get<IAnalyticsSink>();

    protected override void OnCreated()
    {
        base.OnCreated();
        Sink.GameStarted(null);
    }

    /// <summary>A game start with the zero-based <paramref name="level"/> as plain digits.</summary>
    public void StartLevel(int level) => Sink.GameStarted(LevelText(level));

    /// <summary>A finished game for a failed level: not completed, score 0, no extra properties.</summary>
    public void FailLevel(int level) => Sink.GameFinished(false, 0f, LevelText(level), null);

    /// <summary>Nothing to ask for on this platform.</summary>
    public void RequestTrackingPermission() { }

    private static string LevelText(int level) => level.ToString(CultureInfo.InvariantCulture);
}
