using System.Numerics;
using OrbLegion.Game.Overlay;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Teaching;

/// <summary>The teaching as built onto the overlay: the hints' banner under the top bar and the first level's hand.</summary>
public sealed record TeachingContent(CourseHints Hints, HandHint Hand)
{
    public const string Name = "Teaching";

    /// <summary>The banner's middle below the top of the screen, reference units.</summary>
    public const float BannerY = -330f;

    /// <summary>Where the hand's finger touches, from the bottom middle of the screen, reference units.</summary>
    public static readonly Vector2 Touch = new(0f, 620f);

    /// <summary>
    /// Builds the teaching on <paramref name="canvas"/>, over the panels that are there already, for
    /// the run of <paramref name="leader"/> and <paramref name="army"/>. Nothing of it takes a press.
    /// </summary>
    public static TeachingContent Build(Canvas canvas, CleanPlayer leader, ExampleArmy army, float topInset = 0f, TeachingSprites? sprites = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var art = sprites ?? TeachingSprites.Shared;
        var root = UiBuilder.CreateStretched(canvas.Transform, Name);
        var (banner, pill, tag, line) = BuildBanner(root.Transform, Math.Max(0f, topInset));
        var hints = root.GameObject.AddComponent(new CourseHints { leader = leader, army = army, banner = banner, tagPill = pill, tag = tag, line = line });
        var hand = BuildHand(root.Transform, art, leader, army);
        return new TeachingContent(hints, hand);
    }

    private static (RectTransform Banner, Image Pill, UiText Tag, UiText Line) BuildBanner(Transform parent, float inset)
    {
        var banner = UiBuilder.CreateRect(parent, "Hint", new Vector2(0.5f, 1f), new Vector2(1000f, 124f), new Vector2(0f, BannerY - inset));
        Quiet(UiBuilder.AddImage(banner, PanelLook.Ink with { A = 0.82f }, cornerRadius: 62f));
        var pillRect = UiBuilder.CreateRect(banner.Transform, "Tag", new Vector2(0f, 0.5f), new Vector2(224f, 92f), new Vector2(16f + 112f, 0f));
        var pill = Quiet(UiBuilder.AddImage(pillRect, PanelLook.Pink, cornerRadius: 46f));
        var tag = UiBuilder.AddText(UiBuilder.CreateStretched(pillRect.Transform, "Text", 6f), "", 46f, Color.White, outlineWidth: 3f, outlineColor: PanelLook.Ink);
        var lineRect = UiBuilder.CreateRect(banner.Transform, "Line", new Vector2(0f, 0.5f), new Vector2(720f, 100f), new Vector2(264f + 360f, 2f));
        var line = UiBuilder.AddText(lineRect, "", 46f, Color.White, TextAlign.Left, 3f, PanelLook.Ink);
        return (banner, pill, tag, line);
    }

    private static HandHint BuildHand(Transform parent, TeachingSprites art, CleanPlayer leader, ExampleArmy army)
    {
        var panelArt = PanelSprites.Shared;
        var root = UiBuilder.CreateStretched(parent, "Hand");
        var bottom = new Vector2(0.5f, 0f);

        // The drag's track under the finger, with an arrow at each end.
        var trackWidth = (2f * HandHint.Swing) + 150f;
        var track = UiBuilder.CreateRect(root.Transform, "Track", bottom, new Vector2(trackWidth, 30f), Touch);
        Quiet(UiBuilder.AddImage(track, Color.White with { A = 0.55f }, cornerRadius: 15f));
        foreach (var (name, arrow, side) in new[] { ("Left", "\u2190", -1f), ("Right", "\u2192", 1f) })
        {
            var end = UiBuilder.CreateRect(track.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(side * ((trackWidth / 2f) + 40f), 4f));
            UiBuilder.AddText(end, arrow, 84f, Color.White, outlineWidth: 5f, outlineColor: PanelLook.Ink);
        }

        var ring = UiBuilder.CreateRect(root.Transform, "Ring", bottom, new Vector2(190f, 190f), Touch);
        Quiet(UiBuilder.AddImage(ring, Color.White, panelArt.Ring));
        var handSize = new Vector2(250f, 250f);
        var hand = UiBuilder.CreateRect(root.Transform, "Hand", bottom, handSize, Touch);
        Quiet(UiBuilder.AddImage(hand, Color.White, art.Hand));

        var caption = UiBuilder.CreateRect(root.Transform, "Caption", bottom, new Vector2(900f, 110f), Touch - new Vector2(0f, 330f));
        var text = UiBuilder.AddText(caption, "", 70f, Color.White, outlineWidth: 6f, outlineColor: PanelLook.Ink);

        return parent.GameObject.AddComponent(new HandHint
        {
            leader = leader,
            army = army,
            root = root,
            hand = hand,
            ring = ring,
            track = track,
            caption = text,
            touch = Touch,
            tipOffset = TeachingSprites.FingerTip * (handSize / 2f),
        });
    }

    // Nothing of the teaching takes a press: the finger belongs to the run.
    private static Image Quiet(Image image)
    {
        image.RaycastTarget = false;
        return image;
    }
}
