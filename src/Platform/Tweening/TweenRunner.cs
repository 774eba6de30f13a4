using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace OrbLegion.Platform;

/// <summary>
/// The scene's tweens, advanced once a frame in <see cref="FramePhase.Animation"/> on game time
/// (real time for tweens that ask for it). A tween started before that phase takes its first step
/// in the same frame; one started during it (a completion starting the next leg) waits for the next.
/// Get it with <c>scene.GetService&lt;TweenRunner&gt;()</c>; the transform extensions do.
/// </summary>
public sealed class TweenRunner : SceneService
{
    private static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + ((b - a) * t);
    private static readonly Func<Color, Color, float, Color> LerpColor = Color.Lerp;

    private readonly List<Tween> _tweens = [];

    // Playing tweens per target, so stopping a target with none (a drag does it every frame) costs no scan.
    private readonly Dictionary<object, int> _playingByTarget = new(ReferenceEqualityComparer.Instance);

    /// <summary>Tweens still playing.</summary>
    public int ActiveCount { get; private set; }

    public ValueTween<float> To(object target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new ValueTween<float>(target, Read(getter), end, duration, setter, LerpFloat));

    public ValueTween<Vector2> To(object target, Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Add(new ValueTween<Vector2>(target, Read(getter), end, duration, setter, LerpVector2));

    /// <summary>A colour tween; channels stay in 0..1 even under back and elastic eases.</summary>
    public ValueTween<Color> To(object target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ValueTween<Color>(target, Read(getter), end, duration, setter, LerpColor));

    /// <summary>Turns <paramref name="transform"/> to face <paramref name="point"/>, keeping its +Y towards <paramref name="worldUp"/>.</summary>
    public LookAtTween LookAt(Transform transform, Vector3 point, Vector3 worldUp, float duration) =>
        Add(new LookAtTween(transform, point, worldUp, duration));

    /// <summary>Adds a tween built elsewhere (a tween kind of another service).</summary>
    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.AttachTo(this);
        if (!tween.IsPlaying)
        {
            return tween;
        }
        _tweens.Add(tween);
        CollectionsMarshal.GetValueRefOrAddDefault(_playingByTarget, tween.Target, out _)++;
        ActiveCount++;
        return tween;
    }

    /// <summary>Stops every running tween of <paramref name="target"/> without completing it; returns how many.</summary>
    public int Stop(object target)
    {
        if (!_playingByTarget.TryGetValue(target, out var playing))
        {
            return 0;
        }
        var n = 0;
        for (var i = 0; i < _tweens.Count && n < playing; i++)
        {
            var t = _tweens[i];
            if (t.IsPlaying && ReferenceEquals(t.Target, target))
            {
                t.Stop();
                n++;
            }
        }
        return n;
    }

    public bool IsTweening(object target) => _playingByTarget.ContainsKey(target);

    public override void Dispose()
    {
        // A reload drops every tween without its completion.
        foreach (var t in _tweens)
        {
            t.Stop();
        }
        _tweens.Clear();
        _playingByTarget.Clear();
        ActiveCount = 0;
        base.Dispose();
    }

    internal void Step(float delta)
    {
        if (_tweens.Count == 0)
        {
            return;
        }
        var real = Scene.Time.RealDeltaTime;
        var count = _tweens.Count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var t = _tweens[read];
            bool running;
            try
            {
                running = t.Step(t.UsesRealTime ? real : delta);
            }
            catch (Exception e)
            {
                t.Stop();
                running = false;
                Report(t, e);
            }
            if (running)
            {
                _tweens[write++] = t;
            }
        }
        // Keep order (a later tween of the same value wins), and keep what completions started meanwhile.
        var added = _tweens.Count - count;
        for (var i = 0; i < added; i++)
        {
            _tweens[write + i] = _tweens[count + i];
        }
        _tweens.RemoveRange(write + added, count - write);
    }

    /// <summary>A tween of this runner stopped playing (completed, stopped, or its target gone).</summary>
    internal void Ended(Tween tween)
    {
        ActiveCount--;
        ref var n = ref CollectionsMarshal.GetValueRefOrNullRef(_playingByTarget, tween.Target);
        if (!Unsafe.IsNullRef(ref n) && --n <= 0)
        {
            _playingByTarget.Remove(tween.Target);
        }
    }

    private static T Read<T>(Func<T> getter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return getter();
    }

    private void Report(Tween tween, Exception e) =>
        Scene.Log.Warning($"Tween of {tween.Target} threw: {e.GetType().Name}: {e.Message}");
}
