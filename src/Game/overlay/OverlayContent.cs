using System.Globalization;
using System.Numerics;
using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Overlay;

/// <summary>
/// Builds the screen overlay with every panel, laid out in the 1080 x 1920 reference space: the
/// level badge and settings button top left with the settings panel below them, the coin panel
/// top right with its claim effect, the tap-to-start screen, and the win and fail cards. Every
/// panel is active at load, as the UI manager and the coin manager find them by searching active
/// objects; the claim effect alone starts hidden.
/// </summary>
public static class OverlayContent
{
    public const string CanvasName = "Overlay";
    public const int ClaimCoins = 10;

    // The top bar: badges 120 high, their centres 110 below the top edge.
    private const float BarY = -110f;

    /// <summary>The level progress bar under the level badge and the gear, in reference units.</summary>
    public const float ProgressWidth = 530f;
    public const float ProgressHeight = 36f;

    /// <summary>
    /// Builds the overlay into <paramref name="scene"/>. <paramref name="levelEndCoin"/> sets what the
    /// win card shows before its slider first moves; <paramref name="topInset"/> keeps the top bar
    /// clear of whatever covers the top of the frame (reference units).
    /// </summary>
    public static GameOverlay Build(Scene scene, int levelEndCoin, PanelSprites? sprites = null, float topInset = 0f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var art = sprites ?? PanelSprites.Shared;
        var canvas = UiBuilder.CreateCanvas(scene, CanvasName);
        var root = canvas.Transform;
        // Back to front: the start screen under the bar, the cards over it, the coins over everything.
        var inset = Math.Max(0f, topInset);
        var tap = BuildTapToStart(root, art, inset);
        var barY = BarY - inset;
        var (level, settings, progress) = BuildLevelPanel(root, art, barY);
        var win = BuildWinPanel(root, art, levelEndCoin);
        var (fail, watch) = BuildFailPanel(root, art);
        // Where panels of other rooms go: over the cards, under the coins, which stay in sight.
        var panels = UiBuilder.CreateStretched(root, "Panels");
        var (coins, claim) = BuildCoinPanel(root, art, barY);
        RewardContent.Build(root, art, win, coins, claim.coinPanel!.GameObject.GetComponent<RectTransform>()!);
        return new GameOverlay(canvas, tap, level, settings, win, fail, coins, claim, progress) { WatchButton = watch, PanelLayer = panels };
    }

    private static TapToStartPanel BuildTapToStart(Transform root, PanelSprites art, float inset)
    {
        var panel = UiBuilder.CreateStretched(root, "TapToStartPanel");

        var title = UiBuilder.CreateRect(panel.Transform, "Title", new Vector2(0.5f, 1f), new Vector2(1000f, 180f), new Vector2(0f, -380f - inset));
        UiBuilder.AddText(title, "ORB LEGION", 132f, Color.White, outlineWidth: 9f, outlineColor: PanelLook.Ink);
        var subtitle = UiBuilder.CreateRect(panel.Transform, "Subtitle", new Vector2(0.5f, 1f), new Vector2(900f, 80f), new Vector2(0f, -500f - inset));
        UiBuilder.AddText(subtitle, "lead the balls to the water", 52f, Color.White, outlineWidth: 4f, outlineColor: PanelLook.Ink);

        var ripple = UiBuilder.CreateRect(panel.Transform, "Ripple", new Vector2(0.5f, 0f), new Vector2(260f, 260f), new Vector2(0f, 900f));
        UiBuilder.AddImage(ripple, Color.White, art.Ring).RaycastTarget = false;
        PanelAnimations.AddRipple(ripple);
        var dot = UiBuilder.CreateRect(panel.Transform, "Finger", new Vector2(0.5f, 0f), new Vector2(96f, 96f), new Vector2(0f, 900f));
        UiBuilder.AddImage(dot, new Color(1f, 1f, 1f, 0.9f), art.Dot).RaycastTarget = false;
        var hint = UiBuilder.CreateRect(panel.Transform, "TapText", new Vector2(0.5f, 0f), new Vector2(900f, 110f), new Vector2(0f, 720f));
        UiBuilder.AddText(hint, "TAP TO START", 88f, Color.White, outlineWidth: 7f, outlineColor: PanelLook.Ink);
        PanelAnimations.AddPulse(hint);

        var play = CandyButton(panel.Transform, "PlayButton", new Vector2(0.5f, 0f), new Vector2(520f, 170f), new Vector2(0f, 500f), PanelLook.Green, "PLAY", art.WideButton, art.Play);
        PanelAnimations.AddPulse(play.Rect, 0.04f, 1.6f);
        var shop = CandyButton(panel.Transform, "ShopButton", new Vector2(0.5f, 0f), new Vector2(380f, 130f), new Vector2(-230f, 260f), PanelLook.Orange, "SHOP", art.WideButton, art.Star);
        var noAds = CandyButton(panel.Transform, "NoAdsButton", new Vector2(0.5f, 0f), new Vector2(380f, 130f), new Vector2(230f, 260f), Color.White, "NO ADS", art.WideButton, art.Blocked, PanelLook.Pink);
        // A desktop game shows no ads: the button is there for the panel, and never shown.
        noAds.GameObject.SetActive(false);
        shop.Rect.AnchoredPosition = new Vector2(0f, 260f);

        panel.GameObject.AddComponent(new FocusScope { FirstFocus = play });
        return panel.GameObject.AddComponent(new TapToStartPanel { playButton = play, shopButton = shop, noAdsButton = noAds });
    }

