using System.Diagnostics;
using System.Text;
using OrbLegion.Game.Levels;
using static OrbLegion.Game.Tests.Levels.LevelSamples;

namespace OrbLegion.Game.Tests.Levels;

/// <summary>Every kind of bad level file gives its one error, naming the file, the field and what is wrong.</summary>
public sealed class LevelFileErrorTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    // Each row: what is broken, the old text, its replacement, the field named, part of the message.
    public static TheoryData<string, string, string, string, string> BrokenContent => new()
    {
        { "missing field", "\"name\": \"Test Run\",", "", "name", "is missing" },
        { "empty name", "\"Test Run\"", "\"   \"", "name", "must not be empty" },
        { "half a character", "\"Test Run\"", "\"Test \\uD800\"", "name", "not a whole character" },
        { "key given twice", "\"name\": \"Test Run\",", "\"name\": \"Test Run\", \"name\": \"Other\",", "name", "is given twice" },
        { "wrong type", "\"length\": 60", "\"length\": \"60\"", "length", "must be a number, found the text \"60\"" },
        { "number beyond any float", "\"length\": 60", "\"length\": 1e999", "length", "too large to be a number" },
        { "band wider than the course", "\"length\": 60,", "\"length\": 60, \"bandWidth\": 12,", "bandWidth", "at most 10 (the course's width)" },
        { "NaN", "\"count\": 4", "\"count\": NaN", "pieces[1].count", "NaN is not a number" },
        { "infinity", "\"z\": 20,", "\"z\": -Infinity,", "pieces[2].z", "-Infinity is not a number" },
        { "huge number", "\"count\": 4", "\"count\": 1e12", "pieces[1].count", "must be between 1 and 1000, found 1e12" },
        { "fraction for a count", "\"count\": 4", "\"count\": 2.5", "pieces[1].count", "must be a whole number" },
        { "negative size", "\"length\": 40 }", "\"length\": -40 }", "pieces[0].length", "must be greater than 0, found -40" },
        { "zero size", "\"armLength\": 4", "\"armLength\": 0", "pieces[2].armLength", "must be greater than 0" },
        { "ground at the water line", "\"length\": 40 }", "\"length\": 40, \"top\": 0 }", "pieces[0].top", "must be greater than 0" },
        { "unknown piece kind", "\"kind\": \"spinner\"", "\"kind\": \"spiner\"", "pieces[2].kind", "\"spiner\", which is not one of" },
        { "piece without a kind", "{ \"kind\": \"spinner\", ", "{ ", "pieces[2].kind", "is missing" },
        { "misspelt field", "\"armLength\": 4", "\"armLenght\": 4", "pieces[2].armLenght", "did you mean \"armLength\"?" },
        { "piece not an object", "{ \"kind\": \"levelEnd\", \"z\": 30, \"length\": 10 }", "\"levelEnd\"", "pieces[4]", "must be an object" },
        { "true for a number", "\"patrollingTime\": 1.5", "\"patrollingTime\": 1.5, \"width\": true", "pieces[3].width", "must be a number, found true" },
        { "text for a choice", "\"layout\": \"row\"", "\"layout\": \"line\"", "pieces[1].layout", "\"line\", which is not one of" },
        { "field of another layout", "\"layout\": \"row\"", "\"layout\": \"row\", \"columns\": 2", "pieces[1].columns", "only for the layout \"grid\"" },
        { "empty point", "\"from\": [-2, 25]", "\"from\": []", "pieces[3].from", "must hold 2 numbers [x, z], found 0" },
        { "short rate list", "[0, 90, 0]", "[0, 90]", "pieces[2].eulerAngles", "must hold 3 numbers" },
        { "patrol that never moves", "[2, 25]", "[-2, 25]", "pieces[3].to", "same point" },
        { "before the course", "\"z\": 10, \"count\"", "\"z\": -1, \"count\"", "pieces[1].z", "must be within the course, from 0 to 60" },
        { "past the course's end", "\"z\": 30, \"length\": 10", "\"z\": 30, \"length\": 40", "pieces[4].length", "past the course's end at z 60" },
        { "balls off the side", "\"x\": 0, \"z\": 10", "\"x\": 4.5, \"z\": 10", "pieces[1]", "puts ball 4 of 4 at x 5.85, z 10, outside the course" },
        { "patrol point off the side", "[2, 25]", "[7, 25]", "pieces[3].to", "outside the course" },
        { "no ground under a piece", "\"z\": 0, \"length\": 40", "\"z\": 0, \"length\": 15", "pieces[2]", "stands at x 0, z 20, where there is no ground" },
        { "no ground at the start", "\"z\": 0, \"length\": 40", "\"z\": 5, \"length\": 35", "pieces", "no ground at the course's start" },
        { "start on other ground", "\"z\": 0, \"length\": 40 }", "\"z\": 0, \"length\": 40, \"top\": 2 }", "pieces[0].top", "puts the ground under the start at height 2" },
        { "no level end", "{ \"kind\": \"levelEnd\", \"z\": 30, \"length\": 10 },", "", "pieces", "has no level end" },
        { "no water", "{ \"kind\": \"water\", \"z\": 40, \"length\": 20 },", "", "pieces", "has no water" },
        { "water before the level end", "\"kind\": \"water\", \"z\": 40", "\"kind\": \"water\", \"z\": 25", "pieces[5].z", "before the level end at z 30" },
        { "balls in a fall zone", "{ \"kind\": \"spinner\", \"z\": 20, \"armLength\": 4, \"eulerAngles\": [0, 90, 0] }", "{ \"kind\": \"fall\", \"z\": 9, \"length\": 2, \"width\": 1.4 }", "pieces[1]", "puts ball 2 of 4 at x -0.45, z 10 in the fall zone pieces[2], which would take it at once and count it lost against the army" },
        { "balls against a column", "{ \"kind\": \"spinner\", \"z\": 20, \"armLength\": 4, \"eulerAngles\": [0, 90, 0] }", "{ \"kind\": \"obstacle\", \"x\": 1.6, \"z\": 10.8 }", "pieces[1]", "puts ball 4 of 4 at x 1.35, z 10 against the column pieces[2]" },
        { "balls against a barrier", "{ \"kind\": \"spinner\", \"z\": 20, \"armLength\": 4, \"eulerAngles\": [0, 90, 0] }", "{ \"kind\": \"counted\", \"x\": -3, \"z\": 10.2, \"width\": 4, \"collisionCount\": 2 }", "pieces[1]", "puts ball 1 of 4 at x -1.35, z 10 against the barrier pieces[2]" },
        { "balls in a spinner's sweep", "\"z\": 10, \"count\"", "\"z\": 17.5, \"count\"", "pieces[1]", "puts ball 2 of 4 at x -0.45, z 17.5 in the sweep of the spinner pieces[2]" },
        { "balls on a patrol's track", "\"z\": 10, \"count\"", "\"z\": 25.5, \"count\"", "pieces[1]", "puts ball 1 of 4 at x -1.35, z 25.5 on the track of the patrol pieces[3]" },
        { "floaters out of the water", "\"z\": 50, \"count\": 3", "\"z\": 35, \"count\": 3", "pieces[6]", "which is not in the water" },
        { "gate number not a text", "{ \"kind\": \"levelEnd\"", "{ \"kind\": \"gate\", \"z\": 15, \"value\": 10 }, { \"kind\": \"levelEnd\"", "pieces[4].value", "must be a text in quotes, \"+N\" (N balls join)" },
        { "gate number without its sign", "{ \"kind\": \"levelEnd\"", "{ \"kind\": \"gate\", \"z\": 15, \"value\": \"10\" }, { \"kind\": \"levelEnd\"", "pieces[4].value", "is \"10\", which does not begin with +, x or -" },
        { "gate that multiplies by one", "{ \"kind\": \"levelEnd\"", "{ \"kind\": \"gate\", \"z\": 15, \"value\": \"x1\" }, { \"kind\": \"levelEnd\"", "pieces[4].value", "is \"x1\", which is out of range: a gate multiplies by 2 to 10" },
        { "gate pair with one gate", "{ \"kind\": \"levelEnd\"", "{ \"kind\": \"gatePair\", \"z\": 15, \"left\": \"+5\" }, { \"kind\": \"levelEnd\"", "pieces[4].right", "is missing" },
        { "gate past the level end", "{ \"kind\": \"levelEnd\"", "{ \"kind\": \"gate\", \"z\": 35, \"value\": \"+5\" }, { \"kind\": \"levelEnd\"", "pieces[4].z", "puts the gate at z 35, at or past the level end at z 30" },
        { "gate wider than the course", "{ \"kind\": \"levelEnd\"", "{ \"kind\": \"gate\", \"z\": 15, \"x\": 4, \"value\": \"+5\" }, { \"kind\": \"levelEnd\"", "pieces[4].x", "puts the piece's sides at x 2 to 6, outside the course" },
        { "gates that grow the army past its limit", "{ \"kind\": \"levelEnd\"", "{ \"kind\": \"gate\", \"z\": 12, \"value\": \"x10\" }, { \"kind\": \"gatePair\", \"z\": 15, \"left\": \"-5\", \"right\": \"x10\" }, { \"kind\": \"gate\", \"z\": 18, \"value\": \"+500\" }, { \"kind\": \"levelEnd\"", "pieces[6]", "can grow the army to 2100 balls (12 to start, the loose balls and the gates up to it); an army is at most 2000" },
        { "boss wall beyond the army's limit", "{ \"kind\": \"levelEnd\"", "{ \"kind\": \"bossWall\", \"z\": 15, \"count\": 2001 }, { \"kind\": \"levelEnd\"", "pieces[4].count", "must be between 1 and 2000, found 2001" },
        { "boss wall with a width", "{ \"kind\": \"levelEnd\"", "{ \"kind\": \"bossWall\", \"z\": 15, \"count\": 20, \"width\": 4 }, { \"kind\": \"levelEnd\"", "pieces[4].width", "is not a field of a \"bossWall\" piece; its fields are kind, z, count" },
        { "ramp before the level end", "{ \"kind\": \"levelEnd\"", "{ \"kind\": \"ramp\", \"z\": 20, \"length\": 5 }, { \"kind\": \"levelEnd\"", "pieces[4].z", "puts the ramp at z 20, before the level end at z 30; a ramp is for the run-out to the water" },
        { "ramp too tall", "{ \"kind\": \"levelEnd\"", "{ \"kind\": \"ramp\", \"z\": 32, \"length\": 5, \"height\": 20 }, { \"kind\": \"levelEnd\"", "pieces[4].height", "must be at most 12, found 20" },
        { "too many rockets", "{ \"kind\": \"levelEnd\"", "{ \"kind\": \"fireworks\", \"z\": 50, \"rockets\": 41 }, { \"kind\": \"levelEnd\"", "pieces[4].rockets", "must be between 1 and 40, found 41" },
        { "unknown theme", "\"length\": 60,", "\"length\": 60, \"theme\": \"desert\",", "theme", "is \"desert\", which is not one of \"meadow\", \"canyon\", \"frost\"" },
        { "missing comma", "\"length\": 60,", "\"length\": 60", "", "line 5, column 3: not valid JSON" },
        // The reader quotes what follows to the end of the file; the error stays one line.
        { "quote lost", "\"kind\": \"ground\"", "\"kind\": nd\"", "pieces[0].kind", "line 6, column 16: not valid JSON: 'nd\", \"z\": 0, \"length\": 40 },     { \"kind…' is an invalid JSON literal." },
        { "deep nesting", "\"count\": 4", "\"count\": [[[[[[[4]]]]]]]", "pieces[1].count[0][0][0][0][0]", "more than 8 deep" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void A_broken_level_gives_one_error_naming_the_field(string what, string old, string replacement, string field, string message)
    {
        var path = _folder.Write("01-test.json", GoodWith(old, replacement));
        var load = LevelReader.Load(path);
        Assert.False(load.IsValid, what);
        Assert.Equal(path, load.Error.File);
        Assert.Equal(field, load.Error.Field);
        Assert.Contains(message, load.Error.Message, StringComparison.Ordinal);
        Assert.Equal($"{path}: {(field.Length > 0 ? field + ": " : "")}{load.Error.Message}", load.Error.ToString());
    }

    public static TheoryData<string, string, string> BrokenWhole => new()
    {
        { "root not an object", "[1, 2]", "must hold one object" },
        { "empty pieces list", """{ "name": "A", "length": 60, "pieces": [] }""", "pieces: is empty" },
        { "pieces not a list", """{ "name": "A", "length": 60, "pieces": {} }""", "pieces: must be a list" },
        { "two levels in a file", """{ "name": "A" } { "name": "B" }""", "a file holds one level" },
        { "cut short", Good[..(Good.Length / 2)], "ends in the middle of the level" },
        { "only comments", "// nothing yet\n/* still nothing */\n", "holds no level" },
        { "empty", " \n ", "is empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenWhole))]
    public void A_file_that_is_no_level_gives_one_error(string what, string text, string message)
    {
        var path = _folder.Write("01-test.json", text);
        var load = LevelReader.Load(path);
        Assert.False(load.IsValid, what);
        Assert.Contains(message, load.Error.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    // Refused by its size before a byte is read: a read that stopped at the limit could not name the size.
    [InlineData("a 50 MB file", "is too large: 52428800 bytes")]
    [InlineData("a folder", "is a folder, not a file")]
    [InlineData("nothing", "does not exist")]
    [InlineData("a pipe", "is not a regular file")]
    [InlineData("an unreadable file", "cannot be read")]
    [InlineData("bytes that are not UTF-8", "is not UTF-8 text: line 3")]
    public void What_is_not_a_readable_text_file_is_refused_without_reading_it(string what, string message)
    {
        var path = _folder.File("01-test.json");
        switch (what)
        {
            case "a 50 MB file":
                using (var file = File.Create(path))
                {
                    file.SetLength(50L << 20);
                }
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
            case "a pipe" when OperatingSystem.IsLinux():
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }
                break;
            case "an unreadable file" when OperatingSystem.IsLinux():
                // A regular file that every read fails on, for root too.
                File.CreateSymbolicLink(path, "/proc/self/mem");
                break;
            case "bytes that are not UTF-8":
                var bytes = Encoding.UTF8.GetBytes(Good).ToList();
                bytes.InsertRange(Encoding.UTF8.GetByteCount(Good[..Good.IndexOf("Test Run", StringComparison.Ordinal)]), [0xC3, 0x28]);
                File.WriteAllBytes(path, [.. bytes]);
                break;
            case "nothing":
                break;
            default:
                return;
        }
        var load = LevelReader.Load(path);
        Assert.False(load.IsValid, what);
        Assert.Equal(new LevelFileError(path, "", load.Error.Message), load.Error);
        Assert.StartsWith(message, load.Error.Message, StringComparison.Ordinal);
    }
}
