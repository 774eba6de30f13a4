using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;

namespace OrbLegion.Sim.Runs;

/// <summary>
/// A replay played on the real game scene, headless: the host starts as the recording did and
/// runs every recorded frame with its recorded delta, screen, window and input, and nothing else
/// touches the run (no driver, no claim). The run is watched as <see cref="LevelRun"/> watches
/// one, so a replay sums up the same as the run it was recorded from.
/// </summary>
public sealed class ReplayRun
{
    private readonly IReadOnlyList<LevelFile> _levels;
    private readonly Replay _replay;
    private readonly DebugLog _log;

    public ReplayRun(IReadOnlyList<LevelFile> levels, Replay replay, DebugLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(replay);
        _levels = levels;
        _replay = replay;
        _log = log ?? new DebugLog();
    }

    /// <summary>Changes to the host's services before the scene is built (a clock of the caller's); the replay's start is set after them.</summary>
    public Action<HostServicesBuilder>? Configure { get; init; }

    /// <summary>Called after every frame from the second on, as <see cref="LevelRun.Watch"/> is.</summary>
    public Action<RunView>? Watch { get; init; }

    public ReplayOutcome Play()
    {
        var player = new ReplayPlayer(_replay);
        GameScene? game = null;
        var host = new HeadlessHost(scene => game = GameScene.Build(scene, _levels), _replay.Start.Seed, log: _log, configure: services =>
        {
            Configure?.Invoke(services);
            player.Configure(services);
        });
        var view = new RunView(host.Services, () => host.Scene, () => game!, host.Input, (float)host.FrameDelta);
        var store = host.Prefs;
        var level = 0;
        RunOutcome? ended = null;
        RunHash? atEnd = null;
        while (player.TryBeginFrame(host.Services, out var delta))
        {
            host.Input.Then(player.Poll);
            host.AdvanceFrame(delta);
            player.AfterFrame(host.Scene);
            var frame = player.Played - 1;
            if (frame == 0)
            {
                // As a run counts it: the level the course shows after the load, the frames after that one.
                level = LevelRun.ShownLevel(store);
                continue;
            }
            view.Frame = frame;
            Watch?.Invoke(view);
            if (ended is null && view.Ended is { } result)
            {
                ended = new RunOutcome(level, result, view.Army.LiveCount, 0, frame) { Stars = result == RunResult.Win ? game!.Shop.Stars.Earned : null };
                atEnd = RunHash.Of(host.Scene);
            }
        }
        var final = RunHash.Of(host.Scene);
        var frames = Math.Max(player.Played - 1, 0);
        var run = ended ?? new RunOutcome(level, RunResult.Timeout, player.Played == 0 ? 0 : view.Army.LiveCount, 0, frames);
        run = run with { Coins = store.GetInt(Vesk.Base.PlayerProgression.CoinCountKey), Hash = final.ToString(), Trail = player.Trail.ToString() };
        return new ReplayOutcome(run, atEnd, final, player.Trail.Value, store.Snapshot(), player.EndsAsRecorded(final));
    }
}
