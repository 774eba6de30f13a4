using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// Text placed in the world at its object's position that always faces the camera, like a counter
/// floating over the army. <see cref="Size"/> is the height of a line in world units.
/// </summary>
public sealed class WorldText : Behaviour
{
    public string Text { get; set; } = "";

    public Color Color { get; set; } = Color.White;

    public float Size { get; set; } = 1f;

    public Color OutlineColor { get; set; } = new(0.1f, 0.1f, 0.2f);

    /// <summary>Outline thickness as a fraction of the line height; 0 for none.</summary>
    public float OutlineWidth { get; set; } = 0.06f;

    internal bool Registered;

    /// <summary>Where the text is centred, in world space.</summary>
    public Vector3 WorldPosition => Transform.Position;

    protected override void OnEnabled() => Scene.GetService<RenderRegistry>().Add(this);

    protected override void OnDisabled() => Scene.GetService<RenderRegistry>().Remove(this);
}
