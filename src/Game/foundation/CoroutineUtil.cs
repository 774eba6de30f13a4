using System.Collections;
using OrbLegion.Platform;

namespace Vesk.Coroutineutil;

/// <summary>Ready-made routines: wait then call back, wait for a condition, wait in real time.</summary>
public abstract class CoroutineUtil
{
    /// <summary>Waits <paramref name="time"/> seconds of game time, then calls <paramref name="callback"/>.</summary>
    public static IEnumerator WaitAndDo(float time, Action callback)
    {
        yield return new WaitForSeconds(time);
        callback();
    }

    /// <summary>Waits until <paramref name="action"/> holds (polled once a frame), then calls <paramref name="callback"/>.</summary>
    public static IEnumerator WaitUntil(Func<bool> action, Action callback)
    {
        yield return new OrbLegion.Platform.WaitUntil(action);
        callback();
    }

    /// <summary>Waits <paramref name="delay"/> real seconds, whatever the time scale; a step of another routine.</summary>
    public static IEnumerator WaitForRealTime(float delay)
    {
        var pauseEndTime = RealTime() + delay;
        while (RealTime() < pauseEndTime)
        {
            yield return 0;
        }
    }

    private static float RealTime() =>
        (Scene.Current ?? throw new InvalidOperationException("No scene is running.")).Time.RealTimeSinceStartup;
}
