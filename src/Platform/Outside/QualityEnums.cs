namespace OrbLegion.Platform;

// The value lists of the quality settings. Values outside a list are kept as they are given.

public enum AnisotropicFiltering
{
    Disable = 0,
    Enable = 1,
    ForceEnable = 2,
}

public enum ShadowmaskMode
{
    Shadowmask = 0,
    DistanceShadowmask = 1,
}

public enum ShadowQuality
{
    Disable = 0,
    HardOnly = 1,
    All = 2,
}

public enum ShadowResolution
{
    Low = 0,
    Medium = 1,
    High = 2,
    VeryHigh = 3,
}

public enum ShadowProjection
{
    CloseFit = 0,
    StableFit = 1,
}

/// <summary>Bones per vertex.</summary>
public enum SkinWeights
{
    OneBone = 1,
    TwoBones = 2,
    FourBones = 4,
    Unlimited = 255,
}
