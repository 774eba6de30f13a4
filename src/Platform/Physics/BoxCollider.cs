using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, both local, turned and scaled with the transform.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Half the box's extent along each of its own axes, in world units.</summary>
    public Vector3 WorldHalfExtents => Vector3.Abs(Size * Transform.LossyScale) * 0.5f;
}
