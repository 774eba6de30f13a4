using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// Plays named states, each a clip on the rectangles of its object and the children below it.
/// While enabled it drives those properties every frame (a finished state holds its last pose);
/// disabled, it leaves them to other code. Runs with the tweens, on game time unless told otherwise.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RectTransform?> _targets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missingReported = new(StringComparer.Ordinal);
    private AnimationClip? _clip;

    /// <summary>The state played when the animator is first enabled, if none was played before.</summary>
    public string? DefaultState { get; set; }

    /// <summary>The state being played, or none.</summary>
    public string? CurrentState { get; private set; }

    /// <summary>Seconds into the current state (wrapped for a looping clip).</summary>
    public float StateTime { get; private set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Run on real frame time, unaffected by the time scale (for menus shown while the game is paused).</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>True while a state plays: always for a looping clip, until the clip's end otherwise.</summary>
    public bool IsPlaying => _clip is not null && (_clip.Loop || StateTime < _clip.Length);

    public Animator AddState(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        _states[name] = clip;
        return this;
    }

    /// <summary>Plays a state from its start; an unknown name is logged and changes nothing.</summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var clip))
        {
            Scene.Log.Warning($"Animator on '{Name}' has no state '{state}'.");
            return;
        }
        CurrentState = state;
        _clip = clip;
        StateTime = 0f;
    }

    /// <summary>Advances the current state and writes its pose; the animation phase calls this.</summary>
    internal void Advance(float gameDelta, float realDelta)
    {
        if (_clip is null)
        {
            return;
        }
        var dt = (UnscaledTime ? realDelta : gameDelta) * Speed;
        var length = _clip.Length;
        var time = StateTime + (float.IsFinite(dt) ? dt : 0f);
        if (_clip.Loop && length > 0f)
        {
            time %= length;
            if (time < 0f)
            {
                time += length;
            }
        }
        else
        {
            time = Math.Clamp(time, 0f, Math.Max(length, 0f));
        }
        StateTime = time;
        Apply(_clip, time);
    }

    protected override void OnEnabled()
    {
        Scene.GetService<UiSystem>().AddAnimator(this);
        if (CurrentState is null && DefaultState is not null)
        {
            Play(DefaultState);
        }
    }

    protected override void OnDisabled() => Scene.FindService<UiSystem>()?.RemoveAnimator(this);

    private void Apply(AnimationClip clip, float time)
    {
        var tracks = clip.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var rect = Resolve(track.Path);
            if (rect is null)
            {
                continue;
            }
            var v = track.Sample(time);
            var t = rect.Transform;
            switch (track.Property)
            {
                case UiProperty.PositionX:
                    rect.AnchoredPosition = rect.AnchoredPosition with { X = v };
                    break;
                case UiProperty.PositionY:
                    rect.AnchoredPosition = rect.AnchoredPosition with { Y = v };
                    break;
                case UiProperty.Scale:
                    t.LocalScale = new Vector3(v, v, t.LocalScale.Z);
                    break;
                case UiProperty.ScaleX:
                    t.LocalScale = t.LocalScale with { X = v };
                    break;
                case UiProperty.ScaleY:
                    t.LocalScale = t.LocalScale with { Y = v };
                    break;
                case UiProperty.Alpha:
                    rect.Alpha = v;
                    break;
                case UiProperty.Rotation:
                    t.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, v * MathF.PI / 180f);
                    break;
            }
        }
    }

    private RectTransform? Resolve(string path)
    {
        if (_targets.TryGetValue(path, out var cached) && cached is { IsDestroyed: false })
        {
            return cached;
        }
        var t = Transform;
        if (path.Length > 0)
        {
            foreach (var part in path.Split('/'))
            {
                t = FindChild(t, part);
                if (t is null)
                {
                    break;
                }
            }
        }
        var rect = t?.GameObject.GetComponent<RectTransform>();
        _targets[path] = rect;
        if (rect is null && _missingReported.Add(path))
        {
            Scene.Log.Warning($"Animator on '{Name}' finds no rectangle at '{path}'.");
        }
        return rect;
    }

    private static Transform? FindChild(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var c = parent.GetChild(i);
            if (!c.GameObject.IsDestroyed && c.GameObject.Name == name)
            {
                return c;
            }
        }
        return null;
    }
}
