using System.Globalization;
using OrbLegion.Game.Overlay;
using OrbLegion.Platform;
using Vesk.Base;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Shop;

/// <summary>
/// The stars of a won run, as content on the win card. When the army reaches the water it counts
/// the balls home, rates them against the course's par, raises the level's coins by what the stars
/// add (before the card opens and reads them), and stores a new best for the course. The card then
/// shows the stars won in gold and the rest greyed, and how many balls came home. It only reads
/// the army and writes the UI manager's coins, the card's texts and tints.
/// </summary>
public sealed class RunStars : Behaviour
{
    public static readonly Color Unearned = new(0.72f, 0.76f, 0.86f, 0.55f);

    internal ExampleArmy? army;
    internal Wardrobe? wardrobe;
    internal WinPanel? winPanel;
    internal List<Image> stars = [];
    internal UiText? home;

    /// <summary>Each course's par, in the levels' order.</summary>
    internal List<int> pars = [];

    private Action? _onWon;
    private ExampleArmy? _heard;
    private bool _shown;

    /// <summary>The stars the run won; 0 until it is won.</summary>
    public int Earned { get; private set; }

    /// <summary>The balls brought home; 0 until the run is won.</summary>
    public int Home { get; private set; }

    /// <summary>Whether the stars beat the course's best stored before.</summary>
    public bool NewBest { get; private set; }

    /// <summary>The course played (from 1, in the levels' order), 0 when none shows.</summary>
    public int Course
    {
        get
        {
            if (GameManager.Instance is not { } game)
            {
                return 0;
            }
            for (var i = 0; i < game.levelGoList.Count; i++)
            {
                if (game.levelGoList[i] is { IsDestroyed: false, ActiveSelf: true })
                {
                    return i + 1;
                }
            }
            return 0;
        }
    }

    protected override void OnCreated()
    {
        _onWon = Won;
        Listen(army);
    }

    protected override void OnDestroyed() => Listen(null);

    private void Listen(ExampleArmy? to)
    {
        if (_heard is not null && _onWon is not null)
        {
            _heard.RunWon -= _onWon;
        }
        _heard = to;
        if (to is not null && _onWon is not null)
        {
            to.RunWon += _onWon;
        }
    }

    private void Won()
    {
        if (Earned > 0 || !army.Alive())
        {
            return;
        }
        var course = Course;
        var par = course >= 1 && course <= pars.Count ? pars[course - 1] : 0;
        Home = army.LiveCount;
        Earned = StarRating.Stars(Home, par);
        if (UIManager.Instance is { } ui)
        {
            ui.levelEndCoin = LevelReward.Coins(ui.levelEndCoin, Earned);
        }
        NewBest = wardrobe?.OfferStars(course, Earned) ?? false;
        // Ready on the card before it opens.
        Show();
        Log.Message(string.Create(CultureInfo.InvariantCulture, $"Stars {Earned} ({Home} balls home, par {par})"));
    }

    protected override void OnLateFrame()
    {
        var open = winPanel.Alive() && winPanel.GameObject.ActiveInHierarchy;
        if (open == _shown)
        {
            return;
        }
        _shown = open;
        if (open)
        {
            Show();
        }
    }

    private void Show()
    {
        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].Color = i < Earned ? PanelLook.Gold : Unearned;
        }
        if (home is not null)
        {
            var balls = Home == 1 ? "1 ball home" : Home.ToString(CultureInfo.InvariantCulture) + " balls home";
            home.Text = NewBest && Earned > 0 ? balls + "  \u2022  new best!" : balls;
        }
    }
}
