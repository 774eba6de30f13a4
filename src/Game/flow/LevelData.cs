using Vesk.SObjects;

namespace Vesk.Base;

/// <summary>One entry of the game manager's level list, in play order.</summary>
public class LevelData
{
    public Level? level;
}
