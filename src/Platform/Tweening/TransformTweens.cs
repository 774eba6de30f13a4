using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// Tweens of a transform, as game code writes them:
/// <c>transform.MoveTo(point, 1f).SetEase(Ease.Linear).OnComplete(() => ...)</c>.
/// Every tween here is keyed by the transform, so <see cref="StopTweens"/> ends them all.
/// </summary>
public static class TransformTweens
{
    public static TransformTween MoveTo(this Transform transform, Vector3 position, float duration) =>
        Runner(transform).Add(new TransformTween(transform, TransformChannel.Position, position, duration));

    public static TransformTween LocalMoveTo(this Transform transform, Vector3 localPosition, float duration) =>
        Runner(transform).Add(new TransformTween(transform, TransformChannel.LocalPosition, localPosition, duration));

    /// <summary>Moves the world x alone; tweens of the other axes may run beside it.</summary>
    public static TransformTween MoveXTo(this Transform transform, float x, float duration) =>
        Runner(transform).Add(new TransformTween(transform, TransformChannel.PositionX, x, duration));

    public static TransformTween MoveYTo(this Transform transform, float y, float duration) =>
        Runner(transform).Add(new TransformTween(transform, TransformChannel.PositionY, y, duration));

    public static TransformTween MoveZTo(this Transform transform, float z, float duration) =>
        Runner(transform).Add(new TransformTween(transform, TransformChannel.PositionZ, z, duration));

    public static TransformTween LocalMoveXTo(this Transform transform, float x, float duration) =>
        Runner(transform).Add(new TransformTween(transform, TransformChannel.LocalPositionX, x, duration));

    public static TransformTween LocalMoveYTo(this Transform transform, float y, float duration) =>
        Runner(transform).Add(new TransformTween(transform, TransformChannel.LocalPositionY, y, duration));

    public static TransformTween LocalMoveZTo(this Transform transform, float z, float duration) =>
        Runner(transform).Add(new TransformTween(transform, TransformChannel.LocalPositionZ, z, duration));

    /// <summary>Turns the world rotation to Euler angles in degrees, the shortest way.</summary>
    public static TransformTween RotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.RotateTo(Euler.ToQuaternion(eulerDegrees), duration);

    public static TransformTween RotateTo(this Transform transform, Quaternion rotation, float duration) =>
        Runner(transform).Add(new TransformTween(transform, TransformChannel.Rotation, rotation, duration));

    public static TransformTween LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Runner(transform).Add(new TransformTween(transform, TransformChannel.LocalRotation, Euler.ToQuaternion(eulerDegrees), duration));

    /// <summary>Turns +Z towards a world point, keeping +Y towards world up (or <paramref name="worldUp"/>).</summary>
    public static LookAtTween TurnToLookAt(this Transform transform, Vector3 point, float duration, Vector3? worldUp = null) =>
        Runner(transform).LookAt(transform, point, worldUp ?? Vector3.UnitY, duration);

    public static TransformTween ScaleTo(this Transform transform, Vector3 localScale, float duration) =>
        Runner(transform).Add(new TransformTween(transform, TransformChannel.LocalScale, localScale, duration));

    public static TransformTween ScaleTo(this Transform transform, float uniformScale, float duration) =>
        transform.ScaleTo(new Vector3(uniformScale), duration);

    /// <summary>Stops every running tween of this transform without completing it; returns how many.</summary>
    public static int StopTweens(this Transform transform) =>
        transform.GameObject.Scene.FindService<TweenRunner>()?.Stop(transform) ?? 0;

    public static bool IsTweening(this Transform transform) =>
        transform.GameObject.Scene.FindService<TweenRunner>()?.IsTweening(transform) ?? false;

    private static TweenRunner Runner(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return transform.GameObject.Scene.GetService<TweenRunner>();
    }
}
