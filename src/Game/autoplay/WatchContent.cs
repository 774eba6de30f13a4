using System.Numerics;
using OrbLegion.Game.Overlay;
using OrbLegion.Game.Teaching;
using OrbLegion.Platform;

namespace OrbLegion.Game.Autoplay;

/// <summary>
/// What the watched run shows over the game: the hand at the bot's finger, and a strip at the
/// bottom saying whose run it is and how to go back, on a canvas of their own over every panel.
/// Nothing of it takes a press: the bot's finger goes to the game as a player's would.
/// </summary>
public static class WatchContent
{
    public const string CanvasName = "Watch";

    /// <summary>Over the game's overlay and its pause card.</summary>
    public const int SortOrder = 20;

    public const string Title = "WATCH";

    public const string Line = "The bot plays this level";

    public const string Back = "Tap or Esc to go back";

    /// <summary>The hand's size, reference units.</summary>
    public static readonly Vector2 HandSize = new(220f, 220f);

    public static WatchHand Build(Scene scene, PanelSprites? panelSprites = null, TeachingSprites? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var panelArt = panelSprites ?? PanelSprites.Shared;
        var art = sprites ?? TeachingSprites.Shared;
        var canvas = UiBuilder.CreateCanvas(scene, CanvasName, SortOrder);
        var root = UiBuilder.CreateStretched(canvas.Transform, "WatchRun");

        var strip = UiBuilder.CreateRect(root.Transform, "Strip", new Vector2(0.5f, 0f), new Vector2(1000f, 190f), new Vector2(0f, 140f));
        Quiet(UiBuilder.AddImage(strip, PanelLook.Ink with { A = 0.82f }, cornerRadius: 60f));
        var tagRect = UiBuilder.CreateRect(strip.Transform, "Tag", new Vector2(0f, 0.5f), new Vector2(280f, 100f), new Vector2(30f + 140f, 0f));
        Quiet(UiBuilder.AddImage(tagRect, PanelLook.Sky, cornerRadius: 50f));
        var tagIcon = UiBuilder.CreateRect(tagRect.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(50f, 50f), new Vector2(50f, 0f));
        Quiet(UiBuilder.AddImage(tagIcon, Color.White, panelArt.Play));
        UiBuilder.AddText(UiBuilder.CreateRect(tagRect.Transform, "Text", new Vector2(0.5f, 0.5f), new Vector2(190f, 80f), new Vector2(32f, 2f)), Title, 42f, Color.White, outlineWidth: 3f, outlineColor: PanelLook.Ink);
        var line = UiBuilder.CreateRect(strip.Transform, "Line", new Vector2(0f, 0.5f), new Vector2(640f, 70f), new Vector2(340f + 320f, 34f));
        UiBuilder.AddText(line, Line, 48f, Color.White, TextAlign.Left, 3f, PanelLook.Ink);
        var back = UiBuilder.CreateRect(strip.Transform, "Back", new Vector2(0f, 0.5f), new Vector2(640f, 60f), new Vector2(340f + 320f, -38f));
        UiBuilder.AddText(back, Back, 40f, Color.White with { A = 0.72f }, TextAlign.Left);

        var ring = UiBuilder.CreateRect(root.Transform, "Ring", new Vector2(0.5f, 0.5f), new Vector2(150f, 150f));
        Quiet(UiBuilder.AddImage(ring, Color.White, panelArt.Ring));
        var hand = UiBuilder.CreateRect(root.Transform, "Hand", new Vector2(0.5f, 0.5f), HandSize);
        Quiet(UiBuilder.AddImage(hand, Color.White, art.Hand));
        return root.GameObject.AddComponent(new WatchHand
        {
            hand = hand,
            ring = ring,
            tipOffset = TeachingSprites.FingerTip * (HandSize / 2f),
        });
    }

    private static Image Quiet(Image image)
    {
        image.RaycastTarget = false;
        return image;
    }
}
