using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Feel;

/// <summary>
/// What a player sees when a run ends. The win: a splash where the army drops into the water and
/// confetti in the balls' colours fired in three volleys around it. The fail: a red flash with a
/// red edge that stays, and every ball fading to grey. It works only while a moment plays: the
/// rest of the time it is switched off and costs nothing.
/// </summary>
public sealed class RunEndEffects : Behaviour
{
    /// <summary>When each confetti volley goes off after the splash, seconds.</summary>
    public static readonly float[] Volleys = [0.15f, 0.55f, 0.95f];

    public const float FlashSeconds = 0.45f;
    public const float GreySeconds = 0.6f;

    /// <summary>How red the screen's edge stays after a fail, 0 to 1.</summary>
    public const float VignetteHold = 0.6f;

    internal List<ParticleSystem> confetti = [];
    internal ParticleSystem? splash;
    internal ParticleSystem? spray;
    internal RectTransform? flash;
    internal RectTransform? vignette;
    internal List<Material> palette = [];

    /// <summary>Confetti each colour throws from each cannon in a volley.</summary>
    internal int confettiPerColour = 14;

    /// <summary>Where the confetti cannons stand, from the point of the splash.</summary>
    internal Vector3[] cannons = [new(-4.5f, 0.5f, 3f), new(4.5f, 0.5f, 3f), new(0f, 1f, 5f)];

    private float _winTime = -1f;
    private int _volley;
    private Vector3 _at;
    private float _failTime = -1f;
    private Color[]? _colours;

    public bool Won => _winTime >= 0f;

    public bool Failed => _failTime >= 0f;

    /// <summary>The win at <paramref name="at"/>, where the army meets the water.</summary>
    public void PlayWin(Vector3 at)
    {
        if (Won || Failed)
        {
            return;
        }
        _at = at;
        _winTime = 0f;
        _volley = 0;
        // The balls' colours as they are now: a skin chosen since the build paints the confetti too.
        for (var i = 0; i < confetti.Count && i < palette.Count; i++)
        {
            confetti[i].StartColor = palette[i].Color;
        }
        Burst(splash, new Vector3(at.X, 0.15f, at.Z));
        Burst(spray, new Vector3(at.X, 0.15f, at.Z));
        Enabled = true;
    }

    public void PlayFail()
    {
        if (Won || Failed)
        {
            return;
        }
        _failTime = 0f;
        _colours = new Color[palette.Count];
        for (var i = 0; i < palette.Count; i++)
        {
            _colours[i] = palette[i].Color;
        }
        flash?.GameObject.SetActive(true);
        vignette?.GameObject.SetActive(true);
        Enabled = true;
        Animate(0f);
    }

    protected override void OnCreated()
    {
        flash?.GameObject.SetActive(false);
        vignette?.GameObject.SetActive(false);
        Enabled = false;
    }

    protected override void OnFrame() => Animate(Time.DeltaTime);

    // The ball colours are shared materials: a scene that keeps them for the next load gets them back.
    protected override void OnDestroyed() => RestoreColours();

    /// <summary>The grey a ball's colour fades to: its brightness, a little cool.</summary>
    internal static Color Grey(Color c)
    {
        var l = (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);
        var g = 0.25f + (0.5f * l);
        return new Color(g, g, g + 0.04f, c.A);
    }

    private void Animate(float dt)
    {
        var busy = false;
        if (_winTime >= 0f && _volley < Volleys.Length)
        {
            _winTime += dt;
            while (_volley < Volleys.Length && _winTime >= Volleys[_volley])
            {
                FireVolley(_volley++);
            }
            busy |= _volley < Volleys.Length;
        }
        if (_failTime >= 0f && _failTime <= Math.Max(FlashSeconds, GreySeconds))
        {
            _failTime += dt;
            var t = _failTime;
            if (flash is not null)
            {
                // Up at once, then away: a flash, not a tint.
                flash.Alpha = t < 0.06f ? t / 0.06f * 0.5f : 0.5f * Math.Clamp(1f - ((t - 0.06f) / (FlashSeconds - 0.06f)), 0f, 1f);
                if (t >= FlashSeconds)
                {
                    flash.GameObject.SetActive(false);
                }
            }
            if (vignette is not null)
            {
                vignette.Alpha = t < 0.1f ? t / 0.1f : 1f - ((1f - VignetteHold) * Math.Clamp((t - 0.1f) / 0.4f, 0f, 1f));
            }
            var k = Math.Clamp(t / GreySeconds, 0f, 1f);
            // Ease out: most of the colour drains at once, the rest settles.
            k = 1f - ((1f - k) * (1f - k));
            for (var i = 0; i < palette.Count && _colours is not null && i < _colours.Length; i++)
            {
                palette[i].Color = Color.Lerp(_colours[i], Grey(_colours[i]), k);
            }
            busy |= _failTime <= Math.Max(FlashSeconds, GreySeconds);
        }
        if (!busy)
        {
            Enabled = false;
        }
    }

    private void FireVolley(int volley)
    {
        for (var c = 0; c < cannons.Length; c++)
        {
            // The middle cannon joins from the second volley on, so the first reads as two side pops.
            if (c == 2 && volley == 0)
            {
                continue;
            }
            var at = _at + cannons[c];
            for (var i = 0; i < confetti.Count; i++)
            {
                var system = confetti[i];
                system.Transform.Position = at;
                system.Emit(confettiPerColour);
            }
        }
    }

    private static void Burst(ParticleSystem? system, Vector3 at)
    {
        if (system is null)
        {
            return;
        }
        system.Transform.Position = at;
        system.Play(false);
    }

    private void RestoreColours()
    {
        if (_colours is null)
        {
            return;
        }
        for (var i = 0; i < palette.Count && i < _colours.Length; i++)
        {
            palette[i].Color = _colours[i];
        }
    }
}
