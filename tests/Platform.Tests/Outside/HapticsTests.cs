namespace OrbLegion.Platform.Tests.Outside;

public class HapticsTests
{
    private sealed class Buzzer : Behaviour
    {
        public void Buzz()
        {
            var haptics = Host.Get<IHapticsDevice>();
            haptics.VibrateDevice();
            haptics.Vibrate();
            foreach (var kind in Enum.GetValues<HapticKind>())
            {
                haptics.PlayHaptic(kind, fallbackToVibration: kind == HapticKind.HeavyImpact);
            }
        }

        protected override void OnDisabled() => Host.Get<IHapticsDevice>().Release();
    }

    private static readonly HapticRequest[] Expected =
    [
        HapticRequest.DeviceVibration,
        HapticRequest.Vibration,
        HapticRequest.Haptic(HapticKind.Selection),
        HapticRequest.Haptic(HapticKind.Success),
        HapticRequest.Haptic(HapticKind.Warning),
        HapticRequest.Haptic(HapticKind.Failure),
        HapticRequest.Haptic(HapticKind.LightImpact),
        HapticRequest.Haptic(HapticKind.MediumImpact),
        HapticRequest.Haptic(HapticKind.HeavyImpact, fallback: true),
        HapticRequest.Release,
    ];

    [Fact]
    public void A_headless_host_records_every_request_in_order_with_its_kind_and_fallback()
    {
        var host = new HeadlessHost(s => s.CreateObject("buzzer").AddComponent<Buzzer>());
        host.Scene.FindFirst<Buzzer>()!.Buzz();
        host.Scene.RequestReload();
        host.Advance();
        Assert.Equal(Expected, host.Haptics.Requests);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Enum.GetValues<HapticKind>().Select(k => (int)k));
    }

    [Fact]
    public void The_desktop_device_writes_one_message_line_a_request()
    {
        var log = new DebugLog();
        var host = new HeadlessHost(s => s.CreateObject("buzzer").AddComponent<Buzzer>(), log: log,
            configure: b => b.Set<IHapticsDevice>(new LoggedHapticsDevice(b.Get<DebugLog>())));
        host.Scene.FindFirst<Buzzer>()!.Buzz();
        host.Scene.RequestReload();
        host.Advance();
        Assert.Equal(Expected.Select(r => $"Haptics: {r}"), log.Lines.Select(l => l.Text));
        Assert.Empty(log.Warnings);
        Assert.Contains("Haptics: Haptic HeavyImpact or vibration", log.Lines.Select(l => l.Text));
    }
}
