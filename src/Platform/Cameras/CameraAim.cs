using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>A virtual camera's aim stage: what rotation the camera takes each frame.</summary>
public abstract class CameraAim
{
    /// <summary>The rotation for this frame, from the camera's last rotation; <paramref name="snap"/> skips any damping.</summary>
    internal abstract Quaternion Aim(VirtualCamera camera, Quaternion current, float deltaTime, bool snap);
}
