using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// Critically damped smoothing towards a goal: the fastest approach that does not oscillate.
/// The velocity is the caller's state between calls; the value never passes the goal.
/// </summary>
public static class Smoothing
{
    /// <summary>
    /// Moves <paramref name="current"/> towards <paramref name="target"/> over <paramref name="deltaTime"/> seconds,
    /// taking about <paramref name="smoothTime"/> seconds to get most of the way there and never faster than
    /// <paramref name="maxSpeed"/> units a second. A smoothing time of 0 or less arrives at once.
    /// </summary>
    public static float Damp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }
        if (!(smoothTime > 0f))
        {
            velocity = 0f;
            return Limit(current, target, maxSpeed * deltaTime);
        }
        var omega = 2f / smoothTime;
        var change = current - target;
        // The spring's exact solution over the step, so a long frame does not blow up.
        var decay = MathF.Exp(-omega * deltaTime);
        var temp = (velocity + (omega * change)) * deltaTime;
        var next = target + ((change + temp) * decay);
        var nextVelocity = (velocity - (omega * temp)) * decay;

        var step = next - current;
        var maxStep = maxSpeed * deltaTime;
        if (MathF.Abs(step) > maxStep)
        {
            next = current + MathF.CopySign(maxStep, step);
        }
        if (MathF.Abs(nextVelocity) > maxSpeed)
        {
            nextVelocity = MathF.CopySign(maxSpeed, nextVelocity);
        }
        if ((target - current) * (target - next) < 0f)
        {
            // It would pass the goal: arrive and rest there.
            velocity = 0f;
            return target;
        }
        velocity = nextVelocity;
        return next;
    }

    /// <summary>As the float overload, on the three axes at once; the speed limit applies to the whole motion.</summary>
    public static Vector3 Damp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (!(deltaTime > 0f))
        {
            return current;
        }
        if (!(smoothTime > 0f))
        {
            velocity = Vector3.Zero;
            return Limit(current, target, maxSpeed * deltaTime);
        }
        var omega = 2f / smoothTime;
        var change = current - target;
        var decay = MathF.Exp(-omega * deltaTime);
        var temp = (velocity + (omega * change)) * deltaTime;
        var next = target + ((change + temp) * decay);
        var nextVelocity = (velocity - (omega * temp)) * decay;

        next = Limit(current, next, maxSpeed * deltaTime);
        var speed = nextVelocity.Length();
        if (speed > maxSpeed)
        {
            nextVelocity *= maxSpeed / speed;
        }
        if (Vector3.Dot(target - current, target - next) < 0f)
        {
            velocity = Vector3.Zero;
            return target;
        }
        velocity = nextVelocity;
        return next;
    }

    /// <summary>The share of the way to a goal that exponential damping covers in <paramref name="deltaTime"/>: 99% after <paramref name="damping"/> seconds; 0 damping snaps.</summary>
    internal static float DampingFraction(float damping, float deltaTime)
    {
        if (!(damping > 0f))
        {
            return 1f;
        }
        if (!(deltaTime > 0f))
        {
            return 0f;
        }
        // ln(100): what is left after one damping time is 1%.
        return 1f - MathF.Exp(-4.6051702f * deltaTime / damping);
    }

    private static float Limit(float from, float to, float maxStep)
    {
        var step = to - from;
        return MathF.Abs(step) > maxStep ? from + MathF.CopySign(maxStep, step) : to;
    }

    private static Vector3 Limit(Vector3 from, Vector3 to, float maxStep)
    {
        var step = to - from;
        var length = step.Length();
        return length > maxStep ? from + (step * (maxStep / length)) : to;
    }
}
