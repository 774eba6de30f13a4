using Vesk.BaseBehaviour.sing;

namespace Vesk.Analytics;

/// <summary>Reports level starts and failed levels to the publisher's analytics; keeps nothing and reads nothing back.</summary>
public class AnalyticsManager : Singleton<AnalyticsManager>
{
    protected override void OnCreated() => base.OnCreated();

    public void StartLevel(int level) { }

    public void FailLevel(int level) { }

    public void RequestTrackingPermission() { }
}
