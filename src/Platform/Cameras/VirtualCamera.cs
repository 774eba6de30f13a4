using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// A camera placement that drives the main camera while it lives: each frame (in
/// <see cref="FramePhase.Cameras"/>) its object is placed at the follow target plus an offset and
/// turned by its aim stage, and the main camera takes that pose. Of several, the one with the highest
/// <see cref="Priority"/> drives (the latest enabled on a tie). Once its object is disabled or
/// destroyed (destruction counts from the request) the main camera stays where it was left, free for
/// tweens. Without a follow target it holds its own pose.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private bool _placed;

    public Transform? Follow { get; set; }

    /// <summary>Camera position minus follow target position, in <see cref="OffsetSpace"/>.</summary>
    public Vector3 FollowOffset { get; set; } = new(0f, 5f, -10f);

    public FollowOffsetSpace OffsetSpace { get; set; } = FollowOffsetSpace.World;

    /// <summary>Seconds to close 99% of a change in the follow position; 0 follows rigidly.</summary>
    public float FollowDamping { get; set; }

    /// <summary>When false the position is left to other code and only the aim stage works.</summary>
    public bool FollowPosition { get; set; } = true;

    /// <summary>How the camera turns each frame; none keeps the object's own rotation.</summary>
    public CameraAim? Aim { get; set; }

    public int Priority { get; set; } = 10;

    /// <summary>Lens for the main camera while this one drives; none leaves the main camera's own.</summary>
    public float? FieldOfView { get; set; }

    /// <summary>The aim stage if it is of kind <typeparamref name="T"/>.</summary>
    public T? GetAim<T>() where T : CameraAim => Aim as T;

    /// <summary>Drives the main camera now: enabled, active, and its object not due for destruction.</summary>
    public bool IsLive => IsActiveAndEnabled && !GameObject.IsDestroyPending && Scene.FindService<CameraDirector>()?.Live == this;

    protected override void OnEnabled()
    {
        _placed = false;
        Scene.GetService<CameraDirector>().Register(this);
    }

    protected override void OnDisabled() => Scene.FindService<CameraDirector>()?.Unregister(this);

    /// <summary>Places this camera's own object for the frame; the first placement after enabling skips damping.</summary>
    internal void Place(float deltaTime)
    {
        var snap = !_placed;
        _placed = true;
        var t = Transform;
        var follow = Follow;
        if (FollowPosition && follow.Alive())
        {
            var goal = follow.Position + OffsetFor(follow);
            t.Position = snap ? goal : Vector3.Lerp(t.Position, goal, Smoothing.DampingFraction(FollowDamping, deltaTime));
        }
        if (Aim is { } aim)
        {
            t.Rotation = aim.Aim(this, t.Rotation, deltaTime, snap);
        }
    }

    private Vector3 OffsetFor(Transform follow)
    {
        switch (OffsetSpace)
        {
            case FollowOffsetSpace.Target:
                return Vector3.Transform(FollowOffset, follow.Rotation);
            case FollowOffsetSpace.TargetHeading:
                var forward = follow.Forward;
                var flat = new Vector2(forward.X, forward.Z);
                if (flat.LengthSquared() < 1e-10f)
                {
                    // Facing straight up or down: no heading to speak of.
                    return FollowOffset;
                }
                // Yaw measured from +Z towards +X, as the world's yaw turns.
                var yaw = MathF.Atan2(flat.X, flat.Y);
                return Vector3.Transform(FollowOffset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
            default:
                return FollowOffset;
        }
    }
}
