namespace OrbLegion.Platform.Tests.Physics;

/// <summary>Writes every trigger hook it receives as "Entered other" or "Staying other", with the physics step it came in.</summary>
public sealed class TriggerRecorder : Behaviour
{
    public List<(int Step, string Line)> Lines { get; } = [];

    public Action<Collider>? OnEnteredDo { get; set; }

    public int Count(string line) => Lines.Count(l => l.Line == line);

    protected override void OnTriggerEntered(Collider other)
    {
        Lines.Add((Scene.GetService<PhysicsWorld>().StepCount, $"Entered {other.Name}"));
        OnEnteredDo?.Invoke(other);
    }

    protected override void OnTriggerStaying(Collider other) => Lines.Add((Scene.GetService<PhysicsWorld>().StepCount, $"Staying {other.Name}"));
}
