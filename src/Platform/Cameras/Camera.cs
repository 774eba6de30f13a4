namespace OrbLegion.Platform;

/// <summary>
/// A view into the scene, drawn from its transform looking along +Z. The main camera is the first
/// active one tagged "MainCamera", else the first active camera.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color Background { get; set; } = new(0.55f, 0.78f, 0.96f);

    /// <summary>The sky's gradient and fog; null: the renderer blends them from <see cref="Background"/>.</summary>
    public SkyLook? Sky { get; set; }

    /// <summary>The scene's main camera, found by a search of the scene.</summary>
    public static Camera? Main(Scene scene)
    {
        Camera? first = null;
        foreach (var camera in scene.FindAll<Camera>())
        {
            if (!camera.Enabled)
            {
                continue;
            }
            if (camera.Tag == MainTag)
            {
                return camera;
            }
            first ??= camera;
        }
        return first;
    }

    // The director caches the main camera; it looks again whenever a camera comes or goes.
    protected override void OnEnabled() => Scene.GetService<CameraDirector>().CamerasChanged();

    protected override void OnDisabled() => Scene.FindService<CameraDirector>()?.CamerasChanged();
}
