namespace OrbLegion.Platform;

/// <summary>
/// Lets the live virtual camera drive the main camera, once a frame in <see cref="FramePhase.Cameras"/>
/// (after every late-frame hook, so it sees where the targets ended up).
/// </summary>
public sealed class CameraDirector : SceneService
{
    private readonly List<VirtualCamera> _virtualCameras = [];
    private Camera? _main;
    private bool _mainStale = true;

    /// <summary>The virtual camera that drives the main camera now, if any.</summary>
    public VirtualCamera? Live
    {
        get
        {
            VirtualCamera? best = null;
            // Latest enabled first, so it wins a tie of priorities.
            for (var i = _virtualCameras.Count - 1; i >= 0; i--)
            {
                var v = _virtualCameras[i];
                if (v.GameObject.IsDestroyPending || v.IsDestroyed)
                {
                    continue;
                }
                if (best is null || v.Priority > best.Priority)
                {
                    best = v;
                }
            }
            return best;
        }
    }

    /// <summary>The scene's main camera (see <see cref="Camera.Main"/>), looked up again only when cameras come or go.</summary>
    public Camera? MainCamera
    {
        get
        {
            // No camera needs no search either: one that comes says so when it is enabled.
            if (_mainStale || (_main is not null && !_main.IsActiveAndEnabled))
            {
                _main = Camera.Main(Scene);
                _mainStale = false;
            }
            return _main;
        }
    }

    internal void Register(VirtualCamera camera)
    {
        _virtualCameras.Remove(camera);
        _virtualCameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => _virtualCameras.Remove(camera);

    internal void CamerasChanged() => _mainStale = true;

    internal void Drive(float delta)
    {
        if (_virtualCameras.Count == 0)
        {
            return;
        }
        var live = Live;
        if (live is null)
        {
            return;
        }
        live.Place(delta);
        var main = MainCamera;
        if (main is null || main.GameObject == live.GameObject)
        {
            return;
        }
        var from = live.Transform;
        main.Transform.SetPositionAndRotation(from.Position, from.Rotation);
        if (live.FieldOfView is { } fov)
        {
            main.FieldOfView = fov;
        }
    }
}
