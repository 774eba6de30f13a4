namespace OrbLegion.Sim.Bot;

/// <summary>Where the run stands when the bot plans: the army's place and shape, the leader's speed and band, how it can be steered.</summary>
public readonly record struct PlanState(
    float X,
    float Z,
    float Speed,
    float BandMin,
    float BandMax,
    float LateralSpeed,
    float LevelEndLateralSpeed,
    ArmyMode Mode,
    float SecondsInMode,
    bool LevelEnd);
