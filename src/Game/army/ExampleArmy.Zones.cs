using System.Numerics;
using OrbLegion.Game;
using OrbLegion.Platform;

// Zone sensing: what lies under the army is told by physics layers, probed once a step, and the
// two physics modes of the army's body.
public partial class ExampleArmy
{
    // Reused by every probe, so a step allocates nothing.
    private readonly List<Collider> _probe = [];
    private VirtualCamera? _virtualCamera;

    /// <summary>The zone probe: reacts to every collider under the ball of balls by its layer.</summary>
    public void CheckSphere()
    {
        var p = Transform.Position;
        var r = Radius;
        Physics.OverlapSphere(p - (Vector3.UnitY * r), r * 1.25f, collideLayers, _probe);
        for (var i = 0; i < _probe.Count; i++)
        {
            var found = _probe[i];
            // Each test reads the layer again: a join changes it, and then the later tests do not match.
            if (found.GameObject.Layer == GameLayers.Ground)
            {
                var q = found.ClosestPoint(Transform.Position);
                Transform.Position = new Vector3(p.X, q.Y + Radius, p.Z);
                Log.Message("FOUND GROUND!");
            }
            if (found.GameObject.Layer == GameLayers.LooseBall && !_spawnedUnitsCollapsed.Contains(found.GameObject))
            {
                AddNewSphere(found.GameObject);
            }
            if (found.GameObject.Layer == GameLayers.LevelEnd)
            {
                Log.Message("LEVEL END");
                if (FindVirtualCamera()?.GetAim<FollowRotationAim>() is { } aim)
                {
                    aim.Damping = 1f;
                }
                Collapsed = true;
                var reached = !levelEnd;
                levelEnd = true;
                if (reached)
                {
                    LevelEndReached?.Invoke();
                }
                EnablePhysics();
            }
            if (found.GameObject.Layer == GameLayers.Water)
            {
                Log.Message("Water");
                Collapsed = false;
                var reached = !levelEnd;
                levelEnd = true;
                if (reached)
                {
                    LevelEndReached?.Invoke();
                }
                DisablePhysics();
                OpenFloatPlayer();
            }
            if (found.GameObject.Layer == GameLayers.RailStart)
            {
                Log.Message("RailStart");
                if (cleanPlayer.Alive())
                {
                    cleanPlayer.speed = 12.5f;
                }
                EnablePhysics();
            }
            if (found.GameObject.Layer == GameLayers.RailEnd)
            {
                Log.Message("RailEnd");
                if (cleanPlayer.Alive())
                {
                    cleanPlayer.speed = 20f;
                }
                DisablePhysics();
            }
        }
    }

    /// <summary>True, with the collider in <see cref="hit"/>, when ground overlaps the ball of balls itself.</summary>
    public bool CheckGround()
    {
        Physics.OverlapSphere(Transform.Position, Radius, collideLayers, _probe);
        foreach (var found in _probe)
        {
            if (found.GameObject.Layer == GameLayers.Ground)
            {
                hit = found;
                return true;
            }
        }
        return false;
    }

    /// <summary>Physical: gravity and collisions act on the army's body.</summary>
    public void EnablePhysics()
    {
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
        }
        if (colliderSphere.Alive())
        {
            colliderSphere.IsTrigger = false;
        }
    }

    /// <summary>Kinematic: moved only by code, passing through everything and reporting contacts.</summary>
    public void DisablePhysics()
    {
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }
        if (colliderSphere.Alive())
        {
            colliderSphere.IsTrigger = true;
        }
    }

    protected override void OnDebugDraw(DebugDraw draw)
    {
        var p = Transform.Position;
        draw.DrawWireSphere(new Vector3(p.X, p.Y - Radius, p.Z), Radius, Color.Red);
    }

    private PhysicsWorld Physics => Scene.GetService<PhysicsWorld>();

    /// <summary>The scene's virtual camera, kept once found: the level end asks for it every step it lasts.</summary>
    private VirtualCamera? FindVirtualCamera()
    {
        if (!_virtualCamera.Alive() || _virtualCamera.GameObject.IsDestroyPending || !_virtualCamera.GameObject.ActiveInHierarchy)
        {
            _virtualCamera = FindFirst<VirtualCamera>();
        }
        return _virtualCamera;
    }
}
