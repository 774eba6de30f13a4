using System.Globalization;
using System.Numerics;
using OrbLegion.Platform;
using Vesk.Base;
using Vesk.coinSystem.coinObject;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Overlay;

/// <summary>
/// The claim button's amount, and the coins of a won level flying into the coin counter as the
/// next level opens: the claim loads the next level at once, so the reward is shown there.
/// </summary>
public static class RewardContent
{
    public const int FlightCoins = 10;

    /// <summary>The coins just won, stored at the claim and taken at the next level's start.</summary>
    public const string PendingKey = "Reward.Coins";

    /// <summary>Builds both onto the overlay: the flight over every panel, the amount on the claim button.</summary>
    public static CoinFlight Build(Transform root, PanelSprites art, WinPanel win, CoinPanel coins, RectTransform coinIcon)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(win);
        ArgumentNullException.ThrowIfNull(coins);
        if (win.claimButton?.GetComponentInChildren<UiText>() is { } label)
        {
            label.FontSize = 60f;
            win.claimButton.GameObject.AddComponent(new ClaimAmount { panel = win, label = label });
        }

        var flight = UiBuilder.CreateStretched(root, "CoinFlight");
        var list = new List<RectTransform>();
        for (var i = 0; i < FlightCoins; i++)
        {
            var coin = UiBuilder.CreateRect(flight.Transform, "Coin" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2(120f, 120f));
            UiBuilder.AddImage(coin, Color.White, art.Coin).RaycastTarget = false;
            coin.GameObject.SetActive(false);
            list.Add(coin);
        }
        var plusRect = UiBuilder.CreateRect(flight.Transform, "Plus", new Vector2(0.5f, 0.5f), new Vector2(340f, 100f));
        var plus = UiBuilder.AddText(plusRect, "", 72f, PanelLook.Gold, outlineWidth: 6f, outlineColor: PanelLook.Ink);
        plusRect.GameObject.SetActive(false);
        return flight.GameObject.AddComponent(new CoinFlight
        {
            win = win,
            counter = coins.text,
            icon = coinIcon,
            coins = list,
            plus = plus,
        });
    }
}

/// <summary>The claim button says what it pays: the level's coins times the band the slider stands in now.</summary>
public sealed class ClaimAmount : Behaviour
{
    internal WinPanel? panel;
    internal UiText? label;

    private readonly Dictionary<int, string> _texts = [];
    private int _shown = int.MinValue;

    /// <summary>The coins a claim would pay at this moment.</summary>
    public int Amount => panel?.rewardedSlider is { } slider && UIManager.Instance is { } ui ? WinPanel.Multiplier(slider.Value) * ui.levelEndCoin : 0;

    protected override void OnEnabled() => Show();

    // After the frame's routines, which move the slider: the amount drawn is the one a press pays.
    protected override void OnLateFrame() => Show();

    private void Show()
    {
        var amount = Amount;
        if (amount == _shown || label is null)
        {
            return;
        }
        _shown = amount;
        if (!_texts.TryGetValue(amount, out var text))
        {
            text = "CLAIM " + amount.ToString(CultureInfo.InvariantCulture);
            _texts[amount] = text;
        }
        label.Text = text;
    }
}

/// <summary>
/// Watches the balance while the win card shows, and stores what the card paid when its press
/// loads the next level. At the next level's start it takes that amount and plays it in its first
/// second: coins burst from the middle, fly into the counter one after another, and the counter
/// counts up from the old balance to the stored one. It reads the coin classes and writes only the
/// counter's text; nothing of it takes a press.
/// </summary>
public sealed class CoinFlight : Behaviour
{
    public const float BurstSeconds = 0.25f;
    public const float FlySeconds = 0.4f;
    public const float Stagger = 0.04f;
    public const float FirstFlight = 0.3f;

    /// <summary>Where the coins burst from, reference units from the screen's middle: where the win card's coin was.</summary>
    public static readonly Vector2 From = new(-150f, 210f);

    internal WinPanel? win;
    internal UiText? counter;
    internal RectTransform? icon;
    internal List<RectTransform> coins = [];
    internal UiText? plus;

    private bool _looked;
    private int _balance;
    private long _start;
    private int _amount;
    private float _t = -1f;
    private int _landed;
    private readonly Vector2[] _burst = new Vector2[RewardContent.FlightCoins];

    /// <summary>Whether the flight plays now.</summary>
    public bool Flying => _t >= 0f;

    /// <summary>The coins the flight brings in, 0 when none.</summary>
    public int Amount => _amount;

    protected override void OnFrame()
    {
        if (!_looked)
        {
            _looked = true;
            _balance = Coin.coinCount;
            Begin();
        }
        if (_t >= 0f)
        {
            Fly(Time.DeltaTime);
        }
    }

