using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

/// <summary>The balls' bright toy colours: a material each, shared by every ball of that colour.</summary>
public static class Palette
{
    public static readonly Color[] BallColors =
    [
        Color.FromBytes(255, 72, 88),
        Color.FromBytes(255, 150, 40),
        Color.FromBytes(255, 214, 50),
        Color.FromBytes(70, 206, 110),
        Color.FromBytes(50, 170, 255),
        Color.FromBytes(150, 100, 255),
        Color.FromBytes(255, 110, 200),
    ];

    /// <summary>A fresh set of ball materials for one scene build.</summary>
    public static List<Material> BallMaterials()
    {
        var list = new List<Material>(BallColors.Length);
        for (var i = 0; i < BallColors.Length; i++)
        {
            list.Add(new Material($"Ball {i}", BallColors[i]));
        }
        return list;
    }
}
