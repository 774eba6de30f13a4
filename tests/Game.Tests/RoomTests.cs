using System.Text.RegularExpressions;
using OrbLegion.Game.Setup;

namespace OrbLegion.Game.Tests;

/// <summary>
/// The game's own rooms as docs/ARCHITECTURE.md draws them: each folder its namespace, each room
/// using only the rooms below it, the game's classes using none, and the lab never shipped.
/// </summary>
public partial class RoomTests
{
    // Room -> the rooms it may use. The game's classes (foundation, flow, army, course, ui,
    // services) sit under every room and use none.
    private static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["levels"] = [],
        ["autoplay"] = ["overlay", "teaching", "levels", "pieces"],
        ["overlay"] = [],
        ["feel"] = ["overlay"],
        ["teaching"] = ["overlay"],
        ["shop"] = ["overlay"],
        ["pieces"] = ["levels"],
        ["themes"] = ["levels"],
        ["setup"] = ["levels", "overlay", "feel", "teaching", "autoplay", "shop", "pieces", "themes"],
    };

    private static readonly string[] GameClassFolders = ["foundation", "flow", "army", "course", "ui", "services"];

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"\bOrbLegion\.Game\.(\w+)")]
    private static partial Regex RoomMention();

    private static string GameSource()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "OrbLegion.sln")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        return Path.Combine(dir.FullName, "src", "Game");
    }

    private static IEnumerable<(string Folder, string File, string Text)> SourceFiles() =>
        Directory.EnumerateFiles(GameSource(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Select(f => (Path.GetRelativePath(GameSource(), f).Split(Path.DirectorySeparatorChar)[0], f, File.ReadAllText(f)));

    private static string RoomNamespace(string room) => "OrbLegion.Game." + char.ToUpperInvariant(room[0]) + room[1..];

    [Fact]
    public void Every_file_lives_in_a_room_or_with_the_game_classes_and_a_room_is_its_namespace()
    {
        var misplaced = new List<string>();
        foreach (var (folder, file, text) in SourceFiles())
        {
            if (GameClassFolders.Contains(folder))
            {
                continue;
            }
            var ns = NamespaceLine().Match(text).Groups[1].Value;
            if (!Allowed.ContainsKey(folder) || ns != RoomNamespace(folder))
            {
                misplaced.Add($"{Path.GetRelativePath(GameSource(), file)}: namespace '{ns}'");
            }
        }
        Assert.Empty(misplaced);
    }

    [Fact]
    public void A_room_uses_only_the_rooms_below_it_and_the_game_classes_use_none()
    {
        var roomOf = Allowed.Keys.ToDictionary(RoomNamespace, r => r);
        var wrong = new List<string>();
        foreach (var (folder, file, text) in SourceFiles())
        {
            var allowed = Allowed.TryGetValue(folder, out var rooms) ? rooms : [];
            foreach (Match m in RoomMention().Matches(text))
            {
                if (roomOf.TryGetValue("OrbLegion.Game." + m.Groups[1].Value, out var used) && used != folder && !allowed.Contains(used))
                {
                    wrong.Add($"{Path.GetRelativePath(GameSource(), file)} uses {used}");
                }
            }
        }
        Assert.Empty(wrong.Distinct());
    }

    [Fact]
    public void The_shipped_game_references_no_lab()
    {
        var shipped = typeof(GameScene).Assembly;
        Assert.DoesNotContain(shipped.GetReferencedAssemblies(), a => a.Name!.EndsWith(".Lab", StringComparison.Ordinal));
        Assert.DoesNotContain(shipped.GetTypes(), t => t.Name == "TestCourse");
    }
}
