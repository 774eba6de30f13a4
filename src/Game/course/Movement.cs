using System.Numerics;
using Controllers;
using OrbLegion.Platform;

namespace Movements;

/// <summary>
/// Moves the leader from the finger: forward at a speed along its own axis, and sideways on world
/// X by the horizontal drag of the pointer (pixels this frame x sensitivity x frame time) within a
/// band, keeping its visual ("skin") rolling or on it.
/// </summary>
public class Movement
{
    private readonly Rigidbody? _rb;
    private readonly Transform _body;
    private readonly InputController _input;
    private bool _firstTouch;
    private Vector3 _firstPos;
#pragma warning disable IDE0052 // Written beside _firstPos, as the leader's code knows it; nothing reads it.
    private Vector3 _endPos;
#pragma warning restore IDE0052
    public Vector3 MoveDir;

    public Movement(Rigidbody t, InputController i)
    {
        _rb = t;
        _body = t.Transform;
        _input = i;
    }

    /// <summary>For a leader without a rigid body: its own transform is moved instead.</summary>
    internal Movement(Transform body, InputController i)
    {
        _body = body;
        _input = i;
    }

    internal Rigidbody? Body => _rb;

    private float DeltaTime => _body.GameObject.Scene.Time.DeltaTime;

    /// <summary>Advances along the transform's own axes; the skin spins about world X at 500 − <paramref name="rotSpeed"/> degrees a second.</summary>
    public void VerticalMover(Vector3 directions, float speed, bool levelEnd, Transform? skin, float rotSpeed)
    {
        var dt = DeltaTime;
        _body.Translate(directions * speed * dt, Space.Self);
        if (skin.Alive())
        {
            skin.Rotate(new Vector3((500f - rotSpeed) * dt, 0f, 0f), Space.World);
        }
    }

    /// <summary>The drag on world X: the first frame of a drag only records the pointer; later frames move by its delta, clamped to [endValue, maxValue].</summary>
    public void HorizontalMover(float sensitivity, float maxValue, float endValue, bool transverse, Transform? skin, float turningSensitivity, float rotationSpeed, float speed, bool levelEnd)
    {
        if (!_input.MouseHold)
        {
            _firstTouch = false;
            _firstPos = Vector3.Zero;
            _endPos = Vector3.Zero;
            return;
        }
        if (!_firstTouch)
        {
            _firstPos = _input.mousPos;
            _endPos = _firstPos;
            _firstTouch = true;
            return;
        }
        var p = _input.mousPos;
        var dx = p.X - _firstPos.X;
        _firstPos = p;
        _endPos = p;
        var position = _body.Position;
        skin?.StopTweens();
        var step = NoNumberStill(dx * sensitivity * DeltaTime);
        var x = transverse ? position.X - step : position.X + step;
        if (x < endValue)
        {
            x = endValue;
        }
        else if (x > maxValue)
        {
            x = maxValue;
        }
        _body.Position = new Vector3(x, position.Y, position.Z);
        if (skin.Alive())
        {
            skin.Position = _body.Position;
        }
    }

    /// <summary>The same drag on world Z, yawing the skin with it; on release the skin turns back to the body's heading.</summary>
    public void HorizontalMoverZ(float sensitivity, float maxValue, float endValue, bool transverse, Transform? skin, float turningSensitivity)
    {
        if (!_input.MouseHold)
        {
            _firstTouch = false;
            _firstPos = Vector3.Zero;
            _endPos = Vector3.Zero;
            if (skin.Alive())
            {
                skin.RotateTo(_body.EulerAngles, 0.2f);
            }
            return;
        }
        if (!_firstTouch)
        {
            _firstPos = _input.mousPos;
            _endPos = _firstPos;
            _firstTouch = true;
            return;
        }
        var p = _input.mousPos;
        var dx = p.X - _firstPos.X;
        _firstPos = p;
        _endPos = p;
        var position = _body.Position;
        skin?.StopTweens();
        var dt = DeltaTime;
        var step = NoNumberStill(dx * sensitivity * dt);
        float z;
        if (transverse)
        {
            _body.GameObject.Scene.Log.Message("transverse X ");
            z = position.Z - step;
        }
        else
        {
            z = position.Z + step;
        }
        if (skin.Alive())
        {
            var e = skin.EulerAngles;
            skin.EulerAngles = new Vector3(e.X, e.Y + NoNumberStill(dx * turningSensitivity * dt), e.Z);
        }
        if (z < endValue)
        {
            z = endValue;
        }
        else if (z > maxValue)
        {
            z = maxValue;
        }
        _body.Position = new Vector3(position.X, position.Y, z);
    }

    // A drag past a float's range overflows to an infinity, which times a frame of no time (the
    // pause) is no number; it stands still, as any drag does when time does.
    private static float NoNumberStill(float step) => float.IsNaN(step) ? 0f : step;

    /// <summary>Clamps an angle in degrees between two others, each taken round the circle.</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        static float Wrap(float x) => x - (360f * MathF.Floor(x / 360f));
        static float Fold(float v) => v > 180f ? v - 180f : v;

        var a = Wrap(angle);
        var m = Wrap(min);
        var big = Wrap(max);
        var keepA = (a > 180f) != (m > 180f) ? Fold(a) < Fold(m) : Fold(a) > Fold(m);
        var r = keepA ? a : m;
        var keepR = (r > 180f) != (big > 180f) ? Fold(r) > Fold(big) : Fold(r) < Fold(big);
        return keepR ? r : big;
    }
}
