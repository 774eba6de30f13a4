using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Overlay;

/// <summary>
/// The screen overlay as built: its canvas, every panel on it and the level's progress bar, and
/// the layer where panels of other rooms are built (over the cards, under the coin counter).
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
    public RectTransform? PanelLayer { get; init; }
}
