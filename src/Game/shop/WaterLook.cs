using OrbLegion.Platform;

namespace OrbLegion.Game.Shop;

/// <summary>How the pool at the end looks: the water's colour (its alpha how clear it is), its finish and accent, and the pool's floor.</summary>
public sealed record WaterLook(Color Water, MaterialFinish Finish, Color Accent, Color Floor)
{
    public void Paint(Material water, Material floor)
    {
        ArgumentNullException.ThrowIfNull(water);
        ArgumentNullException.ThrowIfNull(floor);
        water.Color = Water;
        water.Finish = Finish;
        water.Accent = Accent;
        floor.Color = Floor;
    }
}
