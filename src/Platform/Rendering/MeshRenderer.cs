namespace OrbLegion.Platform;

/// <summary>
/// Draws one built-in mesh with the object's world transform. <see cref="SharedMaterial"/> is
/// the material as assigned, possibly shared; reading <see cref="Material"/> gives this renderer
/// its own copy first, so a colour written through it changes this renderer alone.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly Material Fallback = new("Default", Color.White);
    private Material? _shared;
    private bool _ownsMaterial;

    internal int RegistrySlot = -1;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    /// <summary>Drops a blob shadow on what lies below (when the quality settings allow shadows).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The assigned material; null draws the default white one.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set
        {
            _shared = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first read.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _shared = (_shared ?? Fallback).Clone();
                _ownsMaterial = true;
            }
            return _shared!;
        }
        set => SharedMaterial = value;
    }

    /// <summary>The material drawn this frame (internal: the shared default must not be recoloured).</summary>
    internal Material DrawnMaterial => _shared ?? Fallback;

    protected override void OnEnabled() => Scene.GetService<RenderRegistry>().Add(this);

    protected override void OnDisabled() => Scene.GetService<RenderRegistry>().Remove(this);
}
