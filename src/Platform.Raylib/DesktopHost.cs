using Raylib_cs;
using static Raylib_cs.Raylib;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// The game in a desktop window: a resizable portrait frame, centred and letterboxed, running
/// <see cref="GameLoop.Frame"/> once per drawn frame with the measured real delta. F11 toggles
/// fullscreen, F3 debug drawing, F12 writes a screenshot to the data folder. The window's focus
/// goes to <see cref="HostWindow"/> every frame, and a quit asked for there closes it. Where the
/// window is can be read (<see cref="Placement"/>) and set (<see cref="Place"/>), to be kept
/// between launches.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string DefaultTitle = "Orb Legion";
    public const int MinWidth = 270;
    public const int MinHeight = 480;
    private const int TargetFps = 60;
    private const int BackgroundFps = 15;

    private readonly RaylibInputSource _input = new();
    private readonly HostWindow _window;
    private bool _closed;
    private SceneBuilder? _pendingScene;
    // Frames per second the host waits for while focused; 0 runs unthrottled.
    private readonly int _frameRateCap;
    private (int Width, int Height) _askedSize;
    private ScreenRect _windowed;

    /// <summary>
    /// Opens the window; throws <see cref="GraphicsUnavailableException"/> without OpenGL 3.3.
    /// Turn vsync off only for measuring: frames then run as fast as they can.
    /// </summary>
    public DesktopHost(HostServices services, string title = DefaultTitle, bool vsync = true)
    {
        Services = services;
        Quality = services.Get<QualitySettings>();
        _window = services.Get<HostWindow>();
        Input = _input;
        // Raylib's lines go to the log, not to the terminal (the audio device may have done this already).
        RaylibLog.Attach(services.Log);
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            throw new GraphicsUnavailableException(null, "there is no display to open a window on (DISPLAY is not set)");
        }
        // The renderer's font is looked for while the window opens.
        FontCache.FindAhead();
        string? version;
        try
        {
            // Raylib crashes when it cannot get its context, so ask first where we can.
            var (core33, probedRenderer) = GlProbe.BeforeWindow(wantRenderer: Quality.AntiAliasing > 0);
            if (core33 == false)
            {
                throw new GraphicsUnavailableException(GlProbe.LegacyVersion());
            }
            // A rasterizer on the CPU shades every sample of a multisampled frame: smoother edges there
            // cost more than the rest of the frame together, so such a display draws without.
            Multisampled = Quality.AntiAliasing > 0 && !GlProbe.IsSoftware(probedRenderer);
            SetConfigFlags(ConfigFlags.ResizableWindow | (vsync ? ConfigFlags.VSyncHint : 0) | (Multisampled ? ConfigFlags.Msaa4xHint : 0));
            InitWindow(PortraitFrame.DesignWidth, PortraitFrame.DesignHeight, title);
            if (!IsWindowReady())
            {
                throw new GraphicsUnavailableException(GlProbe.LegacyVersion());
            }
            version = GlProbe.Version();
            if (GlProbe.ParseVersion(version) is { } v && (v.Major < 3 || (v.Major == 3 && v.Minor < 3)))
            {
                CloseWindow();
                throw new GraphicsUnavailableException(version);
            }
        }
        finally
        {
            GlProbe.ReleaseDisplay();
        }
        // Only the host's F12 screenshot is written, to the data folder.
        RaylibScreenshotGuard.Apply();
        SetWindowMinSize(MinWidth, MinHeight);
        _window.IsFocused = IsWindowFocused();
        // Escape belongs to the game; the window's close button still quits.
        SetExitKey(KeyboardKey.Null);
        _frameRateCap = vsync ? TargetFps : 0;
        SetTargetFPS(_frameRateCap);
        var device = services.Get<DeviceInfo>();
        device.GraphicsMemoryMB = GlProbe.GraphicsMemoryMB();
        var renderer = GlProbe.Renderer();
        var samples = Multisampled ? "multisampled" : Quality.AntiAliasing > 0 ? "not multisampled (a software rasterizer)" : "not multisampled";
        services.Log.Message($"Graphics: {version} on {renderer}, {device.GraphicsMemoryMB} MB, {samples}; system {device.SystemMemoryMB} MB");
        Renderer = new RaylibRenderer(services.Log, Quality);
        _windowed = WindowArea();
        UpdateFrame();
    }

    /// <summary>
    /// Starts, on a thread of its own, what opening a window asks of the display first (whether it
    /// can make the context raylib needs, and its renderer), so a start can do other work meanwhile;
    /// the next window takes the answers. Without a display it does nothing.
    /// </summary>
    public static void ProbeAhead()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }
        GlProbe.AskAhead();
    }

    public HostServices Services { get; }

    /// <summary>Whether the window's frame is multisampled: asked for by the quality settings, and not on a software rasterizer.</summary>
    public bool Multisampled { get; }

    public QualitySettings Quality { get; }
    public RaylibRenderer Renderer { get; }
    public GameLoop? Loop { get; private set; }
    /// <summary>Where the scenes loaded from now on read their input: the mouse, touch and keys, unless a tool sets a script.</summary>
    public IInputSource Input { get; set; }

    /// <summary>Runs after each frame with the host, before the next; tools use it to drive the window.</summary>
    public Action<DesktopHost>? AfterFrame { get; set; }

    /// <summary>
    /// When set (a replay), each frame's real delta, the screen size and the window focus the game
    /// sees come from here instead of the machine, and <see cref="Run"/> ends when it has no more
    /// frames. The window is asked to take the size the feed gives, so that the picture fits.
    /// </summary>
    public IFrameFeed? Feed { get; set; }

    /// <summary>
    /// Whether a <see cref="Feed"/> gets the window to take its screen size (the default). When
    /// false the window keeps its own size, and the game, laid out for the feed's screen, is drawn
    /// scaled to fill the frame: a replay recorded at one size plays the same at another.
    /// </summary>
    public bool FeedSizesWindow { get; set; } = true;

    /// <summary>The machine's clock, as the window's frames and its screenshots' names read it; for the program's own stamps (a crash report's).</summary>
    public static TimeProvider Clock => WallClock.Provider;

    /// <summary>Where F12 and <see cref="SaveScreenshot"/> write, by default.</summary>
    public string ScreenshotFolder { get; set; } = DataFolder.Resolve();

    /// <summary>Frames drawn so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Real seconds the frames drawn so far took, whatever scene ran them.</summary>
    public double RealSeconds { get; private set; }

    private bool _screenshotRequested;
    private string? _screenshotPath;

    /// <summary>Loads a scene now, or at the end of the running frame when called from inside one.</summary>
    public void Load(SceneBuilder builder)
    {
        if (Loop is null)
        {
            Loop = new GameLoop(builder, Services, Input, Renderer);
            return;
        }
        _pendingScene = builder;
    }

    /// <summary>Asks the window for a new size in pixels; it takes it within a frame or two.</summary>
    public static void Resize(int width, int height) => SetWindowSize(width, height);

    /// <summary>The window's size in pixels, as of the last frame.</summary>
    public static (int Width, int Height) WindowSize => (GetScreenWidth(), GetScreenHeight());

    /// <summary>Asks the window to close after this frame.</summary>
    public void Close() => _closed = true;

    /// <summary>Whether the window fills the screen (borderless), as F11 toggles it.</summary>
    public bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Fills the screen with the window, or gives it its frame back, as F11 does.</summary>
    public void ToggleFullscreen() => ToggleBorderlessWindowed();

    /// <summary>Where the window is: its drawing area while windowed (the last one seen while it fills the screen) and whether it fills the screen.</summary>
    public WindowPlacement Placement => new(_windowed, IsFullscreen);

    /// <summary>The monitors of the desktop, in the windowing library's order (the first is the primary).</summary>
    public static IReadOnlyList<ScreenRect> Monitors()
    {
        var count = GetMonitorCount();
        var monitors = new List<ScreenRect>(count);
        for (var i = 0; i < count; i++)
        {
            var at = GetMonitorPosition(i);
            monitors.Add(new ScreenRect((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return monitors;
    }

    /// <summary>
    /// Puts the window where <paramref name="placement"/> says, brought inside a monitor first
    /// (<see cref="WindowPlacement.FitTo"/>): its windowed place and size, then the whole screen if
    /// it asks for it, so that F11 gives the window back where it was.
    /// </summary>
    public void Place(WindowPlacement placement)
    {
        var fitted = placement.FitTo(Monitors(), MinWidth, MinHeight);
        if (IsFullscreen)
        {
            ToggleFullscreen();
        }
        var area = fitted.Area;
        SetWindowSize(area.Width, area.Height);
        SetWindowPosition(area.X, area.Y);
        _windowed = area;
        if (fitted.Fullscreen)
        {
            ToggleFullscreen();
        }
        UpdateFrame();
    }

    /// <summary>Gives the window <paramref name="icon"/> for the title bar and the task switcher.</summary>
    public unsafe void SetIcon(Sprite icon)
    {
        ArgumentNullException.ThrowIfNull(icon);
        // The windowing library copies the pixels before it returns, so pinning them is enough.
        fixed (byte* pixels = icon.Rgba)
        {
            SetWindowIcon(new Raylib_cs.Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>Writes a PNG of the next drawn frame, to <paramref name="path"/> or a timestamped file in the screenshot folder.</summary>
    public void SaveScreenshot(string? path = null)
    {
        _screenshotRequested = true;
        _screenshotPath = path;
    }

    /// <summary>Runs frames until the window closes.</summary>
    public void Run()
    {
        var clock = WallClock.Provider;
        var start = clock.GetTimestamp();
        var last = 0.0;
        while (!_closed && !WindowShouldClose())
        {
            var now = clock.GetElapsedTime(start).TotalSeconds;
            var delta = now - last;
            last = now;
            if (IsWindowMinimized())
            {
                // Nothing to see: wait for the window to come back without spinning a core.
                if (Feed is null)
                {
                    _window.IsFocused = false;
                }
                WaitTime(0.1);
                PollInputEvents();
                continue;
            }
            // Out of focus the game still runs, slowly, so that it does not hold a core.
            SetTargetFPS(IsWindowFocused() || _frameRateCap == 0 ? _frameRateCap : Math.Min(BackgroundFps, _frameRateCap));
            if (Feed is { } feed && !feed.TryBeginFrame(Services, out delta))
            {
                break;
            }
            Step(delta);
        }
    }

    /// <summary>One drawn frame that took <paramref name="realDelta"/> seconds.</summary>
    public void Step(double realDelta)
    {
        if (Feed is null)
        {
            _window.IsFocused = IsWindowFocused();
        }
        RaylibLog.Drain();
        HandleHostKeys();
        UpdateFrame();
        BeginDrawing();
        // The renderer clears the frame itself; only bars around it need the host's clear.
        var frame = Renderer.Frame;
        if (Loop is null || frame.Width < GetScreenWidth() || frame.Height < GetScreenHeight())
        {
            ClearBackground(new Raylib_cs.Color(22, 26, 48, 255));
        }
        var interludes = Services.Get<InterludeSlot>();
        if (Loop is { } loop && !interludes.TryFrame(loop, realDelta))
        {
            loop.Frame(realDelta);
        }
        if (_screenshotRequested)
        {
            WriteScreenshot();
        }
        EndDrawing();
        FrameCount++;
        RealSeconds += realDelta;
        if (Loop is { } host)
        {
            interludes.AfterFrame(host);
        }
        AfterFrame?.Invoke(this);
        if (_window.QuitRequested)
        {
            _closed = true;
        }
        if (_pendingScene is { } next)
        {
            _pendingScene = null;
            interludes.Shutdown(Loop);
            Loop?.Shutdown();
            Loop = new GameLoop(next, Services, Input, Renderer);
        }
    }

    private void HandleHostKeys()
    {
        if (IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullscreen();
        }
        if (IsKeyPressed(KeyboardKey.F3))
        {
            Renderer.DebugDrawing = !Renderer.DebugDrawing;
        }
        if (IsKeyPressed(KeyboardKey.F12))
        {
            SaveScreenshot();
        }
    }

    private static ScreenRect WindowArea()
    {
        var at = GetWindowPosition();
        return new ScreenRect((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    private void UpdateFrame()
    {
        if (!IsFullscreen && !IsWindowMinimized())
        {
            _windowed = WindowArea();
        }
        var frame = PortraitFrame.Fit(GetScreenWidth(), GetScreenHeight());
        var screen = Services.Get<Screen>();
        var overlayScale = 1f;
        if (Feed is null)
        {
            screen.Width = frame.Width;
            screen.Height = frame.Height;
        }
        else if (!FeedSizesWindow)
        {
            overlayScale = screen.Height > 0 ? frame.Height / (float)screen.Height : 1f;
        }
        else if ((screen.Width, screen.Height) != (frame.Width, frame.Height) && (screen.Width, screen.Height) != _askedSize)
        {
            // The feed's screen is what the game lays out for; once per change, the window is asked to match it.
            _askedSize = (screen.Width, screen.Height);
            SetWindowSize(screen.Width, screen.Height);
        }
        Renderer.Frame = frame;
        Renderer.OverlayScale = overlayScale;
        Renderer.WindowHeight = GetScreenHeight();
        _input.Frame = frame;
    }

    private unsafe void WriteScreenshot()
    {
        _screenshotRequested = false;
        var path = _screenshotPath ?? Path.Combine(DataFolder.Ensure(ScreenshotFolder), $"screenshot-{WallClock.Provider.GetLocalNow():yyyyMMdd-HHmmss-fff}.png");
        _screenshotPath = null;
        var image = LoadImageFromScreen();
        try
        {
            if (ExportImage(image, path))
            {
                Services.Log.Message($"Screenshot: {path}");
            }
            else
            {
                Services.Log.Warning($"Screenshot could not be written to {path}");
            }
        }
        finally
        {
            UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (Loop is not null)
        {
            Services.Get<InterludeSlot>().Shutdown(Loop);
            Loop.Shutdown();
            Loop = null;
        }
        // The last folded log counts, and a save that failed earlier gets its retry.
        Services.Log.Flush();
        Services.Get<IPreferenceStore>().Flush();
        Renderer.Dispose();
        (Services.Get<IAudioDevice>() as IDisposable)?.Dispose();
        CloseWindow();
    }

    /// <summary>
    /// The standard host services for a window: a file-backed store, a log and the analytics file
    /// beside it, a seeded random source, the sound card if there is one, haptics in the log.
    /// The files go to <paramref name="dataFolder"/> when given (taken as the path it is: nothing in
    /// it is expanded; a relative one is from the working folder), else to <see cref="DataFolder.Resolve()"/>.
    /// <paramref name="configure"/> runs last and may replace any of them. Warnings go to the
    /// terminal as <see cref="ConsoleWarningSink"/> lets them, those in <paramref name="logOnly"/> never.
    /// </summary>
    public static HostServices CreateServices(int seed = 0, Action<HostServicesBuilder>? configure = null, string? dataFolder = null, IEnumerable<string>? logOnly = null) => HostServices.Create(b =>
    {
        UseDataFolder(b, dataFolder is null ? DataFolder.Resolve() : Path.GetFullPath(dataFolder), logOnly);
        b.Set(new GameRandom(seed != 0 ? seed : unchecked((int)WallClock.Provider.GetTimestamp())));
        var audio = new RaylibAudioDevice(b.Get<DebugLog>());
        b.Set<IAudioDevice>(audio);
        // One scene at a time in a window: a crowd of balls may step on the worker threads.
        b.Set(new PhysicsThreading(allowed: true));
        configure?.Invoke(b);
        if (!ReferenceEquals(b.Get<IAudioDevice>(), audio))
        {
            // Replaced: the sound card opened for nothing is closed again.
            audio.Dispose();
        }
    });

    /// <summary>The services that keep files, all in <paramref name="folder"/>: the log file, the preference store, the analytics file; and haptics in the log.</summary>
    internal static void UseDataFolder(HostServicesBuilder b, string folder, IEnumerable<string>? logOnly = null)
    {
        var log = b.Get<DebugLog>();
        var logFile = Path.Combine(folder, "log.txt");
        log.AddSink(new ConsoleWarningSink(logFile: logFile, logOnly: logOnly));
        try
        {
            DataFolder.Ensure(folder);
            log.AddSink(new FileLogSink(logFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"No log file: {e.Message}");
        }
        b.Set(FilePreferenceStore.Open(folder, log));
        b.Set<IHapticsDevice>(new LoggedHapticsDevice(log));
        b.Set<IAnalyticsSink>(new FileAnalyticsSink(Path.Combine(folder, FileAnalyticsSink.FileName), log));
    }
}
