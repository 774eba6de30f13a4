using OrbLegion.Platform;

namespace Vesk.Quality;

/// <summary>
/// The quality settings asset: one value for each of the fifteen rendering-quality settings,
/// copied into the engine at every scene start. Nothing is set until the content sets it.
/// </summary>
public class ZavikQualitySettings
{
    public AnisotropicFiltering anisotropicFiltering;
    public int antiAliasing;
    public bool softParticles;
    public bool realtimeReflectionProbes;
    public bool billboardsFaceCameraPosition;
    public ShadowmaskMode shadowmaskMode;
    public ShadowQuality shadows;
    public ShadowResolution shadowResolution;
    public ShadowProjection shadowProjection;

    /// <summary>Whole world units; applied as a float.</summary>
    public int shadowDistance;

    /// <summary>A whole number; applied as a float.</summary>
    public int shadowNearPlaneOffset;

    public int shadowCascades;
    public SkinWeights skinWeights;
    public int asyncUploadTimeSlice;
    public int asyncUploadBufferSize;
}
