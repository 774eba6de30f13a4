using System.Runtime;
using OrbLegion.Game.Feel;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using OrbLegion.Platform.Raylib;
using Vesk.Base;

namespace OrbLegion.App;

/// <summary>
/// The game as a program: reads the command line, checks every level file before a window opens,
/// then plays the game scene in the desktop window until it closes. <c>Run</c> is the whole
/// program, so tests run it in-process up to the window.
/// </summary>
public static class GameApp
{
    public const int Ok = 0;

    /// <summary>A command line the game cannot use: the usage is printed.</summary>
    public const int UsageError = 2;

    /// <summary>No display, or no OpenGL 3.3 on it; the same code as the showcase's.</summary>
    public const int NoGraphics = 3;

    /// <summary>A shipped level file (or the folder of them), or the --level-file, is not valid: one line names the file, the field and what is wrong.</summary>
    public const int InvalidLevels = 4;

    /// <summary>--replay: the file is not a replay this build can play; one line names the file, the line and what is wrong.</summary>
    public const int BadReplay = 5;

    /// <summary>--replay: the run ended with another hash than its recording did.</summary>
    public const int ReplayDiffers = 6;

    /// <summary>Another launch plays on the same data folder: one game per data folder.</summary>
    public const int FolderInUse = 7;

    /// <summary>An exception nothing caught: <see cref="CrashReport"/> wrote crash-TIME.txt in the data folder, and the terminal names it.</summary>
    public const int Crashed = 8;

    /// <summary>The game on its shipped levels (<see cref="LevelReader.LoadShipped"/>: the folder beside it, else those built into it).</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error) => Run(args, output, error, LevelReader.LoadShipped);

    /// <summary>As <see cref="Run(IReadOnlyList{string}, TextWriter, TextWriter)"/>, with the levels from <paramref name="levelsFolder"/>.</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, string levelsFolder) =>
        Run(args, output, error, () => LevelReader.LoadFolder(levelsFolder));

