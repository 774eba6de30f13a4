using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OrbLegion.Platform;

namespace OrbLegion.Benchmarks;

/// <summary>
/// A plain Jitter2 world with the same shapes, poses and motion types as a scene's colliders at
/// one moment, stepped the way the engine steps its own (two substeps, one thread), its kinematic
/// bodies driven to their scene objects' positions by velocity as the engine drives them. What a
/// program on Jitter2 alone would pay for the same bodies.
/// </summary>
internal sealed class RawJitterMirror
{
    private readonly World _world = new() { SubstepCount = PhysicsWorld.Substeps };
    /// <summary>The tag of a body whose shape is a trigger.</summary>
    private static readonly object TriggerTag = new();
    private readonly List<(RigidBody Body, Transform Source)> _moving = [];
    private readonly Vector3[] _targets;

    public RawJitterMirror(Scene scene)
    {
        // A trigger never pushes: a program on Jitter2 alone keeps it out of the contacts too.
        _world.BroadPhaseFilter = new NoTriggers();
        foreach (var collider in scene.FindAll<Collider>())
        {
            Colliders++;
            var body = _world.CreateRigidBody();
            RigidBodyShape shape = collider switch
            {
                SphereCollider s => new SphereShape(s.WorldRadius),
                BoxCollider b => new BoxShape(ToJ(b.WorldHalfExtents * 2f)),
                _ => throw new InvalidOperationException(),
            };
            body.AddShape(shape);
            if (collider.IsTrigger)
            {
                body.Tag = TriggerTag;
            }
            body.Position = ToJ(collider.Transform.Position);
            var r = collider.Transform.Rotation;
            body.Orientation = new JQuaternion(r.X, r.Y, r.Z, r.W);
            if (collider.AttachedRigidbody is { } rb)
            {
                body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
                _moving.Add((body, collider.Transform));
            }
            else
            {
                body.MotionType = MotionType.Static;
            }
            if (collider.IsTrigger)
            {
                Triggers++;
            }
            else if (collider.AttachedRigidbody is null)
            {
                StaticSolids++;
            }
        }
        _targets = new Vector3[_moving.Count];
        for (var i = 0; i < _moving.Count; i++)
        {
            _targets[i] = _moving[i].Source.Position;
        }
    }

    public int StaticSolids { get; }
    public int Triggers { get; }

    public int Colliders { get; }

    /// <summary>Where the scene's objects are now; one destroyed since keeps its last place.</summary>
    public void ReadTargets()
    {
        for (var i = 0; i < _moving.Count; i++)
        {
            var source = _moving[i].Source;
            if (!source.GameObject.IsDestroyed)
            {
                _targets[i] = source.Position;
            }
        }
    }

    public void Step()
    {
        const float dt = Clock.FixedStep;
        for (var i = 0; i < _moving.Count; i++)
        {
            var body = _moving[i].Body;
            if (body.MotionType != MotionType.Kinematic)
            {
                continue;
            }
            var p = body.Position;
            var d = _targets[i] - new Vector3(p.X, p.Y, p.Z);
            body.Velocity = ToJ(d / dt);
        }
        _world.Step(dt, multiThread: false);
    }

    private static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    private sealed class NoTriggers : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || (a.RigidBody.Tag != TriggerTag && b.RigidBody.Tag != TriggerTag);
    }
}
