using System.Numerics;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Setup;

/// <summary>
/// Frames the army as it grows and as it is steered: moves the follow camera back and up and
/// tilts it down as <see cref="ArmyFraming"/> says for the sphere and its counter, and leans it
/// sideways with the army, so that the whole sphere, its counter and the course past its front
/// stay in the frame anywhere in the band. What it reads is smoothed first, so a join or a loss
/// is never a jolt. The follower keeps following: its distance along the course moves with the
/// camera. Sits on the follower's object.
/// </summary>
public sealed class CameraLift : Behaviour
{
    /// <summary>Seconds over which the camera takes up a change of the sphere or its counter.</summary>
    public const float Settle = 0.6f;

    /// <summary>Seconds over which the camera takes up a move of the army across the band.</summary>
    public const float LeanSettle = 0.35f;

    /// <summary>The share of its start size on the screen that the count keeps however far back the camera goes, so it stays readable.</summary>
    public const float CounterKeeps = 0.75f;

    // The rig's start offset is the shot of the army a level starts with; the sphere's centre
    // rises from there by its growth, since it rests on the ground.
    private static readonly float StartRadius = ExampleArmy.RadiusFor(GameScene.StartAmount);

    private bool _started;
    private float _radius;
    private float _radiusSpeed;
    private Vector3 _counter;
    private Vector3 _counterSpeed;
    private float _aside;
    private float _asideSpeed;
    private Vector3 _applied;
    private float _counterSize;

    public ExampleArmy? Army { get; init; }

    public CameraFollower? Follower { get; init; }

    /// <summary>The target the virtual camera copies its turn from: the lift sets its look down.</summary>
    public Transform? Aim { get; init; }

    /// <summary>The main camera, for its lens.</summary>
    public Camera? Lens { get; init; }

    /// <summary>How far the lift has moved the camera from where the follower alone would have it.</summary>
    public Vector3 Applied => _applied;

    /// <summary>The shot the camera is taking now, from what the lift has smoothed.</summary>
    public ArmyFraming.Shot Shot { get; private set; }

    protected override void OnLateFrame()
    {
        // The run's end takes the camera over; a follower given no target has stopped.
        if (!Army.Alive() || !Follower.Alive() || !Follower.target.Alive() || Army.Failed || !Army.Enabled)
        {
            return;
        }
        var leader = Army.cleanPlayer;
        var middle = leader.Alive() ? leader.pos.X : 0f;
        var band = leader.Alive() ? leader.movementRange : PlayerRig.MovementRange;
        var centre = Army.Transform.Position;
        var text = Army.tmp;
        var counter = text.Alive() ? text.Transform.Position - centre : Vector3.Zero;
        var aside = centre.X - middle;
        var dt = Time.DeltaTime;
        if (!_started)
        {
            _started = true;
            _radius = Army.Radius;
            _counter = counter;
            _aside = aside;
            _counterSize = text.Alive() ? text.Size : 0f;
        }
        else
        {
            _radius = Smoothing.Damp(_radius, Army.Radius, ref _radiusSpeed, Settle, float.PositiveInfinity, dt);
            _counter = Smoothing.Damp(_counter, counter, ref _counterSpeed, Settle, float.PositiveInfinity, dt);
            _aside = Smoothing.Damp(_aside, aside, ref _asideSpeed, LeanSettle, float.PositiveInfinity, dt);
        }
        // Three digits are kept room for from the start, so the count's hundreds arrive unseen.
        var counterRadius = text.Alive() ? ArmyFraming.CounterRadius(text.Size, Math.Max(3, text.Text.Length)) : 0f;
        var shot = ArmyFraming.For(_radius, _counter, counterRadius, band, Lens.Alive() ? Lens.FieldOfView : 60f);
        Shot = shot;
        if (text.Alive())
        {
            // Grown with the distance, a frame late: the framing above made room for the size it has now.
            text.Size = _counterSize * MathF.Max(1f, CounterKeeps * shot.Distance / ArmyFraming.StartDistance);
        }
        var want = shot.Offset - CameraRig.Offset + new Vector3(ArmyFraming.Lean * _aside, _radius - StartRadius, 0f);
        if (Aim.Alive())
        {
            Aim.LocalEulerAngles = new Vector3(shot.Pitch, 0f, 0f);
        }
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
