namespace OrbLegion.Platform;

/// <summary>The pose value of a transform that a <see cref="TransformTween"/> changes.</summary>
public enum TransformChannel
{
    Position,
    LocalPosition,
    /// <summary>World x alone.</summary>
    PositionX,
    PositionY,
    PositionZ,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    /// <summary>World rotation.</summary>
    Rotation,
    LocalRotation,
    LocalScale,
}
