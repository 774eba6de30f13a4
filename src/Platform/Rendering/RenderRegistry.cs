namespace OrbLegion.Platform;

/// <summary>
/// What the renderer draws this frame: the live renderers, texts, lights and playing particle
/// systems of a scene, kept up to date by their enable hooks so drawing never walks the tree.
/// </summary>
public sealed class RenderRegistry : SceneService
{
    private readonly List<MeshRenderer> _renderers = [];

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public HashSet<WorldText> Texts { get; } = [];

    public List<Light> Lights { get; } = [];

    public HashSet<ParticleSystem> Particles { get; } = [];

    protected override void OnAttached() => Scene.AddPhase(FramePhase.Animation, StepParticles);

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.RegistrySlot >= 0)
        {
            return;
        }
        renderer.RegistrySlot = _renderers.Count;
        _renderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        var slot = renderer.RegistrySlot;
        if (slot < 0)
        {
            return;
        }
        // Swap with the last so that destroying a thousand balls stays linear.
        var last = _renderers[^1];
        _renderers[slot] = last;
        last.RegistrySlot = slot;
        _renderers.RemoveAt(_renderers.Count - 1);
        renderer.RegistrySlot = -1;
    }

    private readonly List<ParticleSystem> _finished = [];

    private void StepParticles(float dt)
    {
        foreach (var system in Particles)
        {
            if (!system.Step(dt))
            {
                _finished.Add(system);
            }
        }
        foreach (var system in _finished)
        {
            Particles.Remove(system);
        }
        _finished.Clear();
    }
}
