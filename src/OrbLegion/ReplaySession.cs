using System.Text;
using OrbLegion.Platform;
using OrbLegion.Platform.Raylib;
using Vesk.Base;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.App;

/// <summary>
/// What --record and --replay do to a window run. Recording writes the start as the scene is
/// about to load and a line after every frame, and the end when the window closes. A replay gives
/// the window the recorded start and then each recorded frame (its real delta, screen, focus and
/// input) in place of the machine's, keeps the stored values in memory and sends no analytics, so
/// the player's own progress, coins and analytics stay as they were; the window closes at its end.
/// </summary>
internal sealed class ReplaySession : IDisposable
{
    private readonly string _path;
    private readonly FileStream? _recordFile;
    private readonly ReplayPlayer? _player;
    // Whether this launch made the record file: only then may it take it away again.
    private readonly bool _madeRecordFile;
    private ReplayRecorder? _recorder;

    private ReplaySession(string path, FileStream? recordFile, ReplayPlayer? player, bool madeRecordFile = false)
    {
        _path = path;
        _recordFile = recordFile;
        _player = player;
        _madeRecordFile = madeRecordFile;
    }

    /// <summary>
    /// The session <paramref name="options"/> ask for, or null. The replay is read (unless
    /// <paramref name="read"/> has it already), or the record
    /// file made, before any window opens: a replay file that cannot be played throws
    /// <see cref="ReplayFileException"/>, a record file that cannot be written <see cref="CommandLineException"/>.
    /// </summary>
    public static ReplaySession? For(GameOptions options, Replay? read = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Replay is { } replay)
        {
            return new ReplaySession(replay, null, new ReplayPlayer(read ?? Replay.Read(replay)));
        }
        if (options.Record is { } record)
        {
            try
            {
                // A device such as /dev/full is written to, never removed.
                var existed = Path.Exists(record);
                return new ReplaySession(record, new FileStream(record, FileMode.Create, FileAccess.Write, FileShare.Read), null, madeRecordFile: !existed);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                throw new CommandLineException($"--record: '{record}' cannot be written ({e.Message}).");
            }
        }
        return null;
    }

    /// <summary>Changes to the window's services as they are made: the replay's start, and analytics kept in memory.</summary>
    public void Configure(HostServicesBuilder services)
    {
        if (_player is not null)
        {
            _player.Configure(services);
            services.Set<IAnalyticsSink>(new RecordingAnalyticsSink());
        }
    }

    /// <summary>Called with the window open and its scene about to load.</summary>
    public void Attach(DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (_player is not null)
        {
            var player = _player;
            player.ApplyStart(host.Services);
            host.Input = player;
            host.Feed = player;
            host.AfterFrame += h =>
            {
                if (h.Loop is { } loop)
                {
                    player.AfterFrame(loop.Scene);
                }
            };
            return;
        }
        var store = host.Services.Get<IPreferenceStore>();
        // As the level panel shows it: the top of the range is not wrapped to below the first.
        var level = UIManager.ShownLevel(Math.Max(store.GetInt(PlayerProgression.LevelIDKey), 0));
        _recorder = new ReplayRecorder(new StreamWriter(_recordFile!, new UTF8Encoding(false)), ReplayStart.Of(host.Services, level), _path, ownsWriter: true);
        var recorder = _recorder;
        host.AfterFrame += h =>
        {
            if (h.Loop is { } loop)
            {
                recorder.Capture(loop.Scene);
            }
        };
    }

    /// <summary>After the window's last frame, before its scene is shut down: says how the recording or the replay ended, and gives the exit code.</summary>
    public int Finish(DesktopHost host, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(output);
        var scene = host.Loop?.Scene;
        string line;
        var code = GameApp.Ok;
        if (_recorder is { } recorder)
        {
            var hash = scene is null ? null : recorder.Finish(scene);
            line = hash is { } h
                ? $"Recorded {recorder.Frames} frames to {_path}; the run's final hash is {h}, its trail {recorder.Trail}."
                : $"Recorded {recorder.Frames} frames to {_path}, without an end: the file could not be written to the last (see the log).";
        }
        else if (_player is { } player && scene is not null)
        {
            var total = player.Replay.Frames.Count;
            var hash = RunHash.Of(scene);
            if (!player.IsDone)
            {
                line = $"The replay of {_path} stopped at frame {player.Played} of {total}: the window was closed.";
            }
            else if (player.Replay.End is not { } end)
            {
                line = $"Replayed {total} frames of {_path}, which was cut off, so there is no end to compare: the final hash is {hash}, its trail {player.Trail}.";
            }
            else if (player.EndsAsRecorded(hash) == true)
            {
                line = $"Replayed {total} frames of {_path}: the final hash is {hash}, its trail {player.Trail}, as recorded.";
            }
            else
            {
                line = $"Replayed {total} frames of {_path}: the final hash is {hash}, its trail {player.Trail}, but the recording ended at {RunHash.Hex(end.Hash)} by {RunHash.Hex(end.Trail)}: the run went another way.";
                code = GameApp.ReplayDiffers;
            }
        }
        else
        {
            return code;
        }
        output.WriteLine(line);
        host.Services.Log.Message(line);
        return code;
    }

    public void Dispose()
    {
        if (_recorder is not null)
        {
            _recorder.Dispose();
        }
        else if (_recordFile is not null)
        {
            // The window never opened: nothing was recorded, so no empty file is left behind.
            _recordFile.Dispose();
            if (_madeRecordFile)
            {
                File.Delete(_path);
            }
        }
    }
}
