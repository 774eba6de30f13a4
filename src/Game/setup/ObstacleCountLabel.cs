using System.Globalization;
using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

/// <summary>
/// The number over a counted barrier: how many balls it still takes. The text is made only when
/// the number changes, and the label goes once the barrier is spent, and the fence with it: the
/// sphere has broken through.
/// </summary>
public sealed class ObstacleCountLabel : Behaviour
{
    internal CountedObstacle? obstacle;
    internal WorldText? text;
    internal GameObject? fence;
    private int _shown = int.MinValue;

    /// <summary>Balls the barrier still takes.</summary>
    public int Left => obstacle is null ? 0 : Math.Max(0, obstacle.CollisionCount - obstacle.collisionActualCount);

    protected override void OnStarted() => Show();

    // After the frame's physics and contacts, so the number drawn is the one that holds.
    protected override void OnLateFrame() => Show();

    private void Show()
    {
        if (!obstacle.Alive() || text is null)
        {
            return;
        }
        var left = Left;
        if (left == _shown)
        {
            return;
        }
        _shown = left;
        if (left == 0)
        {
            fence?.SetActive(false);
            GameObject.SetActive(false);
            return;
        }
        text.Text = "-" + left.ToString(CultureInfo.InvariantCulture);
    }
}
