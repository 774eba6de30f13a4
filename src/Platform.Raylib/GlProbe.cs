using System.Runtime.InteropServices;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// Asks the GL driver what raylib does not tell: the version string and the graphics memory; and
/// makes the one call raylib does not, a flush.
/// </summary>
internal static unsafe class GlProbe
{
    private const uint GlVersion = 0x1F02;
    private const uint GlRenderer = 0x1F01;
    private const uint GpuMemoryTotalNvx = 0x9048;
    private const uint TextureFreeMemoryAti = 0x87FC;
    private const int RendererVideoMemoryMesa = 0x8187;

    private static nint _gl;
    private static delegate* unmanaged<void> _flush;
    private static bool _flushLooked;

    private static nint _display;

    /// <summary>
    /// The probes' connection to the X display, opened once. An X server now and then drops a
    /// connection made the moment another one closed, and the windowing library crashes the game
    /// when its own is dropped; so the probes keep theirs open until the window has been made
    /// (<see cref="ReleaseDisplay"/>), and no connection of ours closes right before another opens.
    /// </summary>
    private static nint Display(nint x11)
    {
        var open = (delegate* unmanaged<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        // A dropped connection comes right after a close; the next try is past it.
        for (var attempt = 0; attempt < 3 && _display == 0; attempt++)
        {
            _display = open(null);
        }
        return _display;
    }

    /// <summary>Closes the probes' connection; the host calls it once its window exists, or has failed to.</summary>
    public static void ReleaseDisplay()
    {
        if (_display == 0 || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return;
        }
        ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(_display);
        _display = 0;
    }

    private static bool Load()
    {
        if (_gl != 0)
        {
            return true;
        }
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll" })
        {
            if (NativeLibrary.TryLoad(name, out _gl))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Hands the commands so far to the GL without waiting. A software GL rasterizes on its own
    /// threads only once flushed, so flushing after the big batches lets them draw while this
    /// thread prepares the rest of the frame.
    /// </summary>
    public static void Flush()
    {
        if (!_flushLooked)
        {
            _flushLooked = true;
            if (Load() && NativeLibrary.TryGetExport(_gl, "glFlush", out var flush))
            {
                _flush = (delegate* unmanaged<void>)flush;
            }
        }
        if (_flush is not null)
        {
            _flush();
        }
    }

    /// <summary>GL_VERSION of the current context, or null.</summary>
    public static string? Version() => GetString(GlVersion);

    public static string? Renderer() => GetString(GlRenderer);

    /// <summary>Graphics memory in megabytes, from whichever extension the driver has; 0 when none tells.</summary>
    public static int GraphicsMemoryMB()
    {
        if (!Load())
        {
            return 0;
        }
        if (NativeLibrary.TryGetExport(_gl, "glXGetProcAddressARB", out var getProc))
        {
            nint query;
            fixed (byte* name = "glXQueryCurrentRendererIntegerMESA\0"u8)
            {
                query = (nint)((delegate* unmanaged<byte*, void*>)getProc)(name);
            }
            if (query != 0)
            {
                uint value = 0;
                if (((delegate* unmanaged<int, uint*, int>)query)(RendererVideoMemoryMesa, &value) != 0 && value > 0)
                {
                    return (int)value;
                }
            }
        }
        var extensions = GetString(0x1F03) ?? "";
        if (NativeLibrary.TryGetExport(_gl, "glGetIntegerv", out var getInteger))
        {
            var values = stackalloc int[4];
            if (extensions.Contains("GL_NVX_gpu_memory_info", StringComparison.Ordinal))
            {
                ((delegate* unmanaged<uint, int*, void>)getInteger)(GpuMemoryTotalNvx, values);
                return values[0] / 1024;
            }
            if (extensions.Contains("GL_ATI_meminfo", StringComparison.Ordinal))
            {
                ((delegate* unmanaged<uint, int*, void>)getInteger)(TextureFreeMemoryAti, values);
                return values[0] / 1024;
            }
        }
        return 0;
    }

    /// <summary>"3.3 (Core Profile) Mesa ..." as major and minor, or null.</summary>
    public static (int Major, int Minor)? ParseVersion(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            return null;
        }
        var start = 0;
        while (start < version.Length && !char.IsDigit(version[start]))
        {
            start++;
        }
        var parts = version[start..].Split([' ', '.'], StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && int.TryParse(parts[0], out var major) && int.TryParse(parts[1], out var minor) ? (major, minor) : null;
    }

    private static string? GetString(uint name)
    {
        if (!Load() || !NativeLibrary.TryGetExport(_gl, "glGetString", out var getString))
        {
            return null;
        }
        var p = ((delegate* unmanaged<uint, byte*>)getString)(name);
        return p is null ? null : Marshal.PtrToStringAnsi((nint)p);
    }
    /// <summary>
    /// The version of a plain (compatibility) GL context on the X display, for the message when a
    /// 3.3 context could not be made; null when even that fails.
    /// </summary>
    public static string? LegacyVersion()
    {
        if (!OperatingSystem.IsLinux() || !Load() || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }
        try
        {
            var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
            var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var rootWindow = (delegate* unmanaged<nint, int, nuint>)NativeLibrary.GetExport(x11, "XRootWindow");
            var createPixmap = (delegate* unmanaged<nint, nuint, uint, uint, uint, nuint>)NativeLibrary.GetExport(x11, "XCreatePixmap");
            var chooseVisual = (delegate* unmanaged<nint, int, int*, nint>)NativeLibrary.GetExport(_gl, "glXChooseVisual");
            var createContext = (delegate* unmanaged<nint, nint, nint, int, nint>)NativeLibrary.GetExport(_gl, "glXCreateContext");
            var createGlxPixmap = (delegate* unmanaged<nint, nint, nuint, nuint>)NativeLibrary.GetExport(_gl, "glXCreateGLXPixmap");
            var makeCurrent = (delegate* unmanaged<nint, nuint, nint, int>)NativeLibrary.GetExport(_gl, "glXMakeCurrent");
            var destroyContext = (delegate* unmanaged<nint, nint, void>)NativeLibrary.GetExport(_gl, "glXDestroyContext");

            var display = Display(x11);
            if (display == 0)
            {
                return null;
            }
            // Xlib's default handler ends the process on an error; a probe must not.
            var previous = setHandler(&IgnoreXError);
            try
            {
                var screen = defaultScreen(display);
                var attributes = stackalloc int[] { 4 /* GLX_RGBA */, 0 };
                var visual = chooseVisual(display, screen, attributes);
                if (visual == 0)
                {
                    return null;
                }
                // XVisualInfo: visual pointer, visual id, screen, then depth.
                var depth = *(int*)(visual + (2 * sizeof(nint)) + sizeof(int));
                var context = createContext(display, visual, 0, 1);
                if (context == 0)
                {
                    return null;
                }
                var pixmap = createPixmap(display, rootWindow(display, screen), 4, 4, (uint)depth);
                var drawable = createGlxPixmap(display, visual, pixmap);
                var version = makeCurrent(display, drawable, context) != 0 ? Version() : null;
                makeCurrent(display, 0, 0);
                destroyContext(display, context);
                return version;
            }
            finally
            {
                setHandler((delegate* unmanaged<nint, nint, int>)previous);
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    // The probes asked ahead, on a thread of their own, while the start does other work.
    private static Task<(bool? Core33, string? Renderer)>? _ahead;

    /// <summary>
    /// Starts asking what the window needs to know before it opens (<see cref="SupportsCore33"/>,
    /// then <see cref="RendererBeforeWindow"/>), so that loading the GL driver is done before the
    /// window is wanted. <see cref="BeforeWindow"/> takes the answers.
    /// </summary>
    public static void AskAhead() =>
        _ahead ??= Task.Factory.StartNew(static () =>
        {
            var core33 = SupportsCore33();
            return (core33, core33 == false ? null : RendererBeforeWindow());
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>
    /// <see cref="SupportsCore33"/> and, when it does not say no and <paramref name="wantRenderer"/>,
    /// <see cref="RendererBeforeWindow"/>: the answers asked ahead when there are some, else asked now.
    /// </summary>
    public static (bool? Core33, string? Renderer) BeforeWindow(bool wantRenderer)
    {
        var ahead = Interlocked.Exchange(ref _ahead, null);
        if (ahead is not null)
        {
            var (core33, renderer) = ahead.Result;
            return (core33, wantRenderer ? renderer : null);
        }
        var now = SupportsCore33();
        return (now, now == false || !wantRenderer ? null : RendererBeforeWindow());
    }

    /// <summary>
    /// Whether the X display can make an OpenGL 3.3 core context, asked before raylib tries (it
    /// crashes when it cannot); null when there is no X display to ask.
    /// </summary>
    public static bool? SupportsCore33()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !Load() || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }
        try
        {
            var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
            var free = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFree");
            var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
            var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)NativeLibrary.GetExport(_gl, "glXChooseFBConfig");
            var destroyContext = (delegate* unmanaged<nint, nint, void>)NativeLibrary.GetExport(_gl, "glXDestroyContext");
            var getProc = (delegate* unmanaged<byte*, void*>)NativeLibrary.GetExport(_gl, "glXGetProcAddressARB");
            nint createAttribs;
            fixed (byte* name = "glXCreateContextAttribsARB\0"u8)
            {
                createAttribs = (nint)getProc(name);
            }
            if (createAttribs == 0)
            {
                return false;
            }
            var display = Display(x11);
            if (display == 0)
            {
                return null;
            }
            var previous = setHandler(&IgnoreXError);
            try
            {
                var configAttributes = stackalloc int[] { 0x8012 /* GLX_X_RENDERABLE */, 1, 0 };
                var count = 0;
                var configs = chooseConfig(display, defaultScreen(display), configAttributes, &count);
                if (configs is null || count == 0)
                {
                    return false;
                }
                // 3.3, core profile: what raylib asks for.
                var contextAttributes = stackalloc int[] { 0x2091, 3, 0x2092, 3, 0x9126, 1, 0 };
                var context = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)createAttribs)(display, configs[0], 0, 1, contextAttributes);
                sync(display, 0);
                free((nint)configs);
                if (context == 0)
                {
                    return false;
                }
                destroyContext(display, context);
                return true;
            }
            finally
            {
                sync(display, 0);
                setHandler((delegate* unmanaged<nint, nint, int>)previous);
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// GL_RENDERER of a context on the X display, asked before the window exists (on a small
    /// off-screen buffer); null when there is no X display or it cannot be asked.
    /// </summary>
    public static string? RendererBeforeWindow()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !Load() || !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }
        try
        {
            var sync = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XSync");
            var free = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFree");
            var setHandler = (delegate* unmanaged<delegate* unmanaged<nint, nint, int>, nint>)NativeLibrary.GetExport(x11, "XSetErrorHandler");
            var defaultScreen = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XDefaultScreen");
            var chooseConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)NativeLibrary.GetExport(_gl, "glXChooseFBConfig");
            var createContext = (delegate* unmanaged<nint, nint, int, nint, int, nint>)NativeLibrary.GetExport(_gl, "glXCreateNewContext");
            var createPbuffer = (delegate* unmanaged<nint, nint, int*, nuint>)NativeLibrary.GetExport(_gl, "glXCreatePbuffer");
            var destroyPbuffer = (delegate* unmanaged<nint, nuint, void>)NativeLibrary.GetExport(_gl, "glXDestroyPbuffer");
            var makeCurrent = (delegate* unmanaged<nint, nuint, nuint, nint, int>)NativeLibrary.GetExport(_gl, "glXMakeContextCurrent");
            var destroyContext = (delegate* unmanaged<nint, nint, void>)NativeLibrary.GetExport(_gl, "glXDestroyContext");
            var display = Display(x11);
            if (display == 0)
            {
                return null;
            }
            var previous = setHandler(&IgnoreXError);
            try
            {
                var configAttributes = stackalloc int[] { 0x8010 /* GLX_DRAWABLE_TYPE */, 0x4 /* GLX_PBUFFER_BIT */, 0 };
                var count = 0;
                var configs = chooseConfig(display, defaultScreen(display), configAttributes, &count);
                if (configs is null || count == 0)
                {
                    return null;
                }
                var config = configs[0];
                free((nint)configs);
                var context = createContext(display, config, 0x8014 /* GLX_RGBA_TYPE */, 0, 1);
                if (context == 0)
                {
                    return null;
                }
                var size = stackalloc int[] { 0x8041 /* GLX_PBUFFER_WIDTH */, 1, 0x8040 /* GLX_PBUFFER_HEIGHT */, 1, 0 };
                var buffer = createPbuffer(display, config, size);
                var renderer = buffer != 0 && makeCurrent(display, buffer, buffer, context) != 0 ? Renderer() : null;
                makeCurrent(display, 0, 0, 0);
                if (buffer != 0)
                {
                    destroyPbuffer(display, buffer);
                }
                destroyContext(display, context);
                return renderer;
            }
            finally
            {
                sync(display, 0);
                setHandler((delegate* unmanaged<nint, nint, int>)previous);
            }
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether <paramref name="renderer"/> (a GL_RENDERER string) names a rasterizer that runs on the CPU.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));

    [UnmanagedCallersOnly]
    private static int IgnoreXError(nint display, nint error) => 0;
}
