using Vesk.Analytics;
using Vesk.Audio;
using Vesk.Base;
using Vesk.coinSystem.Manager;
using Vesk.haptic;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Setup;

/// <summary>The scene's managers as built, one object each.</summary>
public sealed record Managers(
    GameManager Game,
    PlayerProgression Progression,
    CoinManager Coins,
    UIManager UI,
    AudioManager Audio,
    HapticManager Haptics,
    SimpleOptimizer Optimizer,
    AnalyticsManager Analytics);
