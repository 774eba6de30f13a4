using System.Numerics;
using OrbLegion.Game.Overlay;
using OrbLegion.Platform;

namespace OrbLegion.Game.Shop;

/// <summary>The stars as built onto the win card: its three stars tinted by the run, and a line under the ribbon with the balls home.</summary>
public static class StarsContent
{
    /// <summary>The line's middle from the card's middle, reference units: between the ribbon and the coins.</summary>
    public const float HomeY = 352f;

    public static RunStars Build(GameOverlay overlay, ExampleArmy army, Wardrobe wardrobe, IReadOnlyList<int> pars)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        ArgumentNullException.ThrowIfNull(army);
        ArgumentNullException.ThrowIfNull(pars);
        var win = overlay.WinPanel;
        var card = Child(win.Transform, "Card") ?? win.Transform;
        var images = new List<Image>();
        if (Child(card, "Stars") is { } row)
        {
            foreach (var name in new[] { "Star0", "Star1", "Star2" })
            {
                if (Child(row, name)?.GameObject.GetComponent<Image>() is { } image)
                {
                    images.Add(image);
                }
            }
        }
        var line = UiBuilder.CreateRect(card, "BallsHome", new Vector2(0.5f, 0.5f), new Vector2(820f, 70f), new Vector2(0f, HomeY));
        var text = UiBuilder.AddText(line, "", 50f, PanelLook.Ink);
        // On an object of its own: the card is hidden until the win, and the stars are counted before.
        return army.Scene.CreateObject("Run Stars").AddComponent(new RunStars
        {
            army = army,
            wardrobe = wardrobe,
            winPanel = win,
            stars = images,
            home = text,
            pars = [.. pars],
        });
    }

    internal static Transform? Child(Transform parent, string name)
    {
        foreach (var child in parent.Children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }
        return null;
    }
}
