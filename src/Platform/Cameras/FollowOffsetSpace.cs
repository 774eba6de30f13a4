namespace OrbLegion.Platform;

/// <summary>The axes a virtual camera's follow offset is given in.</summary>
public enum FollowOffsetSpace
{
    /// <summary>World axes: the camera keeps the same offset however the target turns.</summary>
    World,
    /// <summary>The target's heading about world up: the camera swings round behind a turning target but never tilts with it.</summary>
    TargetHeading,
    /// <summary>The target's full rotation.</summary>
    Target,
}
