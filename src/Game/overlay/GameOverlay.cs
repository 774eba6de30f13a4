using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Overlay;

/// <summary>
/// The screen overlay as built: its canvas, every panel on it, the level's progress bar, the fail
/// card's watch, and the layer where panels of other rooms are built (over the cards, under the
/// coin counter).
/// </summary>
public sealed record GameOverlay(
    Canvas Canvas,
    TapToStartPanel TapToStartPanel,
    LevelPanel LevelPanel,
    SettingsPanel SettingsPanel,
    WinPanel WinPanel,
    FailPanel FailPanel,
    CoinPanel CoinPanel,
    CoinClaimAnimation CoinClaimAnimation,
    LevelProgressBar Progress)
{
    /// <summary>The fail card's WATCH: its click is heard by whoever plays the watch (the game scene wires it).</summary>
    public required Button WatchButton { get; init; }

    public RectTransform? PanelLayer { get; init; }
}
