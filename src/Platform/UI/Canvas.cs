using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// The root of a screen overlay: a 1080 x 1920 reference rectangle, scaled uniformly to fit the
/// frame and centred in it. Canvases with a higher <see cref="SortOrder"/> draw on top and are hit first.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    public static Vector2 ReferenceSize => new(ReferenceWidth, ReferenceHeight);

    public int SortOrder { get; set; }

    /// <summary>Frame pixels per reference unit, as of the last layout.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    internal int Registration { get; set; }

    public RectTransform Rect => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Frame pixels per reference unit for a frame of this size: the largest uniform scale that fits.</summary>
    public static float ScaleFor(int frameWidth, int frameHeight) =>
        Math.Max(0f, Math.Min(frameWidth / ReferenceWidth, frameHeight / ReferenceHeight));

    /// <summary>Places the canvas at the centre of the frame with the scale that fits it.</summary>
    internal void Fit(Screen screen)
    {
        var scale = ScaleFor(screen.Width, screen.Height);
        ScaleFactor = scale;
        var t = Transform;
        var centre = new Vector3(screen.Width / 2f, screen.Height / 2f, 0f);
        if (t.Position != centre)
        {
            t.Position = centre;
        }
        if (t.Rotation != Quaternion.Identity)
        {
            t.Rotation = Quaternion.Identity;
        }
        var parentScale = t.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Div(scale, parentScale.X), Div(scale, parentScale.Y), 1f);
        if (t.LocalScale != local)
        {
            t.LocalScale = local;
        }
    }

    protected override void OnCreated() => _ = Rect;

    protected override void OnEnabled() => Scene.GetService<UiSystem>().AddCanvas(this);

    protected override void OnDisabled() => Scene.FindService<UiSystem>()?.RemoveCanvas(this);

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
