namespace OrbLegion.Platform;

/// <summary>
/// How a tween's progress is shaped over its duration. "In" starts slow, "Out" ends slow,
/// "InOut" does both. Tweens use <see cref="OutQuad"/> unless told otherwise.
/// </summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InSine,
    OutSine,
    InOutSine,
    InExpo,
    OutExpo,
    InOutExpo,
    /// <summary>Pulls back a little before it sets off.</summary>
    InBack,
    /// <summary>Runs a little past the end and settles back.</summary>
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,
}
