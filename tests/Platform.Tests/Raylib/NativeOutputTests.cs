using System.Runtime.InteropServices;
using OrbLegion.Platform.Raylib;

namespace OrbLegion.Platform.Tests;

/// <summary>
/// What native code says goes to the log, not to the terminal: the sound library's lines on
/// standard error as the audio device opens, and raylib's trace log, its errors and warnings as
/// warnings save those the game says in its own words.
/// </summary>
public sealed class NativeOutputTests
{
    // As the sound library writes: straight to the descriptor, past the runtime's own streams.
    [DllImport("libc", EntryPoint = "write")]
    private static extern nint WriteFd(int fd, [MarshalAs(UnmanagedType.LPUTF8Str)] string text, nint count);

    [Fact]
    public void What_native_code_writes_to_standard_error_during_a_call_is_caught_and_standard_error_is_given_back()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var before = File.ResolveLinkTarget("/proc/self/fd/2", returnFinalTarget: false)?.FullName;
        const string alsa = "ALSA lib confmisc.c:855:(parse_card) cannot find card '0'\nALSA lib pcm.c:2666:(snd_pcm_open_noupdate) Unknown PCM default\n";
        var said = NativeStderr.Capture(() => WriteFd(2, alsa, alsa.Length));
        Assert.Equal(alsa, said);
        Assert.Equal(before, File.ResolveLinkTarget("/proc/self/fd/2", returnFinalTarget: false)?.FullName);
        Assert.Equal("", NativeStderr.Capture(() => { }));
    }

    [Fact]
    public void Raylibs_lines_go_to_the_log_its_warnings_as_warnings_but_those_the_game_says_itself()
    {
        var log = new DebugLog();
        RaylibLog.Attach(log);
#pragma warning disable RS0030 // The test speaks as raylib does, through its own trace log; no window is opened.
        Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, "SHADER: [ID 3] Failed to compile");
        Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device");
        Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Error, "GL: out of memory");
        Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Info, "TEXTURE: loaded");
        // The font cache packs such a glyph whole: only the log hears of it.
        Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, "FONT: Character [0x0000007c] size is bigger than expected font size");
        Raylib_cs.Raylib.TraceLog(Raylib_cs.TraceLogLevel.Warning, "FONT: Failed to process TTF font data");
#pragma warning restore RS0030
        Assert.Equal(
            [(LogLevel.Warning, "raylib: SHADER: [ID 3] Failed to compile"), (LogLevel.Message, "raylib: AUDIO: Failed to initialize playback device"), (LogLevel.Warning, "raylib: GL: out of memory"),
             (LogLevel.Message, "raylib: FONT: Character [0x0000007c] size is bigger than expected font size"), (LogLevel.Warning, "raylib: FONT: Failed to process TTF font data")],
            log.Lines.Select(l => (l.Level, l.Text)));
    }
}
