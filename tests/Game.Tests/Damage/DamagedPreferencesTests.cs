using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using OrbLegion.ClaimLoop;
using OrbLegion.Platform;
using Vesk.Base;
using static OrbLegion.Game.Tests.Damage.DataFolderGame;

namespace OrbLegion.Game.Tests.Damage;

/// <summary>
/// The game started on a damaged or hand-edited preference file in its data folder: it starts on
/// the defaults or on the values it could read, with at most one warning naming the file, keeps
/// the damaged file aside, plays a win and a claim, and its next write is a good file.
/// </summary>
// Pipes, devices and immutable folders are the Linux desktop's damage.
[SupportedOSPlatform("linux")]
public sealed class DamagedPreferencesTests : IDisposable
{
    private const string Good = "{\n  \"CoinCount\": 340,\n  \"levelID\": 3\n}\n";

    private readonly TempFolder _data = new();

    public void Dispose() => _data.Dispose();

    private string Prefs => _data.File(FilePreferenceStore.FileName);

    // Each row: the damage; the level and coins the game starts on; the level stored after one claim; whether the start warns.
    public static TheoryData<string, int, int, int, bool> Damage => new()
    {
        { "garbage bytes", 0, 0, 1, true },
        { "a file cut short", 0, 0, 1, true },
        { "an empty file", 0, 0, 1, true },
        { "text for numbers", 3, 0, 4, true },
        { "null and an object for numbers", 0, 0, 1, true },
        { "a fraction", 3, 0, 4, true },
        { "numbers past 32 bits", 0, 0, 1, true },
        { "lists nested 100,000 deep", 0, 0, 1, true },
        { "a 2 MB file", 0, 0, 1, true },
        { "a pipe", 0, 0, 1, true },
        { "a folder", 0, 0, 1, true },
        { "a link to an endless device", 0, 0, 1, true },
        { "a byte-order mark", 3, 340, 4, false },
        { "a temporary file left by a kill", 3, 340, 4, false },
        { "negative numbers", -3, -500, -2, false },
        { "the smallest numbers", int.MinValue, int.MinValue, int.MinValue + 1, false },
        // Past the top neither number can grow: a claim keeps them there rather than wrap to the bottom.
        { "the largest numbers", int.MaxValue, int.MaxValue, int.MaxValue, false },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_game_starts_on_a_damaged_file_with_the_defaults_or_what_it_read_and_its_next_write_is_good(string what, int level, int coins, int nextLevel, bool warns) => Within(() =>
    {
        var damaged = Break(what);
        var log = new DebugLog();
        var game = new ClaimLoopGame(_data.Path, log: log);
        game.Load();

        Assert.Equal(level, GameManager.Instance!.levelID);
        Assert.Equal(coins, Coins);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Game.Overlay.CoinPanel.text!.Text);
        Assert.Single(game.Game.Managers.Game.levelGoList, l => l is { ActiveSelf: true });
        if (warns)
        {
            var warning = Assert.Single(log.Warnings);
            Assert.Contains($"'{Prefs}'", warning, StringComparison.Ordinal);
            // Nothing of the damaged file is lost: it is kept beside, as it was.
            var aside = Assert.Single(Directory.GetFileSystemEntries(_data.Path, FilePreferenceStore.FileName + ".bad-*"));
            Assert.Contains($"'{aside}'", warning, StringComparison.Ordinal);
            if (damaged is not null)
            {
                Assert.Equal(damaged, File.ReadAllBytes(aside));
            }
        }
        else
        {
            Assert.Empty(log.Warnings);
        }

        WinAndClaim(game);
        Assert.Equal(nextLevel, GameManager.Instance!.levelID);
        Assert.True(IsOneAwardMore(coins, Coins, level < int.MaxValue ? Math.Max(level, 0) + 1 : level), $"{coins} coins became {Coins} with one claim");
        Assert.Equal(warns ? 1 : 0, log.Warnings.Count());

        var (values, warnings) = ReadBack(_data.Path);
        Assert.Empty(warnings);
        Assert.Equal(nextLevel, values[PlayerProgression.LevelIDKey]);
        Assert.Equal(Coins, values[PlayerProgression.CoinCountKey]);
        Assert.Empty(Directory.GetFiles(_data.Path, "*.tmp"));
    });

