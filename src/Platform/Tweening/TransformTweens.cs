using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// Tweens of a transform, as game code writes them:
/// <c>transform.MoveTo(point, 1f).SetEase(Ease.Linear).OnComplete(() => ...)</c>.
/// Every tween here is keyed by the transform, so <see cref="StopTweens"/> ends them all.
/// </summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> MoveTo(this Transform transform, Vector3 position, float duration) =>
        Runner(transform).To(transform, () => transform.Position, p => transform.Position = p, position, duration);

    public static ValueTween<Vector3> LocalMoveTo(this Transform transform, Vector3 localPosition, float duration) =>
        Runner(transform).To(transform, () => transform.LocalPosition, p => transform.LocalPosition = p, localPosition, duration);

    /// <summary>Moves the world x alone; tweens of the other axes may run beside it.</summary>
    public static ValueTween<float> MoveXTo(this Transform transform, float x, float duration) =>
        Runner(transform).To(transform, () => transform.Position.X, v => transform.Position = transform.Position with { X = v }, x, duration);

    public static ValueTween<float> MoveYTo(this Transform transform, float y, float duration) =>
        Runner(transform).To(transform, () => transform.Position.Y, v => transform.Position = transform.Position with { Y = v }, y, duration);

    public static ValueTween<float> MoveZTo(this Transform transform, float z, float duration) =>
        Runner(transform).To(transform, () => transform.Position.Z, v => transform.Position = transform.Position with { Z = v }, z, duration);

    public static ValueTween<float> LocalMoveXTo(this Transform transform, float x, float duration) =>
        Runner(transform).To(transform, () => transform.LocalPosition.X, v => transform.LocalPosition = transform.LocalPosition with { X = v }, x, duration);

    public static ValueTween<float> LocalMoveYTo(this Transform transform, float y, float duration) =>
        Runner(transform).To(transform, () => transform.LocalPosition.Y, v => transform.LocalPosition = transform.LocalPosition with { Y = v }, y, duration);

    public static ValueTween<float> LocalMoveZTo(this Transform transform, float z, float duration) =>
        Runner(transform).To(transform, () => transform.LocalPosition.Z, v => transform.LocalPosition = transform.LocalPosition with { Z = v }, z, duration);

    /// <summary>Turns the world rotation to Euler angles in degrees, the shortest way.</summary>
    public static ValueTween<Quaternion> RotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        transform.RotateTo(Euler.ToQuaternion(eulerDegrees), duration);

    public static ValueTween<Quaternion> RotateTo(this Transform transform, Quaternion rotation, float duration) =>
        Runner(transform).To(transform, () => transform.Rotation, r => transform.Rotation = r, rotation, duration);

    public static ValueTween<Quaternion> LocalRotateTo(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Runner(transform).To(transform, () => transform.LocalRotation, r => transform.LocalRotation = r, Euler.ToQuaternion(eulerDegrees), duration);

    /// <summary>Turns +Z towards a world point, keeping +Y towards world up (or <paramref name="worldUp"/>).</summary>
    public static LookAtTween TurnToLookAt(this Transform transform, Vector3 point, float duration, Vector3? worldUp = null) =>
        Runner(transform).LookAt(transform, point, worldUp ?? Vector3.UnitY, duration);

    public static ValueTween<Vector3> ScaleTo(this Transform transform, Vector3 localScale, float duration) =>
        Runner(transform).To(transform, () => transform.LocalScale, s => transform.LocalScale = s, localScale, duration);

    public static ValueTween<Vector3> ScaleTo(this Transform transform, float uniformScale, float duration) =>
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
