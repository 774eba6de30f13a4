using OrbLegion.Game.Setup;
using OrbLegion.Platform;
using Vesk.Base;
using Vesk.Quality;

namespace OrbLegion.Game.Tests.Services;

public class QualityTests
{
    private static (HeadlessHost Host, SimpleOptimizer Optimizer) Build(ZavikQualitySettings? settings, DeviceInfo? device = null)
    {
        SimpleOptimizer optimizer = null!;
        var host = new HeadlessHost(s => optimizer = s.CreateObject("SimpleOptimizer").AddComponent(new SimpleOptimizer { settings = settings }),
            configure: b =>
            {
                if (device is not null)
                {
                    b.Set(device);
                }
            });
        host.Advance();
        return (host, optimizer);
    }

    [Fact]
    public void At_load_each_of_the_fifteen_settings_takes_the_assets_value()
    {
        var asset = new ZavikQualitySettings
        {
            anisotropicFiltering = AnisotropicFiltering.ForceEnable,
            antiAliasing = 8,
            softParticles = true,
            realtimeReflectionProbes = true,
            billboardsFaceCameraPosition = false,
            shadowmaskMode = ShadowmaskMode.Shadowmask,
            shadows = ShadowQuality.HardOnly,
            shadowResolution = ShadowResolution.VeryHigh,
            shadowProjection = ShadowProjection.CloseFit,
            shadowDistance = 37,
            shadowNearPlaneOffset = 5,
            shadowCascades = 3,
            skinWeights = SkinWeights.Unlimited,
            asyncUploadTimeSlice = 7,
            // Outside any list, passed on as it is.
            asyncUploadBufferSize = -9,
        };
        var (host, _) = Build(asset);
        var q = host.Services.Get<QualitySettings>().Snapshot();
        Assert.Equal(
            (AnisotropicFiltering.ForceEnable, 8, true, true, false, ShadowmaskMode.Shadowmask, ShadowQuality.HardOnly, ShadowResolution.VeryHigh, ShadowProjection.CloseFit),
            (q.AnisotropicFiltering, q.AntiAliasing, q.SoftParticles, q.RealtimeReflectionProbes, q.BillboardsFaceCameraPosition, q.ShadowmaskMode, q.Shadows, q.ShadowResolution, q.ShadowProjection));
        Assert.Equal((37f, 5f, 3, SkinWeights.Unlimited, 7, -9), (q.ShadowDistance, q.ShadowNearPlaneOffset, q.ShadowCascades, q.SkinWeights, q.AsyncUploadTimeSlice, q.AsyncUploadBufferSize));
    }

    [Fact]
    public void The_settings_are_applied_again_at_every_load()
    {
        var (host, _) = Build(ManagerContent.QualityAsset());
        var quality = host.Services.Get<QualitySettings>();
        quality.SetQualityLevel(0);
        host.Scene.RequestReload();
        host.Advance();
        Assert.Equal(60f, quality.ShadowDistance);
        Assert.Equal(ShadowQuality.All, quality.Shadows);
    }

    [Fact]
    public void Without_an_asset_nothing_is_written_and_nothing_fails()
    {
        var (host, _) = Build(null);
        var defaults = new QualitySettings().Snapshot();
        Assert.Equal(defaults, host.Services.Get<QualitySettings>().Snapshot());
        Assert.Empty(host.Log.Warnings);
    }

    [Theory]
    [InlineData(1024, 0)]
    [InlineData(3071, 0)]
    [InlineData(3072, 1)]
    [InlineData(4095, 1)]
    [InlineData(4096, null)]
    [InlineData(6143, null)]
    [InlineData(6144, 3)]
    [InlineData(16384, 3)]
    public void Optimizer_picks_the_level_by_system_memory_and_leaves_it_in_the_middle_band(int memory, int? level)
    {
        var (host, optimizer) = Build(null, new DeviceInfo(memory, 512));
        var quality = host.Services.Get<QualitySettings>();
        quality.SetQualityLevel(0);
        optimizer.Optimizer();
        Assert.Equal(level ?? 0, quality.GetQualityLevel());
    }

    [Fact]
    public void The_game_never_calls_Optimizer()
    {
        var (host, _) = Build(ManagerContent.QualityAsset(), new DeviceInfo(1024, 0));
        Assert.Equal(QualitySettings.DefaultLevel, host.Services.Get<QualitySettings>().GetQualityLevel());
    }
}
