using System.Reflection;
using OrbLegion.Platform.Lab;
using OrbLegion.Platform.Raylib;

namespace OrbLegion.Platform.Tests.Lab;

/// <summary>The lab's balls, armies, layers and tags are a fixture; the game brings its own, and they must not meet the engine's.</summary>
public class EngineNamesTests
{
    private static readonly Assembly[] _engine = [typeof(Scene).Assembly, typeof(DesktopHost).Assembly];

    [Fact]
    public void The_engine_holds_no_game_shaped_type()
    {
        string[] words = ["Ball", "Army", "Leader", "CourseLab"];
        var named = _engine.SelectMany(a => a.GetTypes())
            .Where(t => words.Any(w => t.Name.Contains(w, StringComparison.OrdinalIgnoreCase)))
            .Select(t => t.FullName);
        Assert.Empty(named);
        Assert.NotEqual(typeof(Scene).Assembly, typeof(CourseLab).Assembly);
    }

    [Fact]
    public void The_engine_declares_no_layer_or_tag_but_the_main_camera_tag()
    {
        var declared = _engine.SelectMany(a => a.GetTypes())
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(f => (f.IsLiteral || f.IsInitOnly) && (f.Name.EndsWith("Layer", StringComparison.OrdinalIgnoreCase) || f.Name.EndsWith("Tag", StringComparison.OrdinalIgnoreCase)))
            .Select(f => $"{f.DeclaringType!.Name}.{f.Name}");
        Assert.Equal(["Camera.MainTag"], declared);
    }
}
