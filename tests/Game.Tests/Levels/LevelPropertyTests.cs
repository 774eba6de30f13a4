using System.Text;
using CsCheck;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Levels;

/// <summary>
/// Whatever damage a level file takes, reading it gives its one documented error (the file, the
/// field, what is wrong, on one line; never the reader's own fault) or a level that plays.
/// </summary>
public sealed class LevelPropertyTests
{
    private static readonly string[] Words =
    [
        "\"kind\"", "\"ground\"", "\"balls\"", "\"spinner\"", "\"patrol\"", "\"levelEnd\"", "\"water\"", "\"floaters\"",
        "\"collector\"", "\"counted\"", "\"fall\"", "\"rail\"", "\"obstacle\"", "\"name\"", "\"length\"", "\"width\"",
        "\"bandWidth\"", "\"pieces\"", "\"z\"", "\"x\"", "\"count\"", "\"layout\"", "\"row\"", "\"grid\"", "\"ring\"",
        "\"columns\"", "\"radius\"", "\"top\"", "\"from\"", "\"to\"", "[0, 90, 0]", "[-2, 25]", "\"\"", "\"\\uD800\"",
    ];

    // The sample, and a shipped level with every kind of piece the sample lacks.
    private static readonly Gen<string> Damaged = Gen.OneOf(
        TextDamage.Of(LevelSamples.Good, Words),
        TextDamage.Of(File.ReadAllText(Path.Combine(LevelReader.ShippedFolder, "10-gauntlet.json")), Words));

    [Fact]
    public void A_damaged_level_file_gives_its_one_error_or_reads()
    {
        Damaged.Sample(text =>
        {
            var result = LevelReader.Parse(Encoding.UTF8.GetBytes(text), "05-damaged.json");
            if (!result.IsValid)
            {
                Assert.Equal("05-damaged.json", result.Error.File);
                Assert.DoesNotContain("could not be read (", result.Error.Message, StringComparison.Ordinal);
                Assert.DoesNotContain('\n', result.Error.ToString());
            }
        }, iter: 3000);
    }

    [Fact]
    public void A_damaged_level_file_that_reads_plays()
    {
        Damaged.Select(text => LevelReader.Parse(Encoding.UTF8.GetBytes(text), "01-damaged.json"))
            .Where(result => result.IsValid)
            .Sample(result =>
            {
                var host = new HeadlessHost(scene => GameScene.Build(scene, [result.Level!]), prefs: new MemoryPreferenceStore());
                host.Advance(2);
                host.Input.Tap(270f, 480f);
                host.Advance(2);
                host.Input.PressAt(270f, 480f);
                host.Advance(90);
                // A ball that falls off is a game line, not a fault.
                Assert.DoesNotContain(host.Log.Warnings, w => w != "Fall__>Ball");
            }, iter: 20, threads: 1, print: result => result.Level!.ToString() ?? "");
    }
}
