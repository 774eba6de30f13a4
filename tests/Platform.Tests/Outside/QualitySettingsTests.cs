using OrbLegion.Platform.Lab;
namespace OrbLegion.Platform.Tests.Outside;

public class QualitySettingsTests
{
    [Theory]
    [InlineData(1024, 0)]
    [InlineData(3071, 0)]
    [InlineData(3072, 1)]
    [InlineData(4095, 1)]
    [InlineData(6144, 3)]
    [InlineData(32768, 3)]
    [InlineData(0, 0)]
    public void The_memory_size_picks_its_level(int megabytes, int level)
    {
        Assert.Equal(level, QualitySettings.LevelForMemory(megabytes));
        var quality = new QualitySettings();
        quality.SetQualityLevel(2);
        Assert.Equal(level, quality.SelectLevelForMemory(megabytes));
        Assert.Equal(QualityPreset.Levels[level] with { }, quality.Snapshot());
    }

    [Theory]
    [InlineData(4096)]
    [InlineData(5000)]
    [InlineData(6143)]
    public void Between_four_and_six_gigabytes_the_current_level_and_its_settings_stay(int megabytes)
    {
        Assert.Null(QualitySettings.LevelForMemory(megabytes));
        var quality = new QualitySettings();
        quality.SetQualityLevel(1);
        quality.ShadowDistance = 7f;   // a value written by hand survives too
        Assert.Equal(1, quality.SelectLevelForMemory(megabytes));
        Assert.Equal(7f, quality.ShadowDistance);
    }

    [Fact]
    public void Selecting_a_level_writes_all_fifteen_settings_and_the_levels_rise_in_quality()
    {
        var quality = new QualitySettings();
        for (var i = 0; i < QualityPreset.Levels.Count; i++)
        {
            quality.SetQualityLevel(i);
            Assert.Equal(i, quality.GetQualityLevel());
            Assert.Equal(QualityPreset.Levels[i], quality.Snapshot());
        }
        var levels = QualityPreset.Levels;
        Assert.Equal(ShadowQuality.Disable, levels[0].Shadows);
        for (var i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].ShadowDistance > levels[i - 1].ShadowDistance);
            Assert.True(levels[i].AntiAliasing >= levels[i - 1].AntiAliasing);
            Assert.True(levels[i].ShadowResolution > levels[i - 1].ShadowResolution);
        }
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(9, 3)]
    public void A_level_out_of_range_is_clamped(int asked, int selected)
    {
        var quality = new QualitySettings();
        quality.SetQualityLevel(asked);
        Assert.Equal(selected, quality.Level);
        Assert.Equal(QualityPreset.Levels[selected], quality.Snapshot());
    }

    [Fact]
    public void Settings_written_one_by_one_are_kept_as_given_even_outside_their_lists()
    {
        var q = new QualitySettings();
        q.AnisotropicFiltering = (AnisotropicFiltering)7;
        q.AntiAliasing = 8;
        q.SoftParticles = true;
        q.RealtimeReflectionProbes = true;
        q.BillboardsFaceCameraPosition = false;
        q.ShadowmaskMode = ShadowmaskMode.DistanceShadowmask;
        q.Shadows = ShadowQuality.HardOnly;
        q.ShadowResolution = (ShadowResolution)9;
        q.ShadowProjection = ShadowProjection.CloseFit;
        q.ShadowDistance = 42f;
        q.ShadowNearPlaneOffset = 2f;
        q.ShadowCascades = 3;
        q.SkinWeights = SkinWeights.TwoBones;
        q.AsyncUploadTimeSlice = 5;
        q.AsyncUploadBufferSize = 64;
        Assert.Equal(
            new QualityPreset("High", (AnisotropicFiltering)7, 8, true, true, false, ShadowmaskMode.DistanceShadowmask, ShadowQuality.HardOnly,
                (ShadowResolution)9, ShadowProjection.CloseFit, 42f, 2f, 3, SkinWeights.TwoBones, 5, 64),
            q.Snapshot());
        Assert.Equal(QualitySettings.DefaultLevel, q.Level);
    }

    [Fact]
    public void Each_host_keeps_its_own_settings_across_a_scene_reload()
    {
        var a = new HeadlessHost(_ => { });
        var b = new HeadlessHost(_ => { });
        a.Scene.Host.Get<QualitySettings>().SetQualityLevel(0);
        a.Scene.Host.Get<QualitySettings>().ShadowDistance = 3f;
        a.Scene.RequestReload();
        a.Advance();
        Assert.Equal(3f, a.Scene.Host.Get<QualitySettings>().ShadowDistance);
        Assert.Same(a.Scene.Host.Get<QualitySettings>(), a.Services.Get<QualitySettings>());
        Assert.Equal(QualitySettings.DefaultLevel, b.Scene.Host.Get<QualitySettings>().Level);
    }

    [Fact]
    public void The_renderer_reads_the_shadow_settings_through_the_frame_data()
    {
        var host = new HeadlessHost(s =>
        {
            CourseLab.BuildPaintedCourse(s);
            CourseLab.AddCamera(s, new(0, 4, 0), new(0, 0, 5));
            var ball = s.CreateObject("Ball");
            ball.Transform.Position = new(0, 0.25f, 5);
            ball.Transform.LocalScale = new(0.5f);
            ball.AddComponent(new MeshRenderer { Mesh = PrimitiveMesh.Sphere });
        });
        host.Advance();
        var quality = host.Services.Get<QualitySettings>();
        var frame = new RenderFrame();
        quality.SetQualityLevel(0);
        frame.Collect(host.Scene, quality);
        Assert.Empty(frame.Shadows);
        quality.SetQualityLevel(1);
        frame.Collect(host.Scene, quality);
        Assert.Single(frame.Shadows);
    }
}
