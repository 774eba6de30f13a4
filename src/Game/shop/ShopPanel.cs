using System.Globalization;
using OrbLegion.Game.Overlay;
using OrbLegion.Platform;
using Vesk.coinSystem.coinObject;
using Vesk.coinSystem.Manager;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Shop;

/// <summary>
/// The shop: the subscriber of the start screen's SHOP button. Opened over the start screen (whose
/// own pieces it hides while it shows), it offers a tab of items of each kind; a press on a tile
/// looks at that item on the stage and selects it at once if it is owned; the buy button pays
/// for the item looked at through the coin manager, stores it as owned and selects it, or refuses
/// an item beyond the balance with a clear mark and costs nothing. Its own close button, Esc and a
/// pad's B (through the pause's back-outs) shut it. It has the keys while it shows.
/// </summary>
public sealed class ShopPanel : Behaviour
{
    /// <summary>How long a refusal shows on the buy button and the tile, seconds.</summary>
    public const float RefusalSeconds = 1.6f;

    public static readonly ShopKind[] Tabs = [ShopKind.Skin, ShopKind.Effect, ShopKind.Water];

    internal TapToStartPanel? tapPanel;
    internal Wardrobe? wardrobe;
    internal CoinPanel? coinPanel;
    internal ShopPreview? preview;
    internal GameObject? panel;
    internal FocusScope? scope;
    internal List<Button> tabButtons = [];
    internal List<ShopTile> tiles = [];
    internal Button? buyButton;
    internal Button? closeButton;
    internal UiText? title;
    internal UiText? line;

    private readonly List<(GameObject Piece, bool Shown)> _hidden = [];
    private readonly Dictionary<int, string> _prices = [];
    private Action<bool>? _onShop;
    private TapToStartPanel? _heard;
    private float _refusal = -1f;
    private ShopItem? _refused;
    private float _labelShift;

    public bool IsOpen => panel is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The kind of item the grid shows.</summary>
    public ShopKind Tab { get; private set; }

    /// <summary>The item on the stage, which the buy button acts on.</summary>
    public ShopItem Looking { get; private set; } = Catalogue.Default(ShopKind.Skin);

    /// <summary>What the last press of the buy button came to, if any.</summary>
    public BuyResult? LastResult { get; private set; }

    /// <summary>Whether a refusal shows now.</summary>
    public bool Refusing => _refusal >= 0f;

    public Image? BuyFace => buyButton?.GetComponent<Image>();

    public UiText? BuyLabel => Label(buyButton);

    /// <summary>The tile that shows <paramref name="item"/> now, if its tab is up.</summary>
    public ShopTile? TileOf(ShopItem item) => tiles.FirstOrDefault(t => t.Item == item);

    /// <summary>The tab button of <paramref name="kind"/>.</summary>
    public Button? TabButton(ShopKind kind) => Array.IndexOf(Tabs, kind) is var i and >= 0 && i < tabButtons.Count ? tabButtons[i] : null;

    protected override void OnCreated()
    {
        panel?.SetActive(false);
        // The label stands right of the coin as built; with no coin it is centred on the button.
        _labelShift = BuyLabel?.Rect.AnchoredPosition.X ?? 0f;
        for (var i = 0; i < tabButtons.Count && i < Tabs.Length; i++)
        {
            var kind = Tabs[i];
            tabButtons[i].OnClick.AddListener(() => ShowTab(kind));
        }
        foreach (var tile in tiles)
        {
            tile.Button.OnClick.AddListener(() => Press(tile));
        }
        buyButton?.OnClick.AddListener(() => Buy());
        closeButton?.OnClick.AddListener(() => Close());
        _onShop = open =>
        {
            if (open)
            {
                Open();
            }
        };
        _heard = tapPanel;
        _heard?.ShopButtonAction += _onShop;
    }

    protected override void OnDestroyed()
    {
        if (_heard is not null && _onShop is not null)
        {
            _heard.ShopButtonAction -= _onShop;
        }
        _heard = null;
    }

