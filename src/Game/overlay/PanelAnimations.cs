using System.Numerics;
using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;

namespace OrbLegion.Game.Overlay;

/// <summary>The overlay's animator states: the settings panel opening and shutting, and the small loops that keep the screens lively.</summary>
public static class PanelAnimations
{
    /// <summary>How far above its open place the shut settings panel sits, towards the gear.</summary>
    public const float SettingsTravel = 60f;

    public const float SettingsShutScale = 0.6f;

    /// <summary>
    /// "Open" grows the panel in from small and transparent with a little overshoot; "Close" shrinks
    /// and fades it back towards the gear. Shut, its rectangle is fully transparent and takes no clicks.
    /// </summary>
    public static Animator AddSettingsStates(RectTransform panel, float openY)
    {
        var shutY = openY + SettingsTravel;
        var animator = panel.GameObject.AddComponent<Animator>();
        animator.AddState(SettingsPanel.OpenState, new AnimationClip(SettingsPanel.OpenState)
            .Add("", UiProperty.Alpha, KeyBlend.Linear, (0f, 0f), (0.15f, 1f))
            .Add("", UiProperty.Scale, (0f, SettingsShutScale), (0.2f, 1.06f), (0.3f, 1f))
            .Add("", UiProperty.PositionY, (0f, shutY), (0.3f, openY)));
        animator.AddState(SettingsPanel.CloseState, new AnimationClip(SettingsPanel.CloseState)
            .Add("", UiProperty.Alpha, KeyBlend.Linear, (0.05f, 1f), (0.22f, 0f))
            .Add("", UiProperty.Scale, (0f, 1f), (0.22f, SettingsShutScale))
            .Add("", UiProperty.PositionY, (0f, openY), (0.22f, shutY)));
        // The look at load: shut.
        panel.Alpha = 0f;
        panel.Transform.LocalScale = new Vector3(SettingsShutScale, SettingsShutScale, 1f);
        panel.AnchoredPosition = panel.AnchoredPosition with { Y = shutY };
        return animator;
    }

    /// <summary>A gentle breathing of the rectangle's scale, for a call to action.</summary>
    public static Animator AddPulse(RectTransform rect, float amount = 0.06f, float seconds = 1.2f)
    {
        var animator = rect.GameObject.AddComponent(new Animator { DefaultState = "Pulse" });
        animator.AddState("Pulse", new AnimationClip("Pulse") { Loop = true }
            .Add("", UiProperty.Scale, (0f, 1f), (seconds / 2f, 1f + amount), (seconds, 1f)));
        return animator;
    }

    /// <summary>A ring that grows and fades out over and over, where the finger should go.</summary>
    public static Animator AddRipple(RectTransform rect)
    {
        var animator = rect.GameObject.AddComponent(new Animator { DefaultState = "Ripple" });
        animator.AddState("Ripple", new AnimationClip("Ripple") { Loop = true }
            .Add("", UiProperty.Scale, KeyBlend.Linear, (0f, 0.5f), (1.1f, 1.25f), (1.4f, 1.25f))
            .Add("", UiProperty.Alpha, KeyBlend.Linear, (0f, 0.9f), (1.1f, 0f), (1.4f, 0f)));
        return animator;
    }

    /// <summary>Pops the named children in one after the other, each from nothing to a little over its size and back.</summary>
    public static Animator AddPopIn(RectTransform rect, IReadOnlyList<string> children, float stagger = 0.12f)
    {
        var clip = new AnimationClip("PopIn");
        for (var i = 0; i < children.Count; i++)
        {
            var start = 0.1f + (i * stagger);
            clip.Add(children[i], UiProperty.Scale, (0f, 0f), (start, 0f), (start + 0.22f, 1.2f), (start + 0.34f, 1f));
        }
        var animator = rect.GameObject.AddComponent(new Animator { DefaultState = "PopIn" });
        animator.AddState("PopIn", clip);
        return animator;
    }

    /// <summary>The claim effect: the coins burst out of the middle to their places and turn there until they fly.</summary>
    public static Animator AddClaimBurst(RectTransform claim, IReadOnlyList<(string Name, Vector2 Place)> coins)
    {
        var burst = new AnimationClip("Burst");
        for (var i = 0; i < coins.Count; i++)
        {
            var (name, place) = coins[i];
            var start = i * 0.04f;
            burst.Add(name, UiProperty.Scale, (0f, 0f), (start, 0f), (start + 0.25f, 1.2f), (start + 0.35f, 1f))
                .Add(name, UiProperty.PositionX, (0f, 0f), (start, 0f), (start + 0.35f, place.X))
                .Add(name, UiProperty.PositionY, (0f, 0f), (start, 0f), (start + 0.35f, place.Y));
        }
        var animator = claim.GameObject.AddComponent(new Animator { DefaultState = "Burst" });
        animator.AddState("Burst", burst);
        return animator;
    }
}