    private static (LevelPanel Level, SettingsPanel Settings, LevelProgressBar Progress) BuildLevelPanel(Transform root, PanelSprites art, float barY)
    {
        var panel = UiBuilder.CreateStretched(root, "LevelPanel");
        var badge = UiBuilder.CreateRect(panel.Transform, "LevelBadge", new Vector2(0f, 1f), new Vector2(380f, 120f), new Vector2(230f, barY));
        UiBuilder.AddImage(badge, PanelLook.Badge, cornerRadius: 60f);
        var text = UiBuilder.AddText(UiBuilder.CreateStretched(badge.Transform, "LevelText", 10f), "Level 1", 66f, Color.White, outlineWidth: 4f, outlineColor: PanelLook.Ink);
        var gear = CandyButton(panel.Transform, "SettingsButton", new Vector2(0f, 1f), new Vector2(130f, 130f), new Vector2(505f, barY), PanelLook.Violet, "", art.RoundButton, art.Gear);
        // Under the level text, before the settings card so the open card lies over it.
        var progress = BuildProgressBar(panel.Transform, barY);

        // Over the start screen, the badge and the gear, under the card: the open card's cover.
        var cover = UiBuilder.CreateStretched(panel.Transform, "SettingsCover");
        var coverButton = cover.GameObject.AddComponent(new Button { Focusable = false });
        var settings = BuildSettingsPanel(panel.Transform, art, barY);
        settings.GameObject.AddComponent(new SettingsCover
        {
            panel = settings,
            cover = coverButton,
            scope = settings.GameObject.AddComponent(new FocusScope { FirstFocus = settings.soundButton }),
        });
        var level = panel.GameObject.AddComponent(new LevelPanel { settingsButton = gear, levelText = text, settingsPanel = settings });
        return (level, settings, progress);
    }

    /// <summary>The level's progress: a dark pill under the badge and the gear, filling with gold from the left.</summary>
    private static LevelProgressBar BuildProgressBar(Transform parent, float barY)
    {
        const float width = ProgressWidth;
        const float height = ProgressHeight;
        const float inset = 6f;
        var track = UiBuilder.CreateRect(parent, "LevelProgress", new Vector2(0f, 1f), new Vector2(width, height), new Vector2(40f + (width / 2f), barY - 100f));
        UiBuilder.AddImage(track, PanelLook.Ink with { A = 0.55f }, cornerRadius: height / 2f).RaycastTarget = false;
        var fill = UiBuilder.CreateRect(track.Transform, "Fill", new Vector2(0f, 0.5f), new Vector2(height - (2f * inset), height - (2f * inset)), new Vector2(inset, 0f));
        fill.Pivot = new Vector2(0f, 0.5f);
        fill.AnchoredPosition = new Vector2(inset, 0f);
        UiBuilder.AddImage(fill, PanelLook.Gold, cornerRadius: (height / 2f) - inset).RaycastTarget = false;
        var shine = UiBuilder.CreateStretched(fill.Transform, "Shine");
        shine.AnchorMin = new Vector2(0f, 0.55f);
        shine.SizeDelta = new Vector2(-12f, -4f);
        UiBuilder.AddImage(shine, new Color(1f, 1f, 1f, 0.35f), cornerRadius: 6f).RaycastTarget = false;
        var inner = height - (2f * inset);
        return track.GameObject.AddComponent(new LevelProgressBar
        {
            fill = fill,
            emptySize = new Vector2(inner, inner),
            fullSize = new Vector2(width - (2f * inset), inner),
        });
    }

