using OrbLegion.Game.Levels;
using OrbLegion.Game.Setup;
using OrbLegion.Game.Shop;
using OrbLegion.Platform;
using Vesk.Base;
using Vesk.coinSystem.coinObject;

namespace OrbLegion.ClaimLoop;

/// <summary>
/// The game scene, headless, on a data folder as the desktop game keeps it (the preference file and
/// the analytics file), played in a loop: the finger held from the start of level 1 to its end, a
/// claim on the win panel, the next level loaded, and again. Only level 1 is given, so every next
/// level shows it again while the stored number grows. One that <see cref="Shops"/> buys, at the
/// start of each next level, the cheapest item it can afford, through the shop's buttons. Each
/// stage is a line on <see cref="Lines"/>, for the process that kills this one.
/// </summary>
public sealed class ClaimLoopGame
{
    public const string Start = "start";
    public const string Won = "won";
    public const string Claim = "claim";
    public const string Reloaded = "reloaded";
    public const string Started = "started";
    public const string Shop = "shop";

    // A hold of level 1 ends well inside a minute of game time; past this the run is stuck.
    private const int MaxRunFrames = 60 * 60;
    private const int MaxClaimFrames = 600;

    private readonly HeadlessHost _host;
    private readonly GameRandom _random;
    private GameScene? _game;

    /// <summary>The game on <paramref name="dataFolder"/>'s files, as the desktop host opens them; stages to <paramref name="lines"/>, or nowhere.</summary>
    public ClaimLoopGame(string dataFolder, int seed = 1, TextWriter? lines = null, DebugLog? log = null)
    {
        Lines = lines ?? TextWriter.Null;
        log ??= new DebugLog();
        var store = new ReportingStore(FilePreferenceStore.Open(dataFolder, log), Lines);
        var analytics = new FileAnalyticsSink(Path.Combine(dataFolder, FileAnalyticsSink.FileName), log);
        var shipped = LevelReader.LoadShipped();
        if (!shipped.IsValid)
        {
            throw new InvalidOperationException(shipped.FirstError!.ToString());
        }
        LevelFile[] first = [shipped.Levels[0]];
        _random = new GameRandom(seed);
        _host = new HeadlessHost(scene => _game = GameScene.Build(scene, first), seed, prefs: store, log: log,
            configure: b => b.Set<IAnalyticsSink>(analytics));
    }

    public TextWriter Lines { get; }

    /// <summary>Buys the cheapest item it can afford at the start of each next level.</summary>
    public bool Shops { get; init; }

    public HeadlessHost Host => _host;

    /// <summary>The game scene as loaded last.</summary>
    public GameScene Game => _game ?? throw new InvalidOperationException("The game has not loaded yet: call Load first.");

    /// <summary>Plays <paramref name="cycles"/> runs, each won, claimed and followed by the next level; false with a line saying why when one goes wrong.</summary>
    public bool Play(int cycles)
    {
        Load();
        for (var cycle = 0; cycle < cycles; cycle++)
        {
            if (!WinByHolding() || !ClaimAndLoad())
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The first frame: the scene loads and starts, and shows the course and the tap-to-start panel.</summary>
    public void Load()
    {
        _host.Advance();
        Lines.WriteLine(FormattableString.Invariant($"{Start} {PlayerProgression.LevelIDKey}={_host.Prefs.GetInt(PlayerProgression.LevelIDKey)} {PlayerProgression.CoinCountKey}={_host.Prefs.GetInt(PlayerProgression.CoinCountKey)}"));
    }

    /// <summary>Holds the finger from the start of the run until the win panel shows; false when the run is lost or never ends.</summary>
    public bool WinByHolding()
    {
        var screen = _host.Services.Get<Screen>();
        var overlay = _game!.Overlay;
        // Low in the middle, clear of the buttons: the press starts the run and the hold rolls the sphere.
        _host.Input.PressAt(screen.Width / 2f, screen.Height * 0.75f);
        for (var frame = 0; frame < MaxRunFrames; frame++)
        {
            _host.Advance();
            if (overlay.WinPanel.GameObject.ActiveSelf)
            {
                Lines.WriteLine(Won);
                _host.Input.Release();
                return true;
            }
            if (overlay.FailPanel.GameObject.ActiveSelf)
            {
                Lines.WriteLine("failed: level 1 was lost holding the finger down");
                return false;
            }
        }
        Lines.WriteLine(FormattableString.Invariant($"failed: no end of the run in {MaxRunFrames} frames"));
        return false;
    }

    /// <summary>Taps claim on the win panel and runs the next level's first frames; false when no next level loads.</summary>
    public bool ClaimAndLoad()
    {
        var panel = _game!.Overlay.WinPanel;
        var loads = _host.Scene.LoadCount;
        // The panel wires its buttons the frame after it shows; a wait of a few frames lets the
        // slider stand on a different multiplier from run to run.
        var tapAt = 2 + _random.Range(0, 40);
        for (var frame = 0; frame < MaxClaimFrames; frame++)
        {
            if (frame == tapAt)
            {
                var corners = panel.claimButton!.Rect.GetWorldCorners();
                var centre = (corners[0] + corners[2]) / 2f;
                Lines.WriteLine(Claim);
                _host.Input.Tap(centre.X, centre.Y);
            }
            _host.Advance();
            if (_host.Scene.LoadCount != loads)
            {
                Lines.WriteLine(Reloaded);
                // The next level's start hooks and first frames: the course and the tap-to-start panel show.
                _host.Advance(3);
                if (Shops && !Buy())
                {
                    return false;
                }
                Lines.WriteLine(FormattableString.Invariant($"{Started} {PlayerProgression.LevelIDKey}={_host.Prefs.GetInt(PlayerProgression.LevelIDKey)}"));
                return true;
            }
        }
        Lines.WriteLine("failed: the claim never loaded the next level");
        return false;
    }

    /// <summary>The cheapest item not owned that the balance covers, bought by SHOP, its tab, its tile and BUY, and the shop closed; false when the shop did not sell it.</summary>
    private bool Buy()
    {
        var shop = _game!.Shop;
        var item = Catalogue.Items.Where(i => !shop.Wardrobe.Owns(i) && i.Price <= Coin.coinCount).OrderBy(i => i.Price).FirstOrDefault();
        if (item is null)
        {
            return true;
        }
        Lines.WriteLine($"{Shop} {item.Id}");
        var panel = shop.Panel;
        Tap(_game.Overlay.TapToStartPanel.shopButton);
        Tap(panel.TabButton(item.Kind));
        Tap(panel.TileOf(item)?.Button);
        Tap(panel.buyButton);
        var bought = panel.LastResult == BuyResult.Bought;
        Tap(panel.closeButton);
        if (!bought || panel.IsOpen)
        {
            Lines.WriteLine($"failed: the shop did not sell {item.Id} ({panel.LastResult})");
        }
        return bought && !panel.IsOpen;
    }

    private void Tap(Button? button)
    {
        if (button is null)
        {
            return;
        }
        var corners = button.Rect.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2f;
        _host.Input.Tap(centre.X, centre.Y);
        _host.AdvanceInput();
        _host.Advance();
    }
}