    [Fact]
    public void In_a_folder_that_refuses_writes_the_game_plays_on_from_memory_with_one_warning_and_writes_it_all_once_it_can() => Within(() =>
    {
        File.WriteAllText(Prefs, Good);
        var log = new DebugLog();
        int firstAward;
        ClaimLoopGame game;
        using (new Unwritable(_data.Path))
        {
            game = new ClaimLoopGame(_data.Path, log: log);
            game.Load();
            Assert.Equal(3, GameManager.Instance!.levelID);
            Assert.Equal(340, Coins);

            WinAndClaim(game);
            // The claim and the next level live on in memory: the level after shows, with the coins.
            Assert.Equal(4, GameManager.Instance!.levelID);
            Assert.Equal("Level 5", game.Game.Overlay.LevelPanel.levelText!.Text);
            Assert.True(IsOneAwardMore(340, Coins, 4));
            firstAward = Coins - 340;
            WinAndClaim(game);
            Assert.Equal(5, GameManager.Instance!.levelID);
            Assert.Equal(Good, File.ReadAllText(Prefs));
        }
        // One warning for the preferences however many writes failed; the analytics file shares the folder and says so once too.
        var warnings = log.Warnings.ToList();
        Assert.Single(warnings, w => w.Contains($"'{Prefs}'", StringComparison.Ordinal));
        Assert.Single(warnings, w => w.Contains(FileAnalyticsSink.FileName, StringComparison.Ordinal));
        Assert.Equal(2, warnings.Count);

        var coins = Coins;
        WinAndClaim(game);
        Assert.True(log.Contains($"Preferences saved to '{Prefs}' again."));
        var (values, readWarnings) = ReadBack(_data.Path);
        Assert.Empty(readWarnings);
        Assert.Equal(6, values[PlayerProgression.LevelIDKey]);
        Assert.Equal(Coins, values[PlayerProgression.CoinCountKey]);
        Assert.True(IsOneAwardMore(coins, Coins, 6) && firstAward > 0);
    });

    /// <summary>Damages the preference file; returns its bytes when it is a plain file, to compare with the copy kept aside.</summary>
    private byte[]? Break(string what)
    {
        void Write(string text) => File.WriteAllText(Prefs, text);
        switch (what)
        {
            case "garbage bytes":
                File.WriteAllBytes(Prefs, [.. Enumerable.Range(0, 3000).Select(i => (byte)((i * 7919) % 256))]);
                break;
            case "a file cut short":
                Write(Good[..(Good.Length / 2)]);
                break;
            case "an empty file":
                Write("");
                break;
            case "text for numbers":
                Write("{\"CoinCount\": \"340\", \"levelID\": 3, \"Sound\": true}");
                break;
            case "null and an object for numbers":
                Write("{\"CoinCount\": null, \"levelID\": {\"value\": 3}}");
                break;
            case "a fraction":
                Write("{\"CoinCount\": 340.5, \"levelID\": 3}");
                break;
            case "numbers past 32 bits":
                Write("{\"CoinCount\": 99999999999, \"levelID\": -99999999999}");
                break;
            case "lists nested 100,000 deep":
                Write("{\"levelID\": " + new string('[', 100_000) + new string(']', 100_000) + "}");
                break;
            case "a 2 MB file":
                Write("{\"CoinCount\": 340, \"levelID\": 3" + new string(' ', 2 << 20) + "}");
                break;
            case "a pipe":
                using (var mkfifo = Process.Start("mkfifo", [Prefs]))
                {
                    mkfifo.WaitForExit();
                }
                return null;
            case "a folder":
                Directory.CreateDirectory(Prefs);
                return null;
            case "a link to an endless device":
                File.CreateSymbolicLink(Prefs, "/dev/zero");
                return null;
            case "a byte-order mark":
                File.WriteAllBytes(Prefs, [.. Encoding.UTF8.Preamble, .. Encoding.UTF8.GetBytes(Good)]);
                break;
            case "a temporary file left by a kill":
                Write(Good);
                File.WriteAllText(Prefs + ".tmp", Good[..10]);
                break;
            case "negative numbers":
                Write("{\"CoinCount\": -500, \"levelID\": -3}");
                break;
            case "the smallest numbers":
                Write("{\"CoinCount\": -2147483648, \"levelID\": -2147483648}");
                break;
            case "the largest numbers":
                Write("{\"CoinCount\": 2147483647, \"levelID\": 2147483647}");
                break;
            default:
                throw new ArgumentException($"no such damage: {what}", nameof(what));
        }
        return File.ReadAllBytes(Prefs);
    }
}
