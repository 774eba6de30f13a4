using OrbLegion.Platform;
using Vesk.BaseBehaviour.sing;
using Vesk.Quality;

namespace Vesk.Base;

/// <summary>
/// Copies the quality settings asset into the engine's quality settings at every scene start.
/// <see cref="Optimizer"/> would pick a predefined quality level by the device's memory; the
/// game never calls it.
/// </summary>
public class SimpleOptimizer : Singleton<SimpleOptimizer>
{
    /// <summary>Set in the scene: the values applied at every start.</summary>
    public ZavikQualitySettings? settings;

#pragma warning disable IDE0052 // Recorded as the device's own; no decision reads the manager's reference or the graphics memory.
    private SimpleOptimizer? optimizer;
    private int deviceMemory;
    private int deviceVRam;
#pragma warning restore IDE0052

    protected override void OnCreated()
    {
        base.OnCreated();
        optimizer = Instance;
        AddZavikSettings();
    }

    /// <summary>Writes all fifteen settings of the asset, in its order; without an asset nothing is written.</summary>
    public void AddZavikSettings()
    {
        if (settings is not { } s)
        {
            return;
        }
        var q = Host.Get<QualitySettings>();
        q.AnisotropicFiltering = s.anisotropicFiltering;
        q.AntiAliasing = s.antiAliasing;
        q.SoftParticles = s.softParticles;
        q.RealtimeReflectionProbes = s.realtimeReflectionProbes;
        q.BillboardsFaceCameraPosition = s.billboardsFaceCameraPosition;
        q.ShadowmaskMode = s.shadowmaskMode;
        q.Shadows = s.shadows;
        q.ShadowResolution = s.shadowResolution;
        q.ShadowProjection = s.shadowProjection;
        q.ShadowDistance = s.shadowDistance;
        q.ShadowNearPlaneOffset = s.shadowNearPlaneOffset;
        q.ShadowCascades = s.shadowCascades;
        q.SkinWeights = s.skinWeights;
        q.AsyncUploadTimeSlice = s.asyncUploadTimeSlice;
        q.AsyncUploadBufferSize = s.asyncUploadBufferSize;
    }

    /// <summary>
    /// Records the memory sizes and selects a level by system memory: 0 up to 3071 MB, 1 up to
    /// 4095, none from 4096 to 6143, 3 from 6144 (through 2 above 6144, so 2 is never the result).
    /// </summary>
    public void Optimizer()
    {
        var device = Host.Get<DeviceInfo>();
        deviceMemory = device.SystemMemoryMB;
        deviceVRam = device.GraphicsMemoryMB;
        var quality = Host.Get<QualitySettings>();
        if (deviceMemory <= 3071)
        {
            quality.SetQualityLevel(0);
        }
        else if (deviceMemory <= 4095)
        {
            quality.SetQualityLevel(1);
        }
        else if (deviceMemory > 6144)
        {
            quality.SetQualityLevel(2);
            quality.SetQualityLevel(3);
        }
        else if (deviceMemory == 6144)
        {
            quality.SetQualityLevel(3);
        }
    }
}