    private static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<LevelFolder> loadLevels)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (CommandLineException e)
        {
            return Refuse(error, e.Message);
        }
        if (options.Help)
        {
            output.WriteLine(GameOptions.Usage);
            return Ok;
        }

        BeginStart();
        IReadOnlyList<LevelFile> levels;
        if (options.LevelFile is { } ownFile)
        {
            // The player's own level in place of the shipped ones, checked as they are.
            var load = LevelReader.Load(ownFile);
            if (!load.IsValid)
            {
                error.WriteLine($"Orb Legion cannot start: the level file is not valid: {load.Error}");
                return InvalidLevels;
            }
            levels = [load.Level];
        }
        else
        {
            var folder = loadLevels();
            if (folder.FirstError is { } fault)
            {
                error.WriteLine($"Orb Legion cannot start: a level file is not valid: {fault}");
                return InvalidLevels;
            }
            levels = folder.Levels;
        }
        if (options.Level is { } wanted && wanted > levels.Count)
        {
            return Refuse(error, $"--level {wanted}: the game has {levels.Count} {(levels.Count == 1 ? "level" : "levels")}.");
        }

        Replay? replay = null;
        try
        {
            replay = options.Replay is { } file ? Replay.Read(file) : null;
        }
        catch (ReplayFileException e)
        {
            error.WriteLine($"Orb Legion cannot play the replay: {e.Message}");
            return BadReplay;
        }

        // One game per data folder: two would write over each other's progress and log. Where no
        // lock can be had (a folder that cannot be written), the game plays on as it would without.
        var dataFolder = options.DataFolder ?? DataFolder.Resolve();
        if (DataFolderLock.TryTake(dataFolder, out var folderLock, out var holder, out _) == DataFolderLock.Outcome.Held)
        {
            var who = holder is { } pid ? $" (process {pid})" : "";
            error.WriteLine($"Orb Legion is already running on the data folder {dataFolder}{who}: one game per data folder. Close that one, or give this one another folder with --data DIR.");
            return FolderInUse;
        }
        using var held = folderLock;

        ReplaySession? session;
        try
        {
            // The record file is made only once the folder is this launch's: a refused launch touches no file.
            session = ReplaySession.For(options, replay);
        }
        catch (CommandLineException e)
        {
            return Refuse(error, e.Message);
        }
        output.WriteLine($"Orb Legion keeps its progress, settings and log (log.txt, every line) in {dataFolder}");
        using var own = options.LevelFile is null ? null : new LevelFileSession(levels[0], error.WriteLine);
        if (own is not null)
        {
            output.WriteLine($"Playing the level file {own.Path} (progress and coins in memory); save a change to it and the level starts again with it.");
        }
        var crash = new CrashReport(dataFolder, error, DesktopHost.Clock);
        return Guarded(crash, () =>
        {
            using (session)
            {
                DesktopHost host;
                try
                {
                    host = Open(options, levels, session, own, crash);
                }
                catch (GraphicsUnavailableException e)
                {
                    error.WriteLine(e.Message);
                    return NoGraphics;
                }
                using (host)
                {
                    host.Run();
                    if (options.Replay is null)
                    {
                        WindowMemory.Write(dataFolder, host.Placement, host.Services.Log);
                    }
                    return session?.Finish(host, output) ?? Ok;
                }
            }
        });
    }

    /// <summary>
    /// Runs <paramref name="play"/>, the game in its window. An exception it lets out is written
    /// up by <paramref name="crash"/> before anything unwinds (the window still closes and the log
    /// and store flush on the way out) and ends the game with <see cref="Crashed"/>; one on another
    /// thread is written up too, and the process ends there with the same code.
    /// </summary>
    internal static int Guarded(CrashReport crash, Func<int> play)
    {
        void Elsewhere(object? sender, UnhandledExceptionEventArgs e)
        {
            if (e.ExceptionObject is Exception exception)
            {
                crash.Write(exception);
            }
            Environment.Exit(Crashed);
        }
        AppDomain.CurrentDomain.UnhandledException += Elsewhere;
        try
        {
            return play();
        }
        catch (Exception e) when (crash.Write(e))
        {
            return Crashed;
        }
        finally
        {
            AppDomain.CurrentDomain.UnhandledException -= Elsewhere;
        }
    }

    /// <summary>
    /// The file beside the program in which a start records what it had to compile at run time
    /// (generic code over the game's own types, which is not compiled ahead of time), so that the
    /// next start compiles it ahead, on another core.
    /// </summary>
    public const string JitProfile = "OrbLegion.jitprofile";

    /// <summary>Room the start allocates in before its first frame: it takes some thirty megabytes.</summary>
    private const long StartAllocation = 64L << 20;

    private static int _profiling;

    /// <summary>
    /// The first steps of a start: compiles on another core what the last start had to compile at
    /// run time (<see cref="JitProfile"/>); starts asking the display, on a thread of its own, what
    /// the window will need to know, so that loading the GL driver is done while the levels are
    /// read; and holds off garbage collection until the first frame is drawn: nearly everything the
    /// start allocates stays, so a collection meanwhile would only copy it from one generation to the next.
    /// </summary>
    public static void BeginStart()
    {
        // Once a process: where the program's folder cannot be written, nothing is recorded.
        if (Interlocked.Exchange(ref _profiling, 1) == 0)
        {
            ProfileOptimization.SetProfileRoot(AppContext.BaseDirectory);
            ProfileOptimization.StartProfile(JitProfile);
        }
        DesktopHost.ProbeAhead();
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            try
            {
                GC.TryStartNoGCRegion(StartAllocation);
            }
            catch (ArgumentOutOfRangeException)
            {
                // A collector that cannot hold that much: the start collects as it goes.
            }
        }
    }

    /// <summary>Lets garbage collection run again, if the start still holds it off.</summary>
    private static void EndStart()
    {
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion)
        {
            return;
        }
        try
        {
            GC.EndNoGCRegion();
        }
        catch (InvalidOperationException)
        {
            // The start outgrew its room and a collection already ended the hold.
        }
    }

    /// <summary>
    /// The window with the game scene of <paramref name="levels"/> loaded, as <paramref name="options"/>
    /// ask: the services on the data folder, the stored level set, the icon, the window where it was
    /// left (inside a monitor), fullscreen or not as asked. Throws
    /// <see cref="GraphicsUnavailableException"/>, having closed what it opened, when no window can be had.
    /// </summary>
    public static DesktopHost Open(GameOptions options, IReadOnlyList<LevelFile> levels) => Open(options, levels, null, null, null);

    private static DesktopHost Open(GameOptions options, IReadOnlyList<LevelFile> levels, ReplaySession? session, LevelFileSession? own, CrashReport? crash)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(levels);
        // The sounds are made and the overlay's sprites painted on workers while the window opens;
        // the scene waits for whatever is left of them when it is built.
        GameSounds.MakeAhead();
        PanelSprites.PaintAhead();
        // The two never come together (the command line refuses it): a replay plays the shipped levels.
        Action<HostServicesBuilder>? configure = session is not null ? session.Configure : own is not null ? own.Configure : null;
        // A ball falling off is a warning to the game's classes and a moment of play to a player: the log file has it, the terminal not.
        var services = DesktopHost.CreateServices(configure: configure, dataFolder: options.DataFolder, logOnly: [Player.FallWarning]);
        crash?.Log = services.Log;
        if (options.Level is { } start)
        {
            // The stored level is what the game manager reads at load: the run starts there and the game goes on from it.
            services.Get<IPreferenceStore>().SetInt(PlayerProgression.LevelIDKey, start - 1);
        }
        DesktopHost host;
        try
        {
            host = new DesktopHost(services);
        }
        catch (GraphicsUnavailableException)
        {
            services.Log.Flush();
            services.Get<IPreferenceStore>().Flush();
            (services.Get<IAudioDevice>() as IDisposable)?.Dispose();
            throw;
        }
        var folder = options.DataFolder ?? DataFolder.Resolve();
        host.ScreenshotFolder = folder;
        host.SetIcon(GameIcon.Paint(GameIcon.Size));
        // A replay keeps the window at its recorded size and the player's place as it was.
        if (options.Replay is null)
        {
            var placement = WindowMemory.Read(folder, services.Log) ?? host.Placement;
            host.Place(options.Fullscreen is { } fullscreen ? placement with { Fullscreen = fullscreen } : placement);
        }
        session?.Attach(host);
        own?.Attach(host);
        host.Load(own?.Builder ?? GameScene.Builder(levels));
        Action<DesktopHost>? started = null;
        started = h =>
        {
            h.AfterFrame -= started;
            EndStart();
        };
        host.AfterFrame += started;
        return host;
    }

    private static int Refuse(TextWriter error, string why)
    {
        error.WriteLine(why);
        error.WriteLine();
        error.WriteLine(GameOptions.Usage);
        return UsageError;
    }
}
