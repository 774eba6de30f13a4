using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using System.Text.Json;
using OrbLegion.ClaimLoop;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Platform;
using Vesk.Base;
using static OrbLegion.Game.Tests.Damage.DataFolderGame;

namespace OrbLegion.Game.Tests.Damage;

/// <summary>
/// The game on a damaged analytics file in its data folder: at most one warning naming the file
/// however many events follow, the game plays a win, a claim and the next level as ever, the
/// file never grows past its bound, and what was in it is kept.
/// </summary>
// Pipes, devices and immutable files are the Linux desktop's damage.
[SupportedOSPlatform("linux")]
public sealed class DamagedAnalyticsTests : IDisposable
{
    private readonly TempFolder _data = new();
    private Unwritable? _unwritable;

    public void Dispose()
    {
        _unwritable?.Dispose();
        _data.Dispose();
    }

    private string Analytics => _data.File(FileAnalyticsSink.FileName);

    private string Rotated => Analytics + ".1";

    // Each row: the damage; whether it is worth a warning; whether the game's events still reach the file.
    public static TheoryData<string, bool, bool> Damage => new()
    {
        { "garbage", false, true },
        { "a last line cut short", true, true },
        { "a full file", false, true },
        { "a 50 MB file", true, true },
        { "a folder", true, false },
        { "a pipe", true, false },
        { "a link to a full device", true, false },
        { "a file that refuses writes", true, false },
        { "a full file whose older file is a folder", true, false },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_game_plays_on_with_at_most_one_warning_and_the_file_never_grows_past_its_bound(string what, bool warns, bool writes) => Within(() =>
    {
        var before = Break(what);
        var log = new DebugLog();
        var game = new ClaimLoopGame(_data.Path, log: log);
        game.Load();
        WinAndClaim(game);
        WinAndClaim(game);

        Assert.Equal(2, GameManager.Instance!.levelID);
        var warnings = log.Warnings.ToList();
        if (warns)
        {
            var warning = Assert.Single(warnings);
            Assert.Contains(Analytics, warning, StringComparison.Ordinal);
        }
        else
        {
            Assert.Empty(warnings);
        }
        // The preferences, beside it, are untouched by its trouble.
        var (values, readWarnings) = ReadBack(_data.Path);
        Assert.Empty(readWarnings);
        Assert.Equal(2, values[PlayerProgression.LevelIDKey]);

        if (before is null && !writes)
        {
            // A folder, a pipe or a device is left as it was, and never read here: a pipe would hang the test.
            Assert.True(Path.Exists(Analytics));
            return;
        }
        var bytes = File.ReadAllBytes(Analytics);
        Assert.InRange(bytes.LongLength, 0, FileAnalyticsSink.DefaultMaxBytes);
        // What was there is kept: in the file, or moved whole to the older one.
        var kept = before is null || bytes.AsSpan().StartsWith(before) ? bytes : File.ReadAllBytes(Rotated);
        before ??= [];
        Assert.True(kept.AsSpan().StartsWith(before), $"{what}: the file's earlier bytes are gone");
        // Every event written after them is a whole line of its own: two at each of the three loads.
        var added = kept == bytes ? Encoding.UTF8.GetString(bytes, before.Length, bytes.Length - before.Length) : Encoding.UTF8.GetString(bytes);
        Assert.True(before.Length == 0 || before[^1] == '\n' || added.Length == 0 || added[0] == '\n', $"{what}: the first event went on the end of a line cut short");
        AssertEvents(added.TrimStart('\n'), writes ? 6 : 0);
    });

    private static void AssertEvents(string text, int count)
    {
        var lines = text.Split('\n');
        Assert.Equal("", lines[^1]);
        Assert.Equal(count, lines.Length - 1);
        foreach (var line in lines[..^1])
        {
            using var json = JsonDocument.Parse(line);
            Assert.True(json.RootElement.TryGetProperty("event", out _), line);
        }
    }

    /// <summary>Damages the analytics file; returns its bytes when it is a plain file whose content must be kept.</summary>
    private byte[]? Break(string what)
    {
        byte[] Lines(long bytes)
        {
            var line = "{\"time\":\"2026-12-24T10:00:00.000Z\",\"event\":\"GameStarted\",\"level\":\"0\"}\n"u8.ToArray();
            var count = (int)(bytes / line.Length);
            var all = new byte[count * line.Length];
            for (var i = 0; i < count; i++)
            {
                line.CopyTo(all, i * line.Length);
            }
            return all;
        }
        switch (what)
        {
            case "garbage":
                File.WriteAllBytes(Analytics, [.. Enumerable.Range(0, 3000).Select(i => (byte)((i * 7919) % 256)), (byte)'\n']);
                break;
            case "a last line cut short":
                File.WriteAllBytes(Analytics, [.. Lines(400), .. "{\"time\":\"2026-12-24T10:00"u8]);
                break;
            case "a full file":
                File.WriteAllBytes(Analytics, Lines(FileAnalyticsSink.DefaultMaxBytes - 10));
                break;
            case "a 50 MB file":
                using (var file = File.Create(Analytics))
                {
                    file.SetLength(50L << 20);
                }
                return null;
            case "a folder":
                Directory.CreateDirectory(Analytics);
                return null;
            case "a pipe":
                using (var mkfifo = Process.Start("mkfifo", [Analytics]))
                {
                    mkfifo.WaitForExit();
                }
                return null;
            case "a link to a full device":
                File.CreateSymbolicLink(Analytics, "/dev/full");
                return null;
            case "a file that refuses writes":
                File.WriteAllBytes(Analytics, Lines(500));
                _unwritable = new Unwritable(Analytics);
                break;
            case "a full file whose older file is a folder":
                File.WriteAllBytes(Analytics, Lines(FileAnalyticsSink.DefaultMaxBytes - 10));
                Directory.CreateDirectory(Rotated);
                break;
            default:
                throw new ArgumentException($"no such damage: {what}", nameof(what));
        }
        return File.ReadAllBytes(Analytics);
    }
}