    /// <summary>The settings card's height: the heading and four rows of <see cref="RowStep"/>.</summary>
    public const float SettingsHeight = 700f;

    private const float RowStep = 135f;

    private static SettingsPanel BuildSettingsPanel(Transform parent, PanelSprites art, float barY)
    {
        // Open, the card hangs just under the gear.
        var openY = barY - 115f - (SettingsHeight / 2f);
        var panel = UiBuilder.CreateRect(parent, "SettingsPanel", new Vector2(0f, 1f), new Vector2(680f, SettingsHeight), new Vector2(380f, openY));
        Card(panel, 44f);
        var heading = UiBuilder.CreateRect(panel.Transform, "Heading", new Vector2(0.5f, 1f), new Vector2(600f, 90f), new Vector2(0f, -75f));
        UiBuilder.AddText(heading, "Settings", 64f, PanelLook.Ink);

        // The volumes under the sound switch that mutes them both.
        var sound = SwitchRow(panel.Transform, "Sound", -200f, art.SoundOn, art.SoundLock);
        var (music, musicFill, musicValue) = VolumeRow(panel.Transform, "Music", -200f - RowStep, art.Note);
        var (effects, effectsFill, effectsValue) = VolumeRow(panel.Transform, "Effects", -200f - (2f * RowStep), art.Sparkle);
        var vibration = SwitchRow(panel.Transform, "Vibration", -200f - (3f * RowStep), art.Vibrate, art.VibrationLock);
        PanelAnimations.AddSettingsStates(panel, openY);
        var settings = panel.GameObject.AddComponent(new SettingsPanel
        {
            vibrationButton = vibration,
            lockSpriteVibrationButton = art.VibrationLock,
            unlockSpriteVibrationButton = art.VibrationUnlock,
            soundButton = sound,
            lockSpriteSoundButton = art.SoundLock,
            unLockSpriteSoundButton = art.SoundUnlock,
        });
        panel.GameObject.AddComponent(new VolumeSettings
        {
            panel = settings,
            music = music,
            musicFill = musicFill,
            musicValue = musicValue,
            effects = effects,
            effectsFill = effectsFill,
            effectsValue = effectsValue,
        });
        return settings;
    }

