using OrbLegion.Platform;
using Vesk.haptic;

namespace OrbLegion.Game.Tests.Services;

public class HapticManagerTests
{
    private static (HeadlessHost Host, HapticManager Haptics) Build()
    {
        HapticManager haptics = null!;
        var host = new HeadlessHost(s => haptics = s.CreateObject("HapticManager").AddComponent<HapticManager>());
        host.Advance();
        return (host, haptics);
    }

    public static TheoryData<string, HapticRequest> Triggers => new()
    {
        { nameof(HapticManager.TriggerDefault), HapticRequest.DeviceVibration },
        { nameof(HapticManager.TriggerVibrate), HapticRequest.Vibration },
        { nameof(HapticManager.TriggerSelection), HapticRequest.Haptic(HapticKind.Selection) },
        { nameof(HapticManager.TriggerSuccess), HapticRequest.Haptic(HapticKind.Success) },
        { nameof(HapticManager.TriggerWarning), HapticRequest.Haptic(HapticKind.Warning) },
        { nameof(HapticManager.TriggerFailure), HapticRequest.Haptic(HapticKind.Failure) },
        { nameof(HapticManager.TriggerLightImpact), HapticRequest.Haptic(HapticKind.LightImpact) },
        { nameof(HapticManager.TriggerMediumImpact), HapticRequest.Haptic(HapticKind.MediumImpact) },
        { nameof(HapticManager.TriggerHeavyImpact), HapticRequest.Haptic(HapticKind.HeavyImpact) },
    };

    private static void Trigger(HapticManager haptics, string name) => typeof(HapticManager).GetMethod(name)!.Invoke(haptics, null);

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Each_trigger_makes_exactly_its_one_request_while_switched_on_and_none_while_off(string trigger, HapticRequest request)
    {
        var (host, haptics) = Build();
        Assert.True(haptics.IsEnabled);
        Trigger(haptics, trigger);
        Assert.Equal([request], host.Haptics.Requests);
        haptics.IsEnabled = false;
        Trigger(haptics, trigger);
        Assert.Equal([request], host.Haptics.Requests);
        Assert.DoesNotContain(host.Log.Lines, _ => true);
    }

    [Fact]
    public void Haptic_requests_never_fall_back_to_vibration()
    {
        var (host, haptics) = Build();
        haptics.TriggerWarning();
        Assert.False(Assert.Single(host.Haptics.Requests).Fallback);
    }

    [Fact]
    public void Disabling_the_manager_and_the_scenes_end_release_the_device()
    {
        var (host, haptics) = Build();
        haptics.Enabled = false;
        Assert.Equal([HapticRequest.Release], host.Haptics.Requests);
        haptics.Enabled = true;
        host.Haptics.Clear();
        host.Scene.RequestReload();
        host.Advance();
        Assert.Equal([HapticRequest.Release], host.Haptics.Requests);
    }

    [Fact]
    public void Its_activation_flag_stays_false()
    {
        var (_, haptics) = Build();
        Assert.False(haptics.IsActivated);
        Assert.Same(haptics, HapticManager.Instance);
    }
}