    protected override void OnLateFrame()
    {
        var balance = Coin.coinCount;
        if (balance == _balance)
        {
            return;
        }
        // Only the win card pays; the press that paid loads the next level at the end of this frame.
        if (win.Alive() && win.GameObject.ActiveSelf && balance > _balance)
        {
            Store.SetInt(RewardContent.PendingKey, balance - _balance);
        }
        _balance = balance;
    }

    private IPreferenceStore Store => PlayerProgression.Instance?.store ?? Scene.Host.Get<IPreferenceStore>();

    private void Begin()
    {
        var store = Store;
        if (!store.HasKey(RewardContent.PendingKey))
        {
            return;
        }
        var amount = store.GetInt(RewardContent.PendingKey);
        // Taken at once: the reward is shown once, even if this level is left in its first second.
        store.DeleteKey(RewardContent.PendingKey);
        if (amount <= 0)
        {
            return;
        }
        _amount = amount;
        _start = (long)_balance - amount;
        _t = 0f;
        _landed = 0;
        for (var i = 0; i < coins.Count; i++)
        {
            var angle = (i * MathF.Tau / coins.Count) + 0.3f;
            var radius = i % 2 == 0 ? 230f : 150f;
            _burst[i] = From + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius);
            coins[i].GameObject.SetActive(true);
        }
        counter?.Text = _start.ToString(CultureInfo.InvariantCulture);
        if (plus is not null)
        {
            plus.Text = "+" + amount.ToString(CultureInfo.InvariantCulture);
            plus.GameObject.SetActive(true);
        }
        Fly(0f);
    }

    private void Fly(float dt)
    {
        _t += dt;
        var target = Target();
        var landed = 0;
        for (var i = 0; i < coins.Count; i++)
        {
            var coin = coins[i];
            var leave = FirstFlight + (i * Stagger);
            if (_t >= leave + FlySeconds)
            {
                landed++;
                if (coin.GameObject.ActiveSelf)
                {
                    coin.GameObject.SetActive(false);
                }
                continue;
            }
            Vector2 at;
            float scale;
            if (_t < leave)
            {
                // Out of the middle with a little overshoot, then waiting its turn.
                var k = Math.Clamp((_t - (i * 0.015f)) / BurstSeconds, 0f, 1f);
                at = Vector2.Lerp(From, _burst[i], 1f - ((1f - k) * (1f - k)));
                scale = k < 0.7f ? k / 0.7f * 1.15f : 1.15f - ((k - 0.7f) / 0.3f * 0.15f);
            }
            else
            {
                // Gathering speed towards the counter along a curve.
                var k = (_t - leave) / FlySeconds;
                var e = k * k;
                var bend = Vector2.Lerp(_burst[i], target, 0.5f) + new Vector2(0f, -160f);
                at = Vector2.Lerp(Vector2.Lerp(_burst[i], bend, e), Vector2.Lerp(bend, target, e), e);
                scale = 1f - (0.45f * e);
            }
            coin.AnchoredPosition = at;
            coin.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
        if (landed != _landed)
        {
            _landed = landed;
            var shown = landed >= coins.Count ? _balance : _start + ((long)_amount * landed / coins.Count);
            counter?.Text = shown.ToString(CultureInfo.InvariantCulture);
        }
        Punch(target);
        if (landed >= coins.Count && _t >= FirstFlight + ((coins.Count - 1) * Stagger) + FlySeconds + 0.4f)
        {
            End();
        }
    }

    // The counter's coin swells as each coin lands, and the won amount rises under the counter and fades.
    private void Punch(Vector2 target)
    {
        if (icon is not null)
        {
            var last = FirstFlight + ((_landed - 1) * Stagger) + FlySeconds;
            var since = _landed == 0 ? 1f : _t - last;
            var swell = since < 0.15f ? 1.25f - (since / 0.15f * 0.25f) : 1f;
            icon.Transform.LocalScale = new Vector3(swell, swell, 1f);
        }
        if (plus is not null)
        {
            var k = Math.Clamp((_t - FirstFlight) / 1.2f, 0f, 1f);
            var rect = plus.Rect;
            rect.AnchoredPosition = target + new Vector2(-120f, -110f - (40f * k));
            rect.Alpha = _t < FirstFlight ? _t / FirstFlight : 1f - (k * k);
        }
    }

    private void End()
    {
        _t = -1f;
        icon?.Transform.LocalScale = Vector3.One;
        plus?.GameObject.SetActive(false);
        counter?.Text = _balance.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The counter's coin in this rectangle's units: the canvas's, from its middle.</summary>
    private Vector2 Target()
    {
        if (icon is null || Transform.Parent is not { } canvas || !Matrix4x4.Invert(canvas.LocalToWorld, out var toCanvas))
        {
            return new Vector2(330f, 850f);
        }
        var p = Vector3.Transform(icon.Transform.Position, toCanvas);
        return new Vector2(p.X, p.Y);
    }
}