    /// <summary>Opens the shop over the start screen, on the balls' tab with the selected skin on the stage; nothing once the run is under way.</summary>
    public void Open()
    {
        if (IsOpen || panel is null || wardrobe is null || !tapPanel.Alive() || !tapPanel.GameObject.ActiveSelf)
        {
            return;
        }
        _hidden.Clear();
        foreach (var child in tapPanel.Transform.Children)
        {
            _hidden.Add((child.GameObject, child.GameObject.ActiveSelf));
            child.GameObject.SetActive(false);
        }
        Tab = ShopKind.Skin;
        Looking = wardrobe.Selected(Tab);
        _refusal = -1f;
        LastResult = null;
        panel.SetActive(true);
        Refresh();
        scope?.FirstFocus = TileOf(Looking)?.Button;
        Log.Message("Shop opened");
    }

    /// <summary>Shuts the shop and gives the start screen back; true when it was open (a back-out of the pause).</summary>
    public bool Close()
    {
        if (!IsOpen)
        {
            return false;
        }
        panel!.SetActive(false);
        foreach (var (piece, shown) in _hidden)
        {
            if (!piece.IsDestroyed)
            {
                piece.SetActive(shown);
            }
        }
        _hidden.Clear();
        preview?.Hide();
        Log.Message("Shop closed");
        return true;
    }

    public void ShowTab(ShopKind kind)
    {
        if (wardrobe is null)
        {
            return;
        }
        Tab = kind;
        Looking = wardrobe.Selected(kind);
        _refusal = -1f;
        Refresh();
    }

    /// <summary>A tile's press: its item goes on the stage, and is selected at once if it is owned.</summary>
    public void Press(ShopTile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        if (tile.Item is not { } item || wardrobe is null)
        {
            return;
        }
        Looking = item;
        _refusal = -1f;
        if (wardrobe.Owns(item))
        {
            wardrobe.Select(item);
        }
        Refresh();
    }

    /// <summary>The buy button: pays for the item looked at and selects it, or selects it if owned, or refuses it.</summary>
    public BuyResult Buy()
    {
        var item = Looking;
        var result = BuyResult.InUse;
        if (wardrobe is null)
        {
            return result;
        }
        if (wardrobe.IsSelected(item))
        {
            result = BuyResult.InUse;
        }
        else if (wardrobe.Owns(item))
        {
            wardrobe.Select(item);
            result = BuyResult.Selected;
        }
        else if (Coin.coinCount < item.Price || CoinManager.Instance is not { } coins)
        {
            _refusal = RefusalSeconds;
            _refused = item;
            result = BuyResult.TooDear;
            Log.Message(string.Create(CultureInfo.InvariantCulture, $"Shop: {item.Id} costs {item.Price}, {Coin.coinCount} coins held"));
        }
        else
        {
            // Owned first: a kill between the two writes leaves the item and the coins, never neither.
            wardrobe.MarkOwned(item);
            coins.RemoveCoin(item.Price);
            wardrobe.Select(item);
            result = BuyResult.Bought;
            Log.Message(string.Create(CultureInfo.InvariantCulture, $"Shop: bought {item.Id} for {item.Price}, {Coin.coinCount} coins left"));
        }
        LastResult = result;
        ShowBalance();
        Refresh();
        return result;
    }

    protected override void OnFrame()
    {
        if (IsOpen && (!tapPanel.Alive() || !tapPanel.GameObject.ActiveSelf))
        {
            Close();
            return;
        }
        if (_refusal >= 0f)
        {
            _refusal -= Time.RealDeltaTime;
            if (_refusal < 0f)
            {
                Refresh();
            }
            else
            {
                Shake();
            }
        }
    }

