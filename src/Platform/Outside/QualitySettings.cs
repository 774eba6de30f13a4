namespace OrbLegion.Platform;

/// <summary>
/// The engine's rendering-quality settings, one set per host (<c>Host.Get&lt;QualitySettings&gt;()</c>),
/// kept across scene reloads. The renderer reads anti-aliasing (at window creation), shadows,
/// shadow resolution and shadow distance; the other settings are kept for whoever reads them.
/// </summary>
public sealed class QualitySettings
{
    public const int DefaultLevel = 2;

    public QualitySettings() => SetQualityLevel(DefaultLevel);

    public AnisotropicFiltering AnisotropicFiltering { get; set; }

    /// <summary>Multisample count: 0 for none, else 2, 4 or 8.</summary>
    public int AntiAliasing { get; set; }

    public bool SoftParticles { get; set; }
    public bool RealtimeReflectionProbes { get; set; }

    /// <summary>Billboards turn towards the camera position (true) or the camera plane (false).</summary>
    public bool BillboardsFaceCameraPosition { get; set; }

    public ShadowmaskMode ShadowmaskMode { get; set; }
    public ShadowQuality Shadows { get; set; }
    public ShadowResolution ShadowResolution { get; set; }
    public ShadowProjection ShadowProjection { get; set; }

    /// <summary>World units from the camera beyond which nothing casts a shadow.</summary>
    public float ShadowDistance { get; set; }

    public float ShadowNearPlaneOffset { get; set; }
    public int ShadowCascades { get; set; }
    public SkinWeights SkinWeights { get; set; }
    public int AsyncUploadTimeSlice { get; set; }
    public int AsyncUploadBufferSize { get; set; }

    /// <summary>The predefined level last selected (writing single settings does not change it).</summary>
    public int Level { get; private set; }

    public static IReadOnlyList<string> Names { get; } = [.. QualityPreset.Levels.Select(l => l.Name)];

    public int GetQualityLevel() => Level;

    /// <summary>Selects a predefined level, writing all fifteen settings; an index out of range is clamped.</summary>
    public void SetQualityLevel(int index)
    {
        index = Math.Clamp(index, 0, QualityPreset.Levels.Count - 1);
        Apply(QualityPreset.Levels[index]);
        Level = index;
    }

    /// <summary>
    /// The level a device of <paramref name="systemMemoryMB"/> megabytes gets: 0 up to 3071,
    /// 1 up to 4095, 3 from 6144; in between, null (keep the current level).
    /// </summary>
    public static int? LevelForMemory(int systemMemoryMB) => systemMemoryMB switch
    {
        <= 3071 => 0,
        <= 4095 => 1,
        <= 6143 => null,
        _ => 3,
    };

    /// <summary>Selects the level for the memory size, if it names one; returns the level in effect.</summary>
    public int SelectLevelForMemory(int systemMemoryMB)
    {
        if (LevelForMemory(systemMemoryMB) is { } level)
        {
            SetQualityLevel(level);
        }
        return Level;
    }

    /// <summary>The current values, as a preset named after the current level.</summary>
    public QualityPreset Snapshot() => new(Names[Level], AnisotropicFiltering, AntiAliasing, SoftParticles, RealtimeReflectionProbes,
        BillboardsFaceCameraPosition, ShadowmaskMode, Shadows, ShadowResolution, ShadowProjection, ShadowDistance,
        ShadowNearPlaneOffset, ShadowCascades, SkinWeights, AsyncUploadTimeSlice, AsyncUploadBufferSize);

    private void Apply(QualityPreset p)
    {
        AnisotropicFiltering = p.AnisotropicFiltering;
        AntiAliasing = p.AntiAliasing;
        SoftParticles = p.SoftParticles;
        RealtimeReflectionProbes = p.RealtimeReflectionProbes;
        BillboardsFaceCameraPosition = p.BillboardsFaceCameraPosition;
        ShadowmaskMode = p.ShadowmaskMode;
        Shadows = p.Shadows;
        ShadowResolution = p.ShadowResolution;
        ShadowProjection = p.ShadowProjection;
        ShadowDistance = p.ShadowDistance;
        ShadowNearPlaneOffset = p.ShadowNearPlaneOffset;
        ShadowCascades = p.ShadowCascades;
        SkinWeights = p.SkinWeights;
        AsyncUploadTimeSlice = p.AsyncUploadTimeSlice;
        AsyncUploadBufferSize = p.AsyncUploadBufferSize;
    }
}
