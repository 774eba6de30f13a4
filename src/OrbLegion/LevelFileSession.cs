using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using OrbLegion.Platform.Raylib;
using Vesk.Base;

namespace OrbLegion.App;

/// <summary>
/// What --level-file does to a window run: the one level of the player's file is the game's only
/// level, played over and over; the stored values are a copy in memory (the sound switches and
/// the hints as the player has them, the level at the first) and no analytics are sent, so the
/// player's own progress and coins stay as they were. While it runs, the file is watched: a save
/// that changes it, once the file has been quiet for <see cref="QuietSeconds"/>, restarts the
/// level with the new course; a save that is not a valid level is named in one warning and the
/// course plays on as it was.
/// </summary>
internal sealed class LevelFileSession : IDisposable
{
    /// <summary>Seconds the file must stay unchanged after a save before it is read: an editor's save can come in several writes.</summary>
    public const double QuietSeconds = 0.3;

    private readonly FileSystemWatcher? _watcher;
    private byte[] _bytes;
    private int _changes;
    private int _seen;
    private TimeSpan? _lastChange;
    private string? _lastFault;

    /// <param name="level">The level the file held when the game was started, checked.</param>
    /// <param name="warn">Where a watcher that cannot be had says so.</param>
    public LevelFileSession(LevelFile level, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(level);
        Current = level;
        Path = level.Path;
        _bytes = Read(Path) ?? [];
        try
        {
            var folder = System.IO.Path.GetDirectoryName(Path) ?? ".";
            _watcher = new FileSystemWatcher(folder, System.IO.Path.GetFileName(Path))
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size | NotifyFilters.CreationTime,
            };
            _watcher.Changed += (_, _) => Interlocked.Increment(ref _changes);
            _watcher.Created += (_, _) => Interlocked.Increment(ref _changes);
            // Many editors save to another name and move it over the file.
            _watcher.Renamed += (_, _) => Interlocked.Increment(ref _changes);
            _watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            _watcher?.Dispose();
            _watcher = null;
            warn?.Invoke($"The level file {Path} is not watched ({e.Message}): start the game again to play a change.");
        }
    }

    public string Path { get; }

    /// <summary>The course played now: the last good one the file held.</summary>
    public LevelFile Current { get; private set; }

    /// <summary>Whether the file has changed since it was last read (the save may still be going on).</summary>
    public bool Changed => Volatile.Read(ref _changes) != _seen || _lastChange is not null;

    /// <summary>Times the level was restarted with a new course.</summary>
    public int Restarts { get; private set; }

    /// <summary>The game scene of the course played now, built anew at every load: a restart is a reload.</summary>
    public SceneBuilder Builder => scene => GameScene.Build(scene, [Current]);

    /// <summary>Changes to the window's services as they are made: the stored values copied into memory, analytics kept there too.</summary>
    public void Configure(HostServicesBuilder services)
    {
        ArgumentNullException.ThrowIfNull(services);
        var store = new MemoryPreferenceStore();
        foreach (var (key, value) in services.Get<IPreferenceStore>().Snapshot())
        {
            store.SetInt(key, value);
        }
        // The one level, from its start; a win goes on to it again.
        store.SetInt(PlayerProgression.LevelIDKey, 0);
        services.Set<IPreferenceStore>(store);
        services.Set<IAnalyticsSink>(new RecordingAnalyticsSink());
    }

    /// <summary>Called with the window open: after every frame, the file's saves are looked at.</summary>
    public void Attach(DesktopHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.AfterFrame += h =>
        {
            if (h.Loop is { } loop)
            {
                Poll(loop, TimeSpan.FromSeconds(h.RealSeconds));
            }
        };
    }

    /// <summary>
    /// Between two frames of <paramref name="host"/>, at <paramref name="now"/> on any clock that
    /// goes on: once a save has been quiet long enough, reads the file, and on a new valid course
    /// restarts the level with it (a watch playing ends first); true when it did.
    /// </summary>
    public bool Poll(GameLoop host, TimeSpan now)
    {
        ArgumentNullException.ThrowIfNull(host);
        var changes = Volatile.Read(ref _changes);
        if (changes != _seen)
        {
            _seen = changes;
            _lastChange = now;
            return false;
        }
        if (_lastChange is not { } last || (now - last).TotalSeconds < QuietSeconds)
        {
            return false;
        }
        _lastChange = null;
        var log = host.Services.Log;
        var bytes = Read(Path);
        if (bytes is not null && bytes.AsSpan().SequenceEqual(_bytes))
        {
            return false;
        }
        var load = bytes is null ? LevelReader.Load(Path) : LevelReader.Parse(bytes, Path);
        if (!load.IsValid)
        {
            var fault = $"The level file changed but is not valid: {load.Error}; the course plays on as it was.";
            // Said once for each fault: a file saved twice with the same slip is not news.
            if (fault != _lastFault)
            {
                _lastFault = fault;
                log.Warning(fault);
            }
            return false;
        }
        _lastFault = null;
        _bytes = bytes ?? [];
        Current = load.Level;
        Restarts++;
        log.Message($"The level file {Path} changed: the level starts again with its new course (\"{Current.Name}\").");
        host.Services.Get<InterludeSlot>().Shutdown(host);
        host.Scene.RequestReload();
        return true;
    }

    // The file's bytes to compare, or null when it cannot be read or is too big to be a level (the reader then says why).
    private static byte[]? Read(string path)
    {
        try
        {
            return new FileInfo(path).Length > LevelReader.MaxFileBytes ? null : File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    public void Dispose() => _watcher?.Dispose();
}