    // One volume row of the settings card: an icon and a name on the left, the slider where a
    // switch sits and as wide, its knob showing the number. The slider's whole rectangle takes the
    // pointer; the controls in one column, the arrows go straight up and down the card.
    private static (Slider Slider, Image Fill, UiText Value) VolumeRow(Transform card, string name, float y, Sprite icon)
    {
        const float width = PanelSprites.SwitchWidth;
        const float knob = 72f;
        const float track = 26f;
        var row = UiBuilder.CreateRect(card, name + "Row", new Vector2(0.5f, 1f), new Vector2(620f, 120f), new Vector2(0f, y));
        var mark = UiBuilder.CreateRect(row.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(45f, 0f));
        UiBuilder.AddImage(mark, PanelLook.Violet, icon).RaycastTarget = false;
        var label = UiBuilder.CreateRect(row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(190f, 80f), new Vector2(205f, 0f));
        UiBuilder.AddText(label, name, 50f, PanelLook.Ink, TextAlign.Left);

        var rect = UiBuilder.CreateRect(row.Transform, name + "Slider", new Vector2(1f, 0.5f), new Vector2(width, 110f), new Vector2(-width / 2f, 0f));
        // The track spans the knob's travel, so the fill ends under the knob's middle.
        var bed = UiBuilder.CreateRect(rect.Transform, "Track", new Vector2(0.5f, 0.5f), new Vector2(width - knob, track));
        UiBuilder.AddImage(bed, PanelLook.Ink with { A = 0.14f }, cornerRadius: track / 2f).RaycastTarget = false;
        var fill = UiBuilder.CreateStretched(bed.Transform, "Fill");
        var fillImage = UiBuilder.AddImage(fill, PanelLook.Violet, cornerRadius: track / 2f);
        fillImage.RaycastTarget = false;
        var travel = UiBuilder.CreateRect(rect.Transform, "Handle Area", new Vector2(0.5f, 0.5f), new Vector2(width - knob, knob));
        var handle = UiBuilder.CreateRect(travel.Transform, "Handle", new Vector2(0f, 0.5f), new Vector2(knob, knob));
        var shadow = UiBuilder.CreateRect(handle.Transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(knob, knob), new Vector2(0f, -5f));
        UiBuilder.AddImage(shadow, PanelLook.Ink with { A = 0.3f }, cornerRadius: knob / 2f).RaycastTarget = false;
        var rim = UiBuilder.CreateStretched(handle.Transform, "Rim");
        UiBuilder.AddImage(rim, PanelLook.CardEdge, cornerRadius: knob / 2f).RaycastTarget = false;
        var face = UiBuilder.CreateStretched(handle.Transform, "Knob", 5f);
        UiBuilder.AddImage(face, Color.White, cornerRadius: (knob / 2f) - 5f).RaycastTarget = false;
        var number = UiBuilder.CreateStretched(handle.Transform, "Value", 4f);
        var value = UiBuilder.AddText(number, "", 30f, PanelLook.Ink);
        var slider = rect.GameObject.AddComponent(new Slider { KeyStep = 10f });
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return (slider, fillImage, value);
    }

    // One row of the settings card: an icon and a name on the left, the switch on the right.
    private static Button SwitchRow(Transform card, string name, float y, Sprite icon, Sprite shut)
    {
        var row = UiBuilder.CreateRect(card, name + "Row", new Vector2(0.5f, 1f), new Vector2(620f, 120f), new Vector2(0f, y));
        var mark = UiBuilder.CreateRect(row.Transform, "Icon", new Vector2(0f, 0.5f), new Vector2(84f, 84f), new Vector2(45f, 0f));
        UiBuilder.AddImage(mark, PanelLook.Violet, icon).RaycastTarget = false;
        var label = UiBuilder.CreateRect(row.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(270f, 80f), new Vector2(245f, 0f));
        UiBuilder.AddText(label, name, 50f, PanelLook.Ink, TextAlign.Left);
        var toggle = UiBuilder.CreateRect(row.Transform, name + "Button", new Vector2(1f, 0.5f), new Vector2(PanelSprites.SwitchWidth, PanelSprites.SwitchHeight), new Vector2(-PanelSprites.SwitchWidth / 2f, 0f));
        UiBuilder.AddImage(toggle, Color.White, shut);
        return toggle.GameObject.AddComponent<Button>();
    }

