using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>A directional light shining along its object's forward (+Z) axis, with the sky's ambient fill.</summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    /// <summary>How bright the unlit side stays, 0..1.</summary>
    public float Ambient { get; set; } = 0.45f;

    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected override void OnEnabled() => Scene.GetService<RenderRegistry>().Lights.Add(this);

    protected override void OnDisabled() => Scene.GetService<RenderRegistry>().Lights.Remove(this);
}
