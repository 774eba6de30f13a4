using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// A tween of one pose value of a transform (position, one axis, rotation or scale). Written
/// without delegates, since thousands of these run at once: balls, coins, obstacles.
/// </summary>
public sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _fromVector;
    private readonly Vector3 _toVector;
    private readonly Quaternion _fromRotation;
    private readonly Quaternion _toRotation;

    private TransformTween(Transform transform, TransformChannel channel, float duration)
        : base(transform, duration)
    {
        _transform = transform;
        Channel = channel;
    }

    internal TransformTween(Transform transform, TransformChannel channel, Vector3 to, float duration)
        : this(transform, channel, duration)
    {
        _fromVector = channel switch
        {
            TransformChannel.Position => transform.Position,
            TransformChannel.LocalPosition => transform.LocalPosition,
            TransformChannel.LocalScale => transform.LocalScale,
            _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "Not a vector channel."),
        };
        _toVector = to;
    }

    internal TransformTween(Transform transform, TransformChannel channel, float to, float duration)
        : this(transform, channel, duration)
    {
        var from = channel switch
        {
            TransformChannel.PositionX => transform.Position.X,
            TransformChannel.PositionY => transform.Position.Y,
            TransformChannel.PositionZ => transform.Position.Z,
            TransformChannel.LocalPositionX => transform.LocalPosition.X,
            TransformChannel.LocalPositionY => transform.LocalPosition.Y,
            TransformChannel.LocalPositionZ => transform.LocalPosition.Z,
            _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "Not an axis channel."),
        };
        _fromVector = new Vector3(from, 0f, 0f);
        _toVector = new Vector3(to, 0f, 0f);
    }

    internal TransformTween(Transform transform, TransformChannel channel, Quaternion to, float duration)
        : this(transform, channel, duration)
    {
        _fromRotation = channel switch
        {
            TransformChannel.Rotation => transform.Rotation,
            TransformChannel.LocalRotation => transform.LocalRotation,
            _ => throw new ArgumentOutOfRangeException(nameof(channel), channel, "Not a rotation channel."),
        };
        _toRotation = Quaternion.Normalize(to);
    }

    public TransformChannel Channel { get; }

    private protected override void Apply(float eased)
    {
        switch (Channel)
        {
            case TransformChannel.Rotation:
            case TransformChannel.LocalRotation:
                // Slerp takes the shorter arc.
                Write(Quaternion.Slerp(_fromRotation, _toRotation, eased));
                break;
            default:
                Write(_fromVector + ((_toVector - _fromVector) * eased));
                break;
        }
    }

    private protected override void ApplyEnd()
    {
        switch (Channel)
        {
            case TransformChannel.Rotation:
            case TransformChannel.LocalRotation:
                Write(_toRotation);
                break;
            default:
                Write(_toVector);
                break;
        }
    }

    private void Write(Vector3 value)
    {
        var t = _transform;
        // A root's world values are its local ones; going through them skips rebuilding its world matrix.
        var root = t.Parent is null;
        switch (Channel)
        {
            case TransformChannel.Position:
                if (root)
                {
                    t.LocalPosition = value;
                }
                else
                {
                    t.Position = value;
                }
                break;
            case TransformChannel.LocalPosition:
                t.LocalPosition = value;
                break;
            case TransformChannel.LocalScale:
                t.LocalScale = value;
                break;
            case TransformChannel.PositionX:
                if (root)
                {
                    t.LocalPosition = t.LocalPosition with { X = value.X };
                }
                else
                {
                    t.Position = t.Position with { X = value.X };
                }
                break;
            case TransformChannel.PositionY:
                if (root)
                {
                    t.LocalPosition = t.LocalPosition with { Y = value.X };
                }
                else
                {
                    t.Position = t.Position with { Y = value.X };
                }
                break;
            case TransformChannel.PositionZ:
                if (root)
                {
                    t.LocalPosition = t.LocalPosition with { Z = value.X };
                }
                else
                {
                    t.Position = t.Position with { Z = value.X };
                }
                break;
            case TransformChannel.LocalPositionX:
                t.LocalPosition = t.LocalPosition with { X = value.X };
                break;
            case TransformChannel.LocalPositionY:
                t.LocalPosition = t.LocalPosition with { Y = value.X };
                break;
            case TransformChannel.LocalPositionZ:
                t.LocalPosition = t.LocalPosition with { Z = value.X };
                break;
            default:
                break;
        }
    }

    private void Write(Quaternion value)
    {
        var t = _transform;
        if (Channel == TransformChannel.LocalRotation || t.Parent is null)
        {
            t.LocalRotation = value;
        }
        else
        {
            t.Rotation = value;
        }
    }
}
