namespace OrbLegion.Platform.Tests.Support;

/// <summary>A behaviour that writes every hook it receives to a shared journal as "name:Hook".</summary>
public class Probe : Behaviour
{
    public List<string> Journal { get; set; } = [];
    public Action<Probe>? OnCreatedDo { get; set; }
    public Action<Probe>? OnStartedDo { get; set; }
    public Action<Probe>? OnFrameDo { get; set; }
    public Action<Probe>? OnStepDo { get; set; }

    protected override void OnCreated()
    {
        Journal.Add($"{Name}:Created");
        OnCreatedDo?.Invoke(this);
    }

    protected override void OnStarted()
    {
        Journal.Add($"{Name}:Started");
        OnStartedDo?.Invoke(this);
    }

    protected override void OnFrame()
    {
        Journal.Add($"{Name}:Frame");
        OnFrameDo?.Invoke(this);
    }

    protected override void OnLateFrame() => Journal.Add($"{Name}:LateFrame");

    protected override void OnPhysicsStep()
    {
        Journal.Add($"{Name}:Step");
        OnStepDo?.Invoke(this);
    }

    protected override void OnEnabled() => Journal.Add($"{Name}:Enabled");

    protected override void OnDisabled() => Journal.Add($"{Name}:Disabled");

    protected override void OnDestroyed() => Journal.Add($"{Name}:Destroyed");
}
