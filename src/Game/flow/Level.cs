using OrbLegion.Platform;

namespace Vesk.SObjects;

/// <summary>A level asset: the template of the whole level (course, obstacles, loose balls, end zone).</summary>
public class Level
{
    public Template? levelGO;
}