    // The coin manager stores the new balance; the counter shows it at once.
    private void ShowBalance()
    {
        if (coinPanel?.text is { } text)
        {
            text.Text = Coin.coinCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void Shake()
    {
        if (buyButton is null)
        {
            return;
        }
        var k = _refusal / RefusalSeconds;
        var rect = buyButton.Rect;
        var x = k > 0.7f ? MathF.Sin(_refusal * 70f) * 14f * ((k - 0.7f) / 0.3f) : 0f;
        rect.AnchoredPosition = rect.AnchoredPosition with { X = x };
    }

    private void Refresh()
    {
        if (wardrobe is null)
        {
            return;
        }
        for (var i = 0; i < tabButtons.Count && i < Tabs.Length; i++)
        {
            var on = Tabs[i] == Tab;
            if (tabButtons[i].GetComponent<Image>() is { } face)
            {
                face.Color = on ? PanelLook.Violet : ShopContent.TabOff;
            }
            Label(tabButtons[i])?.Color = on ? Color.White : PanelLook.Ink;
        }
        var items = Catalogue.Of(Tab);
        for (var i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            tile.Item = i < items.Count ? items[i] : null;
            tile.Button.GameObject.SetActive(tile.Item is not null);
            if (tile.Item is { } item)
            {
                ShowTile(tile, item);
            }
        }
        ShowBuyButton();
        title?.Text = Looking.Name;
        line?.Text = Looking.Line;
        if (buyButton is not null && !Refusing)
        {
            buyButton.Rect.AnchoredPosition = buyButton.Rect.AnchoredPosition with { X = 0f };
        }
        preview?.Show(
            Tab == ShopKind.Skin ? Looking : wardrobe.Selected(ShopKind.Skin),
            Tab == ShopKind.Effect ? Looking : wardrobe.Selected(ShopKind.Effect),
            Tab == ShopKind.Water ? Looking : null);
    }

    private void ShowTile(ShopTile tile, ShopItem item)
    {
        var owned = wardrobe!.Owns(item);
        var selected = wardrobe.IsSelected(item);
        var refused = Refusing && _refused == item;
        tile.Swatch.Sprite = Swatches.For(item);
        tile.Name.Text = item.Name;
        tile.Frame.Color = refused ? PanelLook.Pink : selected ? PanelLook.Gold : item == Looking ? PanelLook.Violet : Color.White with { A = 0f };
        tile.Coin.GameObject.SetActive(!owned);
        if (selected)
        {
            tile.Price.Text = "IN USE";
            tile.Price.Color = PanelLook.Violet;
            tile.Price.Align = TextAlign.Center;
        }
        else if (owned)
        {
            tile.Price.Text = "OWNED";
            tile.Price.Color = PanelLook.Green;
            tile.Price.Align = TextAlign.Center;
        }
        else
        {
            tile.Price.Text = Price(item.Price);
            tile.Price.Color = refused || Coin.coinCount < item.Price ? ShopContent.Short : PanelLook.Ink;
            tile.Price.Align = TextAlign.Left;
        }
        var rect = tile.Price.Rect;
        rect.AnchoredPosition = rect.AnchoredPosition with { X = owned ? 0f : ShopContent.PriceShift };
    }

    private void ShowBuyButton()
    {
        if (buyButton is null || BuyFace is not { } face || BuyLabel is not { } label)
        {
            return;
        }
        var item = Looking;
        var icon = buyButton.Transform.Children.FirstOrDefault(c => c.GameObject.Name == "Icon")?.GameObject;
        var owned = wardrobe!.Owns(item);
        if (Refusing && _refused == item)
        {
            face.Color = PanelLook.Pink;
            label.Text = "NEED " + Price(item.Price - Coin.coinCount) + " MORE";
            icon?.SetActive(false);
        }
        else if (wardrobe.IsSelected(item))
        {
            face.Color = ShopContent.InUse;
            label.Text = "IN USE";
            icon?.SetActive(false);
        }
        else if (owned)
        {
            face.Color = PanelLook.Violet;
            label.Text = "USE";
            icon?.SetActive(false);
        }
        else
        {
            face.Color = Coin.coinCount < item.Price ? ShopContent.TooDear : PanelLook.Green;
            label.Text = "BUY " + Price(item.Price);
            icon?.SetActive(true);
        }
        var coin = icon?.ActiveSelf ?? false;
        label.Rect.AnchoredPosition = label.Rect.AnchoredPosition with { X = coin ? _labelShift : 0f };
    }

    private string Price(int value)
    {
        if (!_prices.TryGetValue(value, out var text))
        {
            text = value.ToString(CultureInfo.InvariantCulture);
            _prices[value] = text;
        }
        return text;
    }

    private static UiText? Label(Button? button) =>
        button?.Transform.Children.FirstOrDefault(c => c.GameObject.Name == "Label")?.GameObject.GetComponent<UiText>();
}
