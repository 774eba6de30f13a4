using OrbLegion.Game.Levels;
using static OrbLegion.Game.Tests.Levels.LevelSamples;

namespace OrbLegion.Game.Tests.Levels;

/// <summary>A folder of level files: the play order comes from the numbers in the names, which run 1, 2, 3 without a gap.</summary>
public sealed class LevelFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("", "", "holds no level files")]
    [InlineData("README.md .01-draft.json", "", "holds no level files")]
    [InlineData("01-a.json 03-c.json", "", "has no level 2: the numbers run 1, 2, 3 and on without a gap (01-a.json is followed by 03-c.json)")]
    [InlineData("02-b.json", "", "has no level 1")]
    [InlineData("01-a.json 1-b.json", "1-b.json", "has play number 1, as 01-a.json has")]
    [InlineData("00-a.json 01-b.json", "00-a.json", "levels are numbered from 1")]
    [InlineData("01-a.json notes.json", "notes.json", "is not named like a level file")]
    public void A_folder_with_no_levels_a_gap_or_a_doubled_number_is_not_valid(string names, string file, string message)
    {
        foreach (var name in names.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            _folder.Write(name, Good);
        }
        var folder = LevelReader.LoadFolder(_folder.Path);
        Assert.False(folder.IsValid);
        Assert.Empty(folder.Levels);
        var error = Assert.Single(folder.Errors);
        Assert.Equal(file.Length == 0 ? _folder.Path : _folder.File(file), error.File);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
        Assert.Same(error, folder.FirstError);
    }

    [Fact]
    public void Levels_come_in_the_order_of_their_numbers_and_other_files_are_left_alone()
    {
        // Unpadded numbers sort 1, 10, 2 as text; the play order is by number.
        for (var n = 10; n >= 1; n--)
        {
            _folder.Write($"{n}-level.json", GoodWith("Test Run", $"Level {n}"));
        }
        _folder.Write("README.md", "# notes");
        _folder.Write(".05-level.json.swp", "");
        var folder = LevelReader.LoadFolder(_folder.Path);
        Assert.True(folder.IsValid, string.Join("\n", folder.Errors));
        Assert.Equal(Enumerable.Range(1, 10), folder.Levels.Select(l => l.Number!.Value));
        Assert.Equal(Enumerable.Range(1, 10).Select(n => $"Level {n}"), folder.Levels.Select(l => l.Name));
    }

    [Fact]
    public void A_bad_file_in_a_folder_is_named_and_the_good_ones_are_still_checked()
    {
        _folder.Write("01-a.json", Good);
        _folder.Write("02-b.json", GoodWith("\"count\": 4", "\"count\": 0"));
        Directory.CreateDirectory(_folder.File("03-c.json"));
        var folder = LevelReader.LoadFolder(_folder.Path);
        Assert.Equal([true, false, false], folder.Files.Select(f => f.IsValid));
        Assert.Equal(
            [$"{_folder.File("02-b.json")}: pieces[1].count: must be between 1 and 1000, found 0", $"{_folder.File("03-c.json")}: is a folder, not a file"],
            folder.Errors.Select(e => e.ToString()));
        Assert.Empty(folder.Levels);
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("a file", "is a file, not a folder of level files")]
    public void A_folder_that_is_not_there_is_one_error(string what, string message)
    {
        var path = what == "a file" ? _folder.Write("01-a.json", Good) : _folder.File("gone");
        var error = Assert.Single(LevelReader.LoadFolder(path).Errors);
        Assert.Equal(new LevelFileError(path, "", message), error);
    }

    [Fact]
    public void The_levels_built_into_the_game_are_the_files_of_its_levels_folder_byte_for_byte()
    {
        // A published game plays the built-in copies; the tests and the tools read the folder.
        var files = Directory.GetFiles(LevelReader.ShippedFolder, "*" + LevelReader.Extension).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        var builtIn = LevelReader.LoadBuiltIn();
        Assert.True(builtIn.IsValid, string.Join("\n", builtIn.Errors));
        Assert.Equal(files, builtIn.Files.Select(f => Path.GetFileName(f.Path)));
        Assert.All(builtIn.Files, f => Assert.StartsWith(LevelReader.BuiltInFolder + "/", f.Path, StringComparison.Ordinal));
        var assembly = typeof(LevelReader).Assembly;
        foreach (var name in files)
        {
            using var stream = assembly.GetManifestResourceStream(LevelReader.ResourcePrefix + name)!;
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            Assert.Equal(File.ReadAllBytes(Path.Combine(LevelReader.ShippedFolder, name!)), bytes.ToArray());
        }
        Assert.Equal(LevelReader.LoadFolder(LevelReader.ShippedFolder).Levels.Select(l => (l.Number, l.Name)), builtIn.Levels.Select(l => (l.Number, l.Name)));
    }
}
