using OrbLegion.Game.Overlay;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Shop;

/// <summary>
/// The shop's room as built into a game scene: what is owned and selected, the looks put on the
/// scene, the selected effect on the run, the shop panel with its stage, and the stars on the win card.
/// </summary>
public sealed record Shopfront(Wardrobe Wardrobe, Dresser Dresser, BallEffects Effects, ShopPanel Panel, ShopPreview Preview, RunStars Stars)
{
    /// <summary>
    /// Builds it all onto a scene whose overlay, army and pause are built: <paramref name="palette"/>
    /// is the balls' materials (dressed already, see <see cref="Dresser.Dress"/>), <paramref name="water"/>
    /// and <paramref name="floor"/> the pools', <paramref name="pars"/> each course's par in the levels' order.
    /// </summary>
    public static Shopfront Build(Scene scene, Wardrobe wardrobe, GameOverlay overlay, ExampleArmy army, CleanPlayer leader, PauseMenu pause,
        List<Material> palette, Material? water, Material? floor, IReadOnlyList<int> pars)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(pause);
        var looks = scene.CreateObject("Shop Looks");
        var dresser = looks.AddComponent(new Dresser { wardrobe = wardrobe, palette = palette, water = water, floor = floor });
        var effects = looks.AddComponent(new BallEffects { army = army, leader = leader, wardrobe = wardrobe });
        var preview = ShopPreview.Build(scene);
        var panel = ShopContent.Build(overlay, wardrobe, preview);
        pause.BackOuts.Add(panel.Close);
        var stars = StarsContent.Build(overlay, army, wardrobe, pars);
        return new Shopfront(wardrobe, dresser, effects, panel, preview, stars);
    }
}
