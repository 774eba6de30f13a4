namespace OrbLegion.Platform;

/// <summary>The values of all fifteen quality settings, as a predefined level holds them.</summary>
public sealed record QualityPreset(
    string Name,
    AnisotropicFiltering AnisotropicFiltering,
    int AntiAliasing,
    bool SoftParticles,
    bool RealtimeReflectionProbes,
    bool BillboardsFaceCameraPosition,
    ShadowmaskMode ShadowmaskMode,
    ShadowQuality Shadows,
    ShadowResolution ShadowResolution,
    ShadowProjection ShadowProjection,
    float ShadowDistance,
    float ShadowNearPlaneOffset,
    int ShadowCascades,
    SkinWeights SkinWeights,
    int AsyncUploadTimeSlice,
    int AsyncUploadBufferSize)
{
    /// <summary>The predefined levels, lowest first: 0 Low, 1 Medium, 2 High, 3 Ultra.</summary>
    public static readonly IReadOnlyList<QualityPreset> Levels =
    [
        new("Low", AnisotropicFiltering.Disable, 0, false, false, false, ShadowmaskMode.Shadowmask, ShadowQuality.Disable, ShadowResolution.Low, ShadowProjection.StableFit, 15f, 3f, 1, SkinWeights.OneBone, 2, 4),
        new("Medium", AnisotropicFiltering.Enable, 0, false, false, false, ShadowmaskMode.Shadowmask, ShadowQuality.HardOnly, ShadowResolution.Medium, ShadowProjection.StableFit, 30f, 3f, 1, SkinWeights.TwoBones, 2, 4),
        new("High", AnisotropicFiltering.Enable, 2, true, false, true, ShadowmaskMode.DistanceShadowmask, ShadowQuality.All, ShadowResolution.High, ShadowProjection.StableFit, 50f, 3f, 2, SkinWeights.FourBones, 2, 8),
        new("Ultra", AnisotropicFiltering.ForceEnable, 4, true, true, true, ShadowmaskMode.DistanceShadowmask, ShadowQuality.All, ShadowResolution.VeryHigh, ShadowProjection.StableFit, 80f, 3f, 4, SkinWeights.Unlimited, 2, 16),
    ];
}
