using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>The aim stage that copies the follow target's world rotation, lagging by <see cref="Damping"/>.</summary>
public sealed class FollowRotationAim : CameraAim
{
    /// <summary>Seconds for the camera to close 99% of a turn of the target; 0 copies it at once.</summary>
    public float Damping { get; set; }

    internal override Quaternion Aim(VirtualCamera camera, Quaternion current, float deltaTime, bool snap)
    {
        var follow = camera.Follow;
        if (!follow.Alive())
        {
            return current;
        }
        var goal = follow.Rotation;
        return snap ? goal : Quaternion.Slerp(current, goal, Smoothing.DampingFraction(Damping, deltaTime));
    }
}
