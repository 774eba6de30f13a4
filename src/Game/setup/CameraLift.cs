using System.Numerics;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Setup;

/// <summary>
/// Raises the follow camera and moves it back as the army's sphere grows, along the line from the
/// army to the camera, so that an army of hundreds does not fill the view (its sphere is wider
/// than the course by then) and the course ahead stays in sight. The follower keeps following:
/// its distance along the course moves with the camera. Sits on the follower's object.
/// </summary>
public sealed class CameraLift : Behaviour
{
    /// <summary>Every this much growth of the sphere's radius beyond its first adds the camera's whole start offset again.</summary>
    public const float RadiusPerOffset = 6f;

    /// <summary>Seconds over which the camera takes up a change of the sphere: a join or a loss is not a jolt.</summary>
    public const float Settle = 0.6f;

    private float? _start;
    private float _radius;
    private Vector3 _applied;

    public ExampleArmy? Army { get; init; }

    public CameraFollower? Follower { get; init; }

    /// <summary>The camera's offset from the army at the start, which the lift lengthens.</summary>
    public Vector3 StartOffset { get; init; } = CameraRig.Offset;

    /// <summary>How far the lift has moved the camera from where the follower alone would have it.</summary>
    public Vector3 Applied => _applied;

    protected override void OnLateFrame()
    {
        // The run's end takes the camera over; a follower given no target has stopped.
        if (!Army.Alive() || !Follower.Alive() || !Follower.target.Alive() || Army.Failed || !Army.Enabled)
        {
            return;
        }
        var radius = Army.Radius;
        if (_start is not { } start)
        {
            _start = radius;
            _radius = radius;
            return;
        }
        _radius += (radius - _radius) * MathF.Min(1f, Time.DeltaTime / Settle);
        var want = StartOffset * (MathF.Max(0f, _radius - start) / RadiusPerOffset);
        var step = want - _applied;
        if (step.LengthSquared() < 1e-8f)
        {
            return;
        }
        Transform.Position += step;
        Follower.Offset += step;
        _applied = want;
    }
}
