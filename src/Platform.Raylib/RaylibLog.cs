using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace OrbLegion.Platform.Raylib;

/// <summary>
/// Raylib's own lines (its trace log, which it prints to standard output) go to the game's log
/// instead: everything into the log file, and to the terminal only what the log sends there.
/// Its errors, and its warnings, are warnings, save those the game says in its own words (the
/// sound device's outcome), those of the screenshot raylib takes by itself on F12, which the
/// host keeps from being written, and those of a glyph taller than its font's size, which the
/// font cache packs whole. Lines from other threads (the audio thread's) wait in a queue
/// for the main thread, as the log is not shared between threads.
/// </summary>
internal static class RaylibLog
{
    // A line of raylib's is at most this long; its own limit is the same.
    private const int LineBytes = 1024;

    private static readonly ConcurrentQueue<LogLine> Waiting = new();
    private static DebugLog? _log;
    private static int _mainThread;
    private static bool _attached;

    /// <summary>Where raylib's lines go from now on; the first call hands raylib the callback.</summary>
    public static unsafe void Attach(DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _mainThread = Environment.CurrentManagedThreadId;
        if (_attached)
        {
            return;
        }
        _attached = true;
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib_cs.Raylib.SetTraceLogCallback(&Write);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No raylib to hear from; the audio device says so in its own words.
            _attached = false;
        }
    }

    /// <summary>The folder raylib's own F12 screenshot would go to, so that its lines about it can be told apart.</summary>
    public static string? ScreenshotBase { get; set; }

    /// <summary>Passes lines that came from other threads on to the log; called from the main thread.</summary>
    public static void Drain()
    {
        if (_log is not { } log)
        {
            return;
        }
        while (Waiting.TryDequeue(out var line))
        {
            Pass(log, line);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void Write(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var buffer = stackalloc byte[LineBytes];
            var length = VsnPrintF(buffer, LineBytes, format, args);
            if (length < 0)
            {
                return;
            }
            var text = Encoding.UTF8.GetString(buffer, Math.Min(length, LineBytes - 1));
            var line = new LogLine(Kind((TraceLogLevel)level, text), text);
            if (_log is { } log && Environment.CurrentManagedThreadId == _mainThread)
            {
                Drain();
                Pass(log, line);
            }
            else if (Waiting.Count < 1000)
            {
                Waiting.Enqueue(line);
            }
        }
        catch (Exception)
        {
            // Nothing may be thrown back into raylib; a lost line is the price.
        }
    }

    private static LogLevel Kind(TraceLogLevel level, string text)
    {
        if (level < TraceLogLevel.Warning)
        {
            return LogLevel.Message;
        }
        var ownWord = text.StartsWith("AUDIO: ", StringComparison.Ordinal)
            || (ScreenshotBase is { } folder && text.Contains("[" + folder, StringComparison.Ordinal))
            || IsTallGlyph(text);
        return ownWord ? LogLevel.Message : LogLevel.Warning;
    }

    // A glyph taller than its font's size: the font cache packs its atlas by the glyphs' real
    // sizes, so the glyph is drawn whole and there is nothing to warn of.
    internal static bool IsTallGlyph(string text) =>
        text.StartsWith("FONT: Character [", StringComparison.Ordinal) && text.EndsWith("] size is bigger than expected font size", StringComparison.Ordinal);

    private static void Pass(DebugLog log, LogLine line)
    {
        var text = "raylib: " + line.Text;
        if (line.Level == LogLevel.Warning)
        {
            log.Warning(text);
        }
        else
        {
            log.Message(text);
        }
    }

    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern unsafe int VsnPrintF(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
