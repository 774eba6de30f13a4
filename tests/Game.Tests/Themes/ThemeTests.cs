using System.Numerics;
using System.Text;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Game.Tests.Support;
using OrbLegion.Game.Themes;
using OrbLegion.Platform;

namespace OrbLegion.Game.Tests.Themes;

/// <summary>A level's theme: the scene takes its sky, light and clouds when the level shows, its course its colours, and its props stand clear of the run.</summary>
public class ThemeTests
{
    private static LevelFile Level(string theme, string name = "Themed") => Parse($$"""
        {
          "name": "{{name}}",
          "theme": "{{theme}}",
          "length": 120,
          "pieces": [
            { "kind": "ground", "z": 0, "length": 100 },
            { "kind": "obstacle", "x": 2, "z": 40 },
            { "kind": "fall", "x": -2.5, "z": 60, "length": 4, "width": 4 },
            { "kind": "levelEnd", "z": 90, "length": 10 },
            { "kind": "water", "z": 100, "length": 20 },
          ],
        }
        """);

    private static LevelFile Parse(string text)
    {
        var load = LevelReader.Parse(Encoding.UTF8.GetBytes(text), "01-themed.json");
        Assert.True(load.IsValid, load.Error?.ToString());
        return load.Level;
    }

    private static GameObject Shown(LevelGame game) => game.Game.Managers.Game.levelGoList.OfType<GameObject>().Single(l => l.ActiveSelf);

    private static IEnumerable<MeshRenderer> Renderers(GameObject go) =>
        go.Transform.Children.SelectMany(c => Renderers(c.GameObject)).Concat(go.GetComponents<MeshRenderer>());

    public static TheoryData<string> Names => [.. Enum.GetNames<LevelTheme>().Select(n => n.ToLowerInvariant())];

    [Theory]
    [MemberData(nameof(Names))]
    public void The_scene_takes_the_theme_of_the_level_shown(string name)
    {
        // Two levels of other themes first: only the one shown sets the scene.
        var others = Enum.GetNames<LevelTheme>().Select(n => n.ToLowerInvariant()).Where(n => n != name).ToList();
        var game = LevelGame.Start([Level(others[0], "A"), Level(others[1], "B"), Level(name)], levelID: 2);
        game.Advance(2);
        var look = ThemeLooks.For(Enum.Parse<LevelTheme>(name, ignoreCase: true));
        var camera = Camera.Main(game.Scene)!;
        Assert.Equal(look.Background, camera.Background);
        Assert.Equal(look.Sky, camera.Sky);
        var sun = game.Scene.FindFirst<Light>()!;
        Assert.Equal((look.SunColor, look.SunIntensity, look.Ambient), (sun.Color, sun.Intensity, sun.Ambient));
        Assert.Equal(look.Clouds, game.Scene.FindFirst<CloudDrift>()!.material!.Color);

        var level = Shown(game);
        var ground = level.Transform.Children.First(c => c.GameObject.Name.StartsWith("Ground", StringComparison.Ordinal)).GameObject;
        var bands = Renderers(ground).Select(r => r.SharedMaterial!.Color).Distinct().ToList();
        Assert.Contains(look.Palette.Ground, bands);
        Assert.Contains(look.Palette.GroundStripe, bands);
        Assert.Contains(look.Palette.Curb, bands);
        // The hazards keep their colour in every theme: the post is the meadow's red.
        var post = level.Transform.Children.First(c => c.GameObject.Name.StartsWith("Obstacle", StringComparison.Ordinal)).GameObject;
        var meadowPost = LevelGame.Start([Level("meadow")]);
        var red = Renderers(meadowPost.Scene.FindAll<CountedObstacle>().First().GameObject).Select(r => r.SharedMaterial!.Color).ToHashSet();
        Assert.Subset(red, Renderers(post).Select(r => r.SharedMaterial!.Color).ToHashSet());
    }

    [Theory]
    [InlineData("canyon")]
    [InlineData("frost")]
    public void A_theme_s_props_stand_beside_the_course_and_only_draw(string name)
    {
        var game = LevelGame.Start([Level(name)]);
        var props = Shown(game).Transform.Children.Single(c => c.GameObject.Name == "Props").GameObject;
        var renderers = Renderers(props).ToList();
        Assert.True(renderers.Count > 20, $"{renderers.Count} props' parts");
        foreach (var r in renderers)
        {
            // The part's extent across, rotated or not, from its world matrix.
            var m = r.Transform.LocalToWorld;
            var half = 0.5f * (MathF.Abs(m.M11) + MathF.Abs(m.M21) + MathF.Abs(m.M31));
            var x = m.M41;
            Assert.True(MathF.Abs(x) - half > 5f + 0.5f, $"a part of the props reaches x {MathF.Abs(x) - half} from the middle");
        }
        var everything = new List<Component>();
        void Collect(GameObject go)
        {
            everything.AddRange(go.Components);
            foreach (var c in go.Transform.Children)
            {
                Collect(c.GameObject);
            }
        }
        Collect(props);
        Assert.All(everything, c => Assert.True(c is MeshRenderer, $"{c.GetType().Name} on a prop"));
        // The same level looks the same every time.
        var again = LevelGame.Start([Level(name)]);
        var second = Renderers(Shown(again).Transform.Children.Single(c => c.GameObject.Name == "Props").GameObject).Select(r => r.Transform.Position).ToList();
        Assert.Equal(renderers.Select(r => r.Transform.Position), second);
    }

    [Fact]
    public void A_meadow_level_has_no_props_and_the_rig_s_own_sky()
    {
        var game = LevelGame.Start([Level("meadow")]);
        Assert.DoesNotContain(Shown(game).Transform.Children, c => c.GameObject.Name == "Props");
        var camera = Camera.Main(game.Scene)!;
        Assert.Equal(CameraRig.SkyBlue, camera.Background);
        Assert.Null(camera.Sky);
        Assert.Equal(new Vector3(52f, -28f, 0f), ThemeLooks.Meadow.SunAngles);
    }
}