    private static WinPanel BuildWinPanel(Transform root, PanelSprites art, int levelEndCoin)
    {
        var panel = UiBuilder.CreateStretched(root, "WinPanel");
        Backdrop(panel);
        var card = UiBuilder.CreateRect(panel.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(920f, 1040f), new Vector2(0f, -20f));
        Card(card, 64f);
        Ribbon(card, "LEVEL COMPLETE!", PanelLook.Orange, art);

        // Three stars over the ribbon, popping in when the card is first shown.
        var stars = UiBuilder.CreateRect(card.Transform, "Stars", new Vector2(0.5f, 1f), new Vector2(600f, 220f), new Vector2(0f, 90f));
        string[] names = ["Star0", "Star1", "Star2"];
        (float X, float Y, float Size)[] places = [(-190f, -20f, 150f), (0f, 20f, 200f), (190f, -20f, 150f)];
        for (var i = 0; i < names.Length; i++)
        {
            var star = UiBuilder.CreateRect(stars.Transform, names[i], new Vector2(0.5f, 0.5f), new Vector2(places[i].Size, places[i].Size), new Vector2(places[i].X, places[i].Y));
            UiBuilder.AddImage(star, PanelLook.Gold, art.Star).RaycastTarget = false;
        }
        PanelAnimations.AddPopIn(stars, names);

        var reward = UiBuilder.CreateRect(card.Transform, "Reward", new Vector2(0.5f, 0.5f), new Vector2(600f, 160f), new Vector2(0f, 230f));
        var coin = UiBuilder.CreateRect(reward.Transform, "Coin", new Vector2(0.5f, 0.5f), new Vector2(130f, 130f), new Vector2(-150f, 0f));
        UiBuilder.AddImage(coin, Color.White, art.Coin).RaycastTarget = false;
        var earnedRect = UiBuilder.CreateRect(reward.Transform, "EarnedCoin", new Vector2(0.5f, 0.5f), new Vector2(340f, 150f), new Vector2(80f, 0f));
        var earned = UiBuilder.AddText(earnedRect, (levelEndCoin * 2).ToString(CultureInfo.InvariantCulture), 120f, PanelLook.Orange, TextAlign.Left, 7f, PanelLook.Ink);

        // The bands span the handle's travel, so the handle sits on the band it pays.
        const float track = PanelSprites.BandsWidth;
        const float trackHeight = 40f;
        var bands = UiBuilder.CreateRect(card.Transform, "Bands", new Vector2(0.5f, 0.5f), new Vector2(track - trackHeight, PanelSprites.BandsHeight), new Vector2(0f, 60f));
        UiBuilder.AddImage(bands, Color.White, art.Bands).RaycastTarget = false;
        var edges = PanelSprites.BandEdges;
        for (var i = 0; i < edges.Length - 1; i++)
        {
            var label = UiBuilder.CreateStretched(bands.Transform, "Band" + i.ToString(CultureInfo.InvariantCulture));
            label.AnchorMin = new Vector2(edges[i], 0f);
            label.AnchorMax = new Vector2(edges[i + 1], 1f);
            label.SizeDelta = Vector2.Zero;
            var multiplier = WinPanel.Multiplier((edges[i] + edges[i + 1]) / 2f);
            UiBuilder.AddText(label, "x" + multiplier.ToString(CultureInfo.InvariantCulture), i == 3 ? 52f : 38f, Color.White, outlineWidth: 3f, outlineColor: PanelLook.Ink);
        }
        var slider = UiBuilder.CreateSlider(card.Transform, "RewardSlider", new Vector2(0.5f, 0.5f), new Vector2(track, trackHeight), new Vector2(0f, -30f),
            new Color(0.08f, 0.1f, 0.22f, 0.16f), PanelLook.Orange, Color.White);
        // The slider swings by itself; the player only stops it.
        slider.Interactable = false;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 0f;

        var claim = CandyButton(card.Transform, "ClaimButton", new Vector2(0.5f, 0.5f), new Vector2(580f, 170f), new Vector2(0f, -220f), PanelLook.Green, "CLAIM", art.WideButton, art.Coin, iconTinted: false);
        PanelAnimations.AddPulse(claim.Rect, 0.05f, 1f);
        var noThanks = UiBuilder.CreateRect(card.Transform, "NoThanksButton", new Vector2(0.5f, 0.5f), new Vector2(420f, 100f), new Vector2(0f, -395f));
        UiBuilder.AddImage(noThanks, new Color(0.08f, 0.1f, 0.22f, 0.08f), cornerRadius: 50f);
        UiBuilder.AddText(UiBuilder.CreateStretched(noThanks.Transform, "Label"), "No thanks", 50f, new Color(0.13f, 0.16f, 0.26f, 0.75f));
        var noThanksButton = noThanks.GameObject.AddComponent<Button>();

        panel.GameObject.AddComponent(new FocusScope { FirstFocus = claim });
        return panel.GameObject.AddComponent(new WinPanel { earnedCoinText = earned, claimButton = claim, noThanksButton = noThanksButton, rewardedSlider = slider });
    }

