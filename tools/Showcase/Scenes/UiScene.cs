using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Showcase;

/// <summary>
/// Every overlay widget on one page: a coin panel, buttons that log their clicks, sound and
/// vibration switches that swap sprites, a settings panel that an animator opens and closes, a
/// swinging reward slider, a slider to drag, a locked button, icons and texts.
/// </summary>
public sealed class UiScene : IShowcaseScene
{
    private static readonly Color _sky = Color.FromBytes(120, 196, 255);
    private static readonly Color _ink = Color.FromBytes(34, 40, 66);
    private static readonly Color _green = Color.FromBytes(76, 196, 92);
    private static readonly Color _orange = Color.FromBytes(255, 150, 40);
    private static readonly Color _pink = Color.FromBytes(240, 84, 140);
    private static readonly Color _violet = Color.FromBytes(124, 92, 232);
    private static readonly Color _panel = Color.FromBytes(255, 255, 255, 235);

    public string Name => "UI";

    public void Build(Scene scene)
    {
        var canvas = UiBuilder.CreateCanvas(scene, "Overlay");
        var root = canvas.Transform;
        UiBuilder.AddImage(canvas.Rect, _sky);
        var log = scene.Log;

        var title = UiBuilder.CreateRect(root, "Title", new Vector2(0.5f, 1f), new Vector2(1000f, 140f), new Vector2(0f, -360f));
        UiBuilder.AddText(title, "Overlay showcase", 92f, Color.White, outlineWidth: 6f, outlineColor: _ink);

        BuildCoinPanel(root);

        // Level label and settings button along the top left, as the level panel has them.
        var level = UiBuilder.CreateRect(root, "Level", new Vector2(0f, 1f), new Vector2(360f, 110f), new Vector2(220f, -215f));
        UiBuilder.AddImage(level, new Color(0f, 0f, 0f, 0.35f), cornerRadius: 55f);
        UiBuilder.AddText(UiBuilder.CreateStretched(level.Transform, "Text", 10f), "Level 12", 64f, Color.White, outlineWidth: 3f, outlineColor: _ink);

        // Popups live on a canvas of their own that sorts above the page.
        var popups = UiBuilder.CreateCanvas(scene, "Popups", sortOrder: 1);
        var settingsPanel = BuildSettingsPanel(popups.Transform, log);
        var settingsButton = UiBuilder.CreateButton(root, "Settings", new Vector2(0f, 1f), new Vector2(120f, 120f), new Vector2(480f, -215f), _violet);
        AddIcon(settingsButton.Rect, IconShape.Gear, 88f);
        var open = false;
        settingsButton.OnClick.AddListener(() =>
        {
            settingsPanel.Play(open ? "Close" : "Open");
            open = !open;
            log.Message($"Settings clicked: {(open ? "Open" : "Close")}");
        });

        // A row of buttons with labels and icons.
        var play = UiBuilder.CreateButton(root, "Play", new Vector2(0.5f, 0.5f), new Vector2(460f, 150f), new Vector2(-250f, 420f), _green, "PLAY", 72f);
        play.OnClick.AddListener(() => log.Message("Play clicked"));
        var retry = UiBuilder.CreateButton(root, "Retry", new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), new Vector2(100f, 420f), _orange);
        AddIcon(retry.Rect, IconShape.Retry, 100f);
        retry.OnClick.AddListener(() => log.Message("Retry clicked"));
        var next = UiBuilder.CreateButton(root, "Next", new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), new Vector2(280f, 420f), _pink);
        AddIcon(next.Rect, IconShape.Arrow, 100f);
        next.OnClick.AddListener(() => log.Message("Next clicked"));
        var locked = UiBuilder.CreateButton(root, "Locked", new Vector2(0.5f, 0.5f), new Vector2(460f, 120f), new Vector2(-250f, 250f), _violet, "LOCKED", 56f);
        locked.Interactable = false;
        locked.OnClick.AddListener(() => log.Message("Locked clicked (never)"));
        var noAds = UiBuilder.CreateButton(root, "NoAds", new Vector2(0.5f, 0.5f), new Vector2(330f, 120f), new Vector2(190f, 250f), Color.White, "NO ADS", 52f);
        noAds.GetComponentInChildren<UiText>()!.Color = _pink;
        noAds.OnClick.AddListener(() => log.Message("No ads clicked"));

        BuildRewardSlider(root, log);
        BuildDragSlider(root, log);
        BuildIconRow(root);
    }

    private static void BuildCoinPanel(Transform root)
    {
        var panel = UiBuilder.CreateRect(root, "CoinPanel", new Vector2(1f, 1f), new Vector2(330f, 110f), new Vector2(-200f, -215f));
        UiBuilder.AddImage(panel, new Color(0f, 0f, 0f, 0.35f), cornerRadius: 55f);
        var coin = UiBuilder.CreateRect(panel.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(56f, 0f));
        UiBuilder.AddImage(coin, Color.White, SpriteFactory.Coin("Coin", 96));
        var text = UiBuilder.CreateRect(panel.Transform, "Count", new Vector2(1f, 0.5f), new Vector2(210f, 100f), new Vector2(-125f, 0f));
        UiBuilder.AddText(text, "1250", 64f, Color.White, TextAlign.Right, 3f, _ink);
        // The coin turns on its own, as the claim effect's coins do.
        var animator = coin.GameObject.AddComponent(new Animator { DefaultState = "Spin" });
        animator.AddState("Spin", new AnimationClip("Spin") { Loop = true }.Add("", UiProperty.ScaleX, (0f, 1f), (0.6f, 0.15f), (1.2f, 1f)));
    }

    private static Animator BuildSettingsPanel(Transform root, DebugLog log)
    {
        var panel = UiBuilder.CreateRect(root, "SettingsPanel", new Vector2(0f, 1f), new Vector2(440f, 320f), new Vector2(480f, -470f));
        UiBuilder.AddImage(panel, Color.White, cornerRadius: 40f);
        var heading = UiBuilder.CreateRect(panel.Transform, "Heading", new Vector2(0.5f, 1f), new Vector2(400f, 80f), new Vector2(0f, -55f));
        UiBuilder.AddText(heading, "Settings", 56f, _ink);

        var soundOn = SpriteFactory.Icon(IconShape.SoundOn, 96);
        var soundOff = SpriteFactory.Icon(IconShape.SoundOff, 96);
        var vibrateOn = SpriteFactory.Icon(IconShape.Vibrate, 96);
        var vibrateOff = SpriteFactory.Icon(IconShape.VibrateOff, 96);
        AddSwitch(panel.Transform, "Sound", new Vector2(-95f, -30f), soundOn, soundOff, log);
        AddSwitch(panel.Transform, "Vibration", new Vector2(95f, -30f), vibrateOn, vibrateOff, log);

        // Closed: small and faded out above its place; Open grows it in with a little overshoot.
        var animator = panel.GameObject.AddComponent(new Animator { DefaultState = "Closed" });
        animator.AddState("Closed", new AnimationClip("Closed").Add("", UiProperty.Alpha, (0f, 0f)).Add("", UiProperty.Scale, (0f, 0.6f)));
        animator.AddState("Open", new AnimationClip("Open")
            .Add("", UiProperty.Alpha, KeyBlend.Linear, (0f, 0f), (0.15f, 1f))
            .Add("", UiProperty.Scale, (0f, 0.6f), (0.2f, 1.08f), (0.3f, 1f))
            .Add("", UiProperty.PositionY, (0f, -310f), (0.3f, -360f)));
        animator.AddState("Close", new AnimationClip("Close")
            .Add("", UiProperty.Alpha, KeyBlend.Linear, (0.1f, 1f), (0.25f, 0f))
            .Add("", UiProperty.Scale, (0f, 1f), (0.25f, 0.6f))
            .Add("", UiProperty.PositionY, (0f, -360f), (0.25f, -310f)));
        return animator;
    }

    private static void AddSwitch(Transform parent, string name, Vector2 position, Sprite on, Sprite off, DebugLog log)
    {
        var button = UiBuilder.CreateButton(parent, name, new Vector2(0.5f, 0.5f), new Vector2(150f, 150f), position, _violet);
        var icon = AddIcon(button.Rect, IconShape.Check, 100f);
        icon.Sprite = off;
        var state = false;
        button.OnClick.AddListener(() =>
        {
            state = !state;
            icon.Sprite = state ? on : off;
            log.Message($"{name} switched {(state ? "on" : "off")}");
        });
    }

    private static void BuildRewardSlider(Transform root, DebugLog log)
    {
        // Low enough to clear the row of buttons above it.
        var card = UiBuilder.CreateRect(root, "RewardCard", new Vector2(0.5f, 0.5f), new Vector2(960f, 440f), new Vector2(0f, -45f));
        UiBuilder.AddImage(card, _panel, cornerRadius: 48f);
        var label = UiBuilder.CreateRect(card.Transform, "Earned", new Vector2(0.5f, 1f), new Vector2(900f, 100f), new Vector2(0f, -65f));
        var text = UiBuilder.AddText(label, "+40", 80f, _orange, outlineWidth: 4f, outlineColor: _ink);

        // The bands 2-3-4-5-4-3-2 painted under the track, as the win panel shows them.
        var bands = UiBuilder.CreateRect(card.Transform, "Bands", new Vector2(0.5f, 0.5f), new Vector2(820f, 70f), new Vector2(0f, 45f));
        float[] edges = [0f, 0.075f, 0.2f, 0.35f, 0.65f, 0.8f, 0.925f, 1f];
        int[] multipliers = [2, 3, 4, 5, 4, 3, 2];
        for (var i = 0; i < multipliers.Length; i++)
        {
            var band = UiBuilder.CreateStretched(bands.Transform, $"x{multipliers[i]}");
            band.AnchorMin = new Vector2(edges[i], 0f);
            band.AnchorMax = new Vector2(edges[i + 1], 1f);
            band.SizeDelta = new Vector2(-6f, 0f);
            UiBuilder.AddImage(band, Color.FromHsv(0.02f + (multipliers[i] * 0.07f), 0.65f, 1f), cornerRadius: 12f);
            UiBuilder.AddText(UiBuilder.CreateStretched(band.Transform, "Label"), $"x{multipliers[i]}", 40f, Color.White, outlineWidth: 2f, outlineColor: _ink);
        }
        var slider = UiBuilder.CreateSlider(card.Transform, "Reward", new Vector2(0.5f, 0.5f), new Vector2(820f, 36f), new Vector2(0f, -30f), new Color(0f, 0f, 0f, 0.2f), _orange, Color.White);
        slider.Interactable = false;
        var claim = UiBuilder.CreateButton(card.Transform, "Claim", new Vector2(0.5f, 0f), new Vector2(360f, 100f), new Vector2(0f, 28f), _green, "CLAIM", 52f);
        claim.Rect.Pivot = new Vector2(0.5f, 0f);
        claim.Rect.AnchoredPosition = new Vector2(0f, 28f);
        var swing = card.GameObject.AddComponent(new SliderSwing { Slider = slider, Text = text, LevelCoins = 20 });
        claim.OnClick.AddListener(() =>
        {
            swing.Enabled = !swing.Enabled;
            log.Message(swing.Enabled ? "Slider swinging again" : $"Claimed x{SliderSwing.Multiplier(slider.Value)}");
        });
    }

    private static void BuildDragSlider(Transform root, DebugLog log)
    {
        var slider = UiBuilder.CreateSlider(root, "Volume", new Vector2(0.5f, 0.5f), new Vector2(700f, 44f), new Vector2(60f, -350f), new Color(1f, 1f, 1f, 0.6f), _violet, Color.White);
        slider.Value = 0.6f;
        var icon = UiBuilder.CreateRect(root, "VolumeIcon", new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(-370f, -350f));
        UiBuilder.AddImage(icon, _ink, SpriteFactory.Icon(IconShape.SoundOn, 90));
        var label = UiBuilder.CreateRect(root, "VolumeText", new Vector2(0.5f, 0.5f), new Vector2(700f, 70f), new Vector2(60f, -420f));
        var text = UiBuilder.AddText(label, "Volume 60%", 44f, _ink);
        slider.OnValueChanged.AddListener(() => text.Text = $"Volume {MathF.Round(slider.Value * 100f)}%");
        var dragging = false;
        slider.OnValueChanged.AddListener(() =>
        {
            if (!dragging)
            {
                dragging = true;
                log.Message("Volume slider moved");
            }
        });
    }

    private static void BuildIconRow(Transform root)
    {
        var row = UiBuilder.CreateRect(root, "Icons", new Vector2(0.5f, 0f), new Vector2(1000f, 420f), new Vector2(0f, 300f));
        UiBuilder.AddImage(row, _panel, cornerRadius: 48f);
        IconShape[] shapes = [IconShape.Check, IconShape.Cross, IconShape.Play, IconShape.Pause, IconShape.Star, IconShape.Lock, IconShape.Blocked, IconShape.Gear];
        Color[] colors = [_green, _pink, _violet, _ink, _orange, _ink, _pink, _violet];
        GameObject? star = null;
        for (var i = 0; i < shapes.Length; i++)
        {
            var x = -375f + ((i % 4) * 250f);
            var y = i < 4 ? 95f : -95f;
            var icon = UiBuilder.CreateRect(row.Transform, shapes[i].ToString(), new Vector2(0.5f, 0.5f), new Vector2(140f, 140f), new Vector2(x, y));
            UiBuilder.AddImage(icon, colors[i], SpriteFactory.Icon(shapes[i], 140));
            if (shapes[i] == IconShape.Star)
            {
                star = icon.GameObject;
            }
        }
        // The star pulses and turns, to show a looping state on scale and rotation.
        var pulse = star!.AddComponent(new Animator { DefaultState = "Pulse" });
        pulse.AddState("Pulse", new AnimationClip("Pulse") { Loop = true }
            .Add("", UiProperty.Scale, (0f, 1f), (0.5f, 1.2f), (1f, 1f))
            .Add("", UiProperty.Rotation, KeyBlend.Linear, (0f, 0f), (1f, 72f)));
    }

    private static Image AddIcon(RectTransform parent, IconShape shape, float size)
    {
        var rect = UiBuilder.CreateRect(parent.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(size, size));
        var image = UiBuilder.AddImage(rect, Color.White, SpriteFactory.Icon(shape, (int)size));
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Swings a slider between its ends at one unit a second and shows the reward at its place, as the win panel does.</summary>
    private sealed class SliderSwing : Behaviour
    {
        private int _direction = 1;

        public Slider? Slider { get; set; }
        public UiText? Text { get; set; }
        public int LevelCoins { get; set; }

        public static int Multiplier(float v) =>
            v < 0.075f || v > 0.925f ? 2 : v < 0.2f || v > 0.8f ? 3 : v < 0.35f || v > 0.65f ? 4 : 5;

        protected override void OnFrame()
        {
            var slider = Slider!;
            if (slider.Value >= slider.MaxValue)
            {
                _direction = -1;
            }
            else if (slider.Value <= slider.MinValue)
            {
                _direction = 1;
            }
            slider.Value += Time.DeltaTime * _direction;
            Text!.Text = $"+{LevelCoins * Multiplier(slider.Value)}";
        }
    }
}
