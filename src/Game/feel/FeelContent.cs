using OrbLegion.Platform;

namespace OrbLegion.Game.Feel;

/// <summary>
/// Builds the run's end effects with every value they take: the splash and the spray, a confetti
/// system per ball colour, and the fail's flash and red edge on a canvas of their own, drawn under
/// the overlay so the fail card covers them.
/// </summary>
public static class FeelContent
{
    public const string CanvasName = "Feel Overlay";

    public static readonly Color SplashWhite = new(0.88f, 0.96f, 1f);
    public static readonly Color SplashBlue = Color.FromBytes(90, 180, 255);
    public static readonly Color FailRed = Color.FromBytes(255, 40, 60);

    private static readonly Lazy<Sprite> _vignette = new(PaintVignette);

    /// <summary>Clear in the middle, red towards the edges: painted once, shared by every load.</summary>
    public static Sprite Vignette => _vignette.Value;

    public static RunEndEffects BuildEffects(GameObject owner, List<Material> palette)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var scene = owner.Scene;
        var root = scene.CreateObject("Run End Effects", owner.Transform);
        var splash = Particles(root, "Splash", SplashWhite, count: 90, lifetime: 1.6f, speed: 10f, size: 0.5f, gravity: 1f);
        var spray = Particles(root, "Spray", SplashBlue, count: 60, lifetime: 1.3f, speed: 7f, size: 0.38f, gravity: 1f);
        var confetti = new List<ParticleSystem>();
        // An army without colours has warned already; its confetti takes the splash's.
        var colours = palette.Count > 0 ? palette.Select(m => m.Color).ToArray() : [SplashWhite, SplashBlue];
        for (var i = 0; i < colours.Length; i++)
        {
            // Confetti hangs in the air: light, slow to fall, long to live.
            confetti.Add(Particles(root, "Confetti " + i, colours[i], count: 14, lifetime: 2.8f, speed: 13f, size: 0.45f, gravity: 0.4f));
        }

        var canvas = UiBuilder.CreateCanvas(scene, CanvasName, sortOrder: -1);
        var flash = UiBuilder.CreateStretched(canvas.Transform, "Fail Flash");
        UiBuilder.AddImage(flash, FailRed).RaycastTarget = false;
        var vignette = UiBuilder.CreateStretched(canvas.Transform, "Fail Vignette");
        UiBuilder.AddImage(vignette, FailRed, Vignette).RaycastTarget = false;

        return root.AddComponent(new RunEndEffects
        {
            splash = splash,
            spray = spray,
            confetti = confetti,
            flash = flash,
            vignette = vignette,
            palette = palette,
        });
    }

    private static ParticleSystem Particles(GameObject parent, string name, Color colour, int count, float lifetime, float speed, float size, float gravity) =>
        parent.Scene.CreateObject(name, parent.Transform).AddComponent(new ParticleSystem
        {
            StartColor = colour,
            BurstCount = count,
            Lifetime = lifetime,
            Speed = speed,
            StartSize = size,
            GravityModifier = gravity,
        });

    // Small: it is stretched over the screen, and a soft edge loses nothing by it.
    private static Sprite PaintVignette()
    {
        const int w = 108;
        const int h = 192;
        return SpriteFactory.Paint("Vignette", w, h, p =>
        {
            var x = (p.X / w * 2f) - 1f;
            var y = (p.Y / h * 2f) - 1f;
            // Rounder than the screen, so the corners are the reddest.
            var d = MathF.Sqrt((x * x * 0.9f) + (y * y * 0.75f));
            var a = Math.Clamp((d - 0.6f) / 0.45f, 0f, 1f);
            return Color.White with { A = a * a * 0.85f };
        });
    }
}
