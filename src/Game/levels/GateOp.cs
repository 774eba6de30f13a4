namespace OrbLegion.Game.Levels;

/// <summary>What a gate does to the army that goes through it.</summary>
public enum GateOp
{
    /// <summary>"+N": N new balls join.</summary>
    Add,

    /// <summary>"xN": the army's live count is multiplied by N, the new balls joining.</summary>
    Multiply,

    /// <summary>"-N": N balls of the army are lost, as to an obstacle; all of them, if it has no more.</summary>
    Subtract,
}
