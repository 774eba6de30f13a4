namespace OrbLegion.Platform;

/// <summary>
/// What the renderer draws this frame: the live renderers, texts, lights and playing particle
/// systems of a scene, kept up to date by their enable hooks so drawing never walks the tree.
/// Texts and particle systems stay in the order they came in, so that what overlaps draws the
/// same way on every run.
/// </summary>
public sealed class RenderRegistry : SceneService
{
    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<WorldText> _texts = [];
    private readonly List<ParticleSystem> _particles = [];

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Active world texts, in the order they became active.</summary>
    public IReadOnlyList<WorldText> Texts => _texts;

    public List<Light> Lights { get; } = [];

    /// <summary>Active particle systems with live particles, in the order they started playing.</summary>
    public IReadOnlyList<ParticleSystem> Particles => _particles;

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

    internal void Add(WorldText text) => Enlist(_texts, text, ref text.Registered);

    internal void Remove(WorldText text) => Delist(_texts, text, ref text.Registered);

    internal void Add(ParticleSystem system) => Enlist(_particles, system, ref system.Registered);

    internal void Remove(ParticleSystem system) => Delist(_particles, system, ref system.Registered);

    // The item's own flag says whether it is listed, so enabling twice never lists it twice.
    private static void Enlist<T>(List<T> list, T item, ref bool registered)
    {
        if (!registered)
        {
            registered = true;
            list.Add(item);
        }
    }

    private static void Delist<T>(List<T> list, T item, ref bool registered)
    {
        if (registered)
        {
            registered = false;
            list.Remove(item);
        }
    }

    internal void StepParticles(float dt)
    {
        if (_particles.Count == 0)
        {
            return;
        }
        // Finished systems leave in the same pass, the rest keep their order.
        var kept = 0;
        for (var i = 0; i < _particles.Count; i++)
        {
            var system = _particles[i];
            if (system.Step(dt))
            {
                _particles[kept++] = system;
            }
            else
            {
                system.Registered = false;
            }
        }
        _particles.RemoveRange(kept, _particles.Count - kept);
    }
}
