using System.Numerics;
using OrbLegion.Platform;

namespace Vesk.Runner;

/// <summary>
/// Keeps its camera at a fixed distance behind the leader along world Z with a critically damped
/// lag; it keeps its own x and y and never turns. Given no target, it stays where it is.
/// </summary>
public class CameraFollower : BaseBehaviour.BaseBehaviour
{
    public Transform? target;
    public Transform? lookTarget;

    /// <summary>The smoothing time is this many frame times.</summary>
    public float followRate;

    private Vector3 offset;
    private Vector3 velocity;

    /// <summary>The distance kept from the target; the content moves it when it moves the camera back (see CameraLift).</summary>
    internal Vector3 Offset
    {
        get => offset;
        set => offset = value;
    }

    protected override void OnStarted()
    {
        // Nothing to follow, nothing to measure: the camera stays until it is given a target.
        if (target.Alive())
        {
            offset = Transform.Position - target.Position;
        }
    }

    public void ChangeCameraTarget(Transform? newTarget)
    {
        target = newTarget;
        if (newTarget is not null)
        {
            offset = Transform.Position - newTarget.Position;
        }
    }

    public void ChangeCamEnd(Transform movePoint, Transform look)
    {
        Transform.MoveTo(movePoint.Position, 2f);
        Transform.TurnToLookAt(look.Position, 2.5f);
    }

    protected override void OnFrame()
    {
    }

    protected override void OnLateFrame()
    {
        if (!target.Alive())
        {
            return;
        }
        var c = Transform.Position;
        var goal = new Vector3(c.X, c.Y, target.Position.Z + offset.Z);
        var dt = Time.DeltaTime;
        // The smoothing handles a time of 0 and a frame of 0 without a NaN.
        Transform.Position = Smoothing.Damp(c, goal, ref velocity, dt * followRate, float.PositiveInfinity, dt);
    }
}
