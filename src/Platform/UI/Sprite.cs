namespace OrbLegion.Platform;

/// <summary>
/// An image made by code: RGBA bytes, rows from the top. <see cref="Version"/> changes when the
/// pixels do, so a backend knows to upload it again.
/// </summary>
public sealed class Sprite(string name, int width, int height, byte[] rgba)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba.Length == width * height * 4 ? rgba : throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}
