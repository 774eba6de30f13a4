namespace OrbLegion.Platform;

/// <summary>
/// The built-in meshes, each of unit size and centred on its origin: a sphere of diameter 1, a
/// cube of side 1, a 1 x 1 plane in XZ facing +Y, and a cylinder of diameter 1 and height 1 along Y.
/// </summary>
public enum PrimitiveMesh
{
    Sphere,
    Cube,
    Plane,
    Cylinder,
}