    private static (FailPanel Panel, Button Watch) BuildFailPanel(Transform root, PanelSprites art)
    {
        var panel = UiBuilder.CreateStretched(root, "FailPanel");
        Backdrop(panel);
        var card = UiBuilder.CreateRect(panel.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(920f, 860f), new Vector2(0f, -20f));
        Card(card, 64f);
        Ribbon(card, "LEVEL FAILED", PanelLook.Pink, art);

        var badge = UiBuilder.CreateRect(card.Transform, "Badge", new Vector2(0.5f, 0.5f), new Vector2(200f, 200f), new Vector2(0f, 185f));
        UiBuilder.AddImage(badge, PanelLook.Pink, art.Dot).RaycastTarget = false;
        var cross = UiBuilder.CreateRect(badge.Transform, "Cross", new Vector2(0.5f, 0.5f), new Vector2(115f, 115f));
        UiBuilder.AddImage(cross, Color.White, art.Cross).RaycastTarget = false;
        PanelAnimations.AddPopIn(card, ["Badge"]);
        // What ended the run, and what to do about it: filled in as the card opens.
        var line = UiBuilder.CreateRect(card.Transform, "Message", new Vector2(0.5f, 0.5f), new Vector2(860f, 76f), new Vector2(0f, 38f));
        var reason = UiBuilder.AddText(line, FailReason.Default, 54f, PanelLook.Ink);
        var advice = UiBuilder.CreateRect(card.Transform, "Tip", new Vector2(0.5f, 0.5f), new Vector2(860f, 56f), new Vector2(0f, -24f));
        var tip = UiBuilder.AddText(advice, "", 44f, PanelLook.Ink with { A = 0.62f });
        card.GameObject.AddComponent(new FailReason { reason = reason, tip = tip });

        var retry = CandyButton(card.Transform, "RetryButton", new Vector2(0.5f, 0.5f), new Vector2(580f, 170f), new Vector2(0f, -150f), PanelLook.Orange, "RETRY", art.WideButton, art.Retry);
        PanelAnimations.AddPulse(retry.Rect, 0.05f, 1f);
        // Under retry, side by side: watch a winning run of this level, or skip it.
        var watch = CandyButton(card.Transform, "WatchButton", new Vector2(0.5f, 0.5f), new Vector2(400f, 120f), new Vector2(-215f, -320f), PanelLook.Sky, "WATCH", art.WideButton, art.Play);
        var skip = CandyButton(card.Transform, "SkipButton", new Vector2(0.5f, 0.5f), new Vector2(400f, 120f), new Vector2(215f, -320f), PanelLook.Violet, "SKIP", art.WideButton, art.Arrow);

        panel.GameObject.AddComponent(new FocusScope { FirstFocus = retry });
        return (panel.GameObject.AddComponent(new FailPanel { skipButton = skip, retryButton = retry }), watch);
    }

