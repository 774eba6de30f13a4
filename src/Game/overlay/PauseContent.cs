using System.Numerics;
using OrbLegion.Platform;
using Vesk.Runner;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Overlay;

/// <summary>
/// The pause card on a canvas of its own over the overlay: a dim that keeps presses off the panels
/// beneath, a small card with its heading, resume and quit, and a hint that Esc resumes too.
/// </summary>
public static class PauseContent
{
    public const string CanvasName = "Pause";

    /// <summary>Over the game's overlay, whatever panel shows.</summary>
    public const int SortOrder = 10;

    private static readonly Lazy<Sprite> PauseIcon = new(() => SpriteFactory.Icon(IconShape.Pause, 112));

    public static PauseMenu Build(Scene scene, SettingsPanel? settingsPanel, CleanPlayer? leader, PanelSprites? sprites = null, WinPanel? winPanel = null, FailPanel? failPanel = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var art = sprites ?? PanelSprites.Shared;
        var canvas = UiBuilder.CreateCanvas(scene, CanvasName, SortOrder);
        var root = UiBuilder.CreateStretched(canvas.Transform, "PauseCard");
        UiBuilder.AddImage(root, PanelLook.Backdrop);

        var card = UiBuilder.CreateRect(root.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(720f, 760f));
        UiBuilder.AddImage(card, PanelLook.CardEdge, cornerRadius: 56f);
        var face = UiBuilder.CreateStretched(card.Transform, "Face", 8f);
        UiBuilder.AddImage(face, PanelLook.Card, cornerRadius: 48f).RaycastTarget = false;

        var badge = UiBuilder.CreateRect(card.Transform, "Badge", new Vector2(0.5f, 1f), new Vector2(150f, 150f), new Vector2(0f, -120f));
        UiBuilder.AddImage(badge, PanelLook.Violet, art.Dot).RaycastTarget = false;
        var bars = UiBuilder.CreateRect(badge.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(84f, 84f));
        UiBuilder.AddImage(bars, Color.White, PauseIcon.Value).RaycastTarget = false;
        var heading = UiBuilder.CreateRect(card.Transform, "Heading", new Vector2(0.5f, 1f), new Vector2(640f, 100f), new Vector2(0f, -260f));
        UiBuilder.AddText(heading, "PAUSED", 80f, PanelLook.Ink);

        var resume = Pill(card.Transform, "ResumeButton", new Vector2(0f, -25f), new Vector2(520f, 150f), PanelLook.Green, "RESUME", art.WideButton);
        var quit = Pill(card.Transform, "QuitButton", new Vector2(0f, -195f), new Vector2(400f, 120f), PanelLook.Pink, "QUIT", art.WideButton);
        var hint = UiBuilder.CreateRect(card.Transform, "Hint", new Vector2(0.5f, 0f), new Vector2(640f, 60f), new Vector2(0f, 45f));
        UiBuilder.AddText(hint, "Esc to resume", 40f, new Color(0.13f, 0.16f, 0.26f, 0.6f));
        root.GameObject.AddComponent(new FocusScope { FirstFocus = resume });

        return canvas.GameObject.AddComponent(new PauseMenu
        {
            card = root.GameObject,
            resumeButton = resume,
            quitButton = quit,
            settingsPanel = settingsPanel,
            leader = leader,
            winPanel = winPanel,
            failPanel = failPanel,
        });
    }

    private static Button Pill(Transform parent, string name, Vector2 position, Vector2 size, Color color, string label, Sprite shape)
    {
        var rect = UiBuilder.CreateRect(parent, name, new Vector2(0.5f, 0.5f), size, position);
        UiBuilder.AddImage(rect, color, shape);
        var button = rect.GameObject.AddComponent<Button>();
        // The face sits above the lip, so the label does too.
        var text = UiBuilder.CreateRect(rect.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(size.X - 40f, size.Y * 0.7f), new Vector2(0f, size.Y * 0.05f));
        UiBuilder.AddText(text, label, size.Y * 0.42f, Color.White, outlineWidth: 4f, outlineColor: new Color(0.08f, 0.1f, 0.22f, 0.5f));
        return button;
    }
}
