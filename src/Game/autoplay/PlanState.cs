namespace OrbLegion.Game.Autoplay;

/// <summary>
/// Where the run stands when the bot plans: the army's place and shape, the leader's speed and
/// band, how it can be steered, and how far the finger can drag from where it is down before it
/// meets the screen's edge.
/// </summary>
public readonly record struct PlanState(
    float X,
    float Z,
    float Speed,
    float BandMin,
    float BandMax,
    float ReachMin,
    float ReachMax,
    float LateralSpeed,
    float LevelEndLateralSpeed,
    ArmyMode Mode,
    float SecondsInMode,
    bool LevelEnd);