    private static (CoinPanel Panel, CoinClaimAnimation Claim) BuildCoinPanel(Transform root, PanelSprites art, float barY)
    {
        var panel = UiBuilder.CreateRect(root, "CoinPanel", new Vector2(1f, 1f), new Vector2(340f, 120f), new Vector2(-210f, barY));
        // Drawn over everything, it takes no press: one on it goes to what lies under it (the open settings card's cover).
        UiBuilder.AddImage(panel, PanelLook.Badge, cornerRadius: 60f).RaycastTarget = false;
        var icon = UiBuilder.CreateRect(panel.Transform, "CoinIcon", new Vector2(0f, 0.5f), new Vector2(110f, 110f), new Vector2(58f, 0f));
        UiBuilder.AddImage(icon, Color.White, art.Coin).RaycastTarget = false;
        var count = UiBuilder.CreateRect(panel.Transform, "CoinText", new Vector2(1f, 0.5f), new Vector2(210f, 100f), new Vector2(-125f, 0f));
        var text = UiBuilder.AddText(count, "0", 66f, Color.White, TextAlign.Right, 4f, PanelLook.Ink);

        // The claim effect sits under the panel but spreads over the middle of the screen.
        var claimRect = UiBuilder.CreateRect(panel.Transform, "CoinClaimAnimation", new Vector2(0.5f, 0.5f), new Vector2(720f, 720f), new Vector2(-(540f - 210f), -(960f + barY)));
        var coins = new List<RectTransform>();
        var places = new List<(string, Vector2)>();
        for (var i = 0; i < ClaimCoins; i++)
        {
            var name = "Coin" + i.ToString(CultureInfo.InvariantCulture);
            var angle = i * MathF.Tau / ClaimCoins;
            var radius = i % 2 == 0 ? 250f : 170f;
            var place = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            var coin = UiBuilder.CreateRect(claimRect.Transform, name, new Vector2(0.5f, 0.5f), new Vector2(110f, 110f));
            UiBuilder.AddImage(coin, Color.White, art.Coin).RaycastTarget = false;
            coins.Add(coin);
            places.Add((name, place));
        }
        PanelAnimations.AddClaimBurst(claimRect, places);
        var claim = claimRect.GameObject.AddComponent(new CoinClaimAnimation { _coins = coins, coinPanel = icon.Transform });
        claimRect.GameObject.SetActive(false);

        var coinPanel = panel.GameObject.AddComponent(new CoinPanel { text = text, coinClaimAnimation = claim });
        return (coinPanel, claim);
    }

    /// <summary>A raised candy button: the tinted pill, an optional icon left of the label (or alone, centred).</summary>
    internal static Button CandyButton(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, string label, Sprite shape, Sprite? icon = null, Color? ink = null, bool iconTinted = true)
    {
        var rect = UiBuilder.CreateRect(parent, name, anchor, size, position);
        UiBuilder.AddImage(rect, color, shape);
        var button = rect.GameObject.AddComponent<Button>();
        var textColor = ink ?? Color.White;
        // The face sits above the lip: content is centred a little high.
        var lift = size.Y * 0.05f;
        var iconSize = size.Y * 0.55f;
        if (icon is not null)
        {
            var x = label.Length == 0 ? 0f : -(size.X / 2f) + (size.Y * 0.6f);
            var mark = UiBuilder.CreateRect(rect.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(iconSize, iconSize), new Vector2(x, lift));
            UiBuilder.AddImage(mark, iconTinted ? textColor : Color.White, icon).RaycastTarget = false;
        }
        if (label.Length > 0)
        {
            var shift = icon is null ? 0f : size.Y * 0.3f;
            var text = UiBuilder.CreateRect(rect.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(size.X - (icon is null ? 40f : size.Y * 1.1f), size.Y * 0.7f), new Vector2(shift, lift));
            UiBuilder.AddText(text, label, size.Y * 0.42f, textColor, outlineWidth: ink is null ? 4f : 0f, outlineColor: new Color(0.08f, 0.1f, 0.22f, 0.5f));
        }
        return button;
    }

    // A white card with a soft blue edge, on the rectangle given.
    internal static void Card(RectTransform rect, float radius)
    {
        UiBuilder.AddImage(rect, PanelLook.CardEdge, cornerRadius: radius);
        var face = UiBuilder.CreateStretched(rect.Transform, "Face", 8f);
        UiBuilder.AddImage(face, PanelLook.Card, cornerRadius: radius - 8f).RaycastTarget = false;
    }

    private static void Ribbon(RectTransform card, string title, Color color, PanelSprites art)
    {
        var ribbon = UiBuilder.CreateRect(card.Transform, "Ribbon", new Vector2(0.5f, 1f), new Vector2(780f, 150f), new Vector2(0f, -20f));
        UiBuilder.AddImage(ribbon, color, art.WideButton).RaycastTarget = false;
        var text = UiBuilder.CreateRect(ribbon.Transform, "Title", new Vector2(0.5f, 0.5f), new Vector2(740f, 110f), new Vector2(0f, 8f));
        UiBuilder.AddText(text, title, 76f, Color.White, outlineWidth: 5f, outlineColor: PanelLook.Ink);
    }

    // A dim over the whole screen: it also keeps presses from reaching the panels below.
    private static void Backdrop(RectTransform panel) => UiBuilder.AddImage(panel, PanelLook.Backdrop);
}
