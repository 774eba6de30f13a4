namespace OrbLegion.Platform.Tests.Loop;

public class HostServicesTests
{
    /// <summary>Reads the host services as game code does, from inside a behaviour.</summary>
    private sealed class Reader : Behaviour
    {
        public object? Read(Type type) =>
            typeof(HostServices).GetMethod(nameof(HostServices.Get))!.MakeGenericMethod(type).Invoke(Host, null);

        public void Save() => Host.Get<IPreferenceStore>().SetInt("levelID", 4);
    }

    private sealed class Quest
    {
    }

    public static TheoryData<Type, object> OwnServices() => new()
    {
        { typeof(IPreferenceStore), new MemoryPreferenceStore() },
        { typeof(DebugLog), new DebugLog() },
        { typeof(IHapticsDevice), new RecordingHapticsDevice() },
        { typeof(IAnalyticsSink), new RecordingAnalyticsSink() },
        { typeof(QualitySettings), new QualitySettings() },
        { typeof(DeviceInfo), new DeviceInfo(4096, 1024) },
        { typeof(Screen), new Screen { Width = 100, Height = 200 } },
        { typeof(IAudioDevice), new SilentAudioDevice() },
        { typeof(AudioMix), new AudioMix() },
        { typeof(HostWindow), new HostWindow() },
    };

    // A test's own service is the one game code meets, at load and after a reload alike.
    [Theory]
    [MemberData(nameof(OwnServices))]
    public void A_service_set_by_a_test_is_the_one_behaviours_get_across_reloads(Type type, object service)
    {
        var set = typeof(HostServicesBuilder).GetMethod(nameof(HostServicesBuilder.Set))!.MakeGenericMethod(type);
        var host = new HeadlessHost(s => s.CreateObject("reader").AddComponent<Reader>(), configure: b => set.Invoke(b, [service]));
        host.Advance();
        Assert.Same(service, host.Scene.FindFirst<Reader>()!.Read(type));
        host.Scene.RequestReload();
        host.Advance();
        Assert.Same(service, host.Scene.FindFirst<Reader>()!.Read(type));
    }

    [Fact]
    public void The_shortcut_arguments_of_the_headless_host_set_the_store_and_the_log()
    {
        var store = new MemoryPreferenceStore();
        var log = new DebugLog();
        var host = new HeadlessHost(s => s.CreateObject("reader").AddComponent<Reader>(), prefs: store, log: log);
        host.Scene.FindFirst<Reader>()!.Save();
        Assert.Equal(4, store.GetInt("levelID"));
        Assert.Same(store, host.Prefs);
        Assert.Same(log, host.Scene.Log);
        Assert.Same(log, host.Services.Get<DebugLog>());
    }

    [Fact]
    public void Each_host_has_its_own_services()
    {
        var a = new HeadlessHost(_ => { });
        var b = new HeadlessHost(_ => { });
        Assert.NotSame(a.Prefs, b.Prefs);
        Assert.NotSame(a.Haptics, b.Haptics);
        Assert.NotSame(a.Analytics, b.Analytics);
        Assert.NotSame(a.Services.Get<DeviceInfo>(), b.Services.Get<DeviceInfo>());
    }

    // Set(new FilePreferenceStore(...)) would file the store under its own class, where nothing looks.
    [Fact]
    public void A_service_set_under_its_class_instead_of_the_type_it_is_found_by_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => HostServices.Create(b => b.Set(new RecordingHapticsDevice())));
        Assert.Contains("Set<IHapticsDevice>", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_service_of_the_game_is_added_in_the_same_place_and_is_missing_until_then()
    {
        Assert.False(HostServices.Create().TryGet<Quest>(out _));
        Assert.Throws<InvalidOperationException>(() => HostServices.Create().Get<Quest>());
        var quest = new Quest();
        Assert.Same(quest, HostServices.Create(b => b.Set(quest)).Get<Quest>());
    }

    [Fact]
    public void The_recording_devices_are_read_from_the_host_and_refuse_to_stand_for_a_replaced_one()
    {
        var host = new HeadlessHost(_ => { }, configure: b => b.Set<IHapticsDevice>(new LoggedHapticsDevice(b.Get<DebugLog>())));
        Assert.Throws<InvalidOperationException>(() => host.Haptics);
        Assert.Empty(host.Analytics.Events);
    }
}
