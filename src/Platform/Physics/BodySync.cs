using System.Globalization;
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace OrbLegion.Platform;

/// <summary>
/// Moves state between the scene and Jitter2: moved transforms and changed settings in before the
/// step (kinematic bodies driven to their transforms, static and moved ones placed), dynamic poses
/// and velocities out after it. Builds each body's Jitter2 body, and leaves out a body whose input
/// is not valid until it changes. Owns each body's <see cref="BodySyncState"/>.
/// </summary>
internal sealed class BodySync
{
    /// <summary>A kinematic body that jumps further than this in one step is placed, not swept there.</summary>
    internal const float TeleportDistance = 2f;

    private const float AngularDamping = 0.02f;

    /// <summary>
    /// Jitter2 lets solids sink by its allowed penetration before it pushes them apart; every solid
    /// shape is grown by half of it so that resting bodies touch where their colliders say.
    /// </summary>
    internal static readonly float Skin = ContactData.Contact.AllowedPenetration * 0.5f;

    private readonly Scene _scene;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies;
    private readonly OverlapResolver _overlaps;
    private readonly List<Arbiter> _droppedContacts = [];

    public BodySync(Scene scene, World world, List<PhysicsBody> bodies, OverlapResolver overlaps)
    {
        _scene = scene;
        _world = world;
        _bodies = bodies;
        _overlaps = overlaps;
    }

    /// <summary>Dynamic bodies in Jitter2 after the last push, held ones aside.</summary>
    public int DynamicCount { get; private set; }

    public void PushAll(float dt)
    {
        var bodies = _bodies;
        var dynamic = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            try
            {
                var b = bodies[i];
                Push(b, dt);
                if (b.Jitter is not null && b.Rigidbody is { IsKinematic: false } && !b.Overlap.Held)
                {
                    dynamic++;
                }
            }
            catch (Exception e)
            {
                // Whatever Jitter2 refused, it refused for this body alone: the others step on.
                Refused(bodies[i], e);
            }
        }
        DynamicCount = dynamic;
    }

    /// <summary>Takes out whatever Jitter2 holds of a body it refused, and leaves the body out until it changes.</summary>
    public void Refused(PhysicsBody b, Exception e)
    {
        b.Sync.ShapesDirty = false;
        b.Sync.SyncedVersion = b.Object.Transform.Version;
        if (b.Rigidbody is { } rb)
        {
            rb.StoreVelocity(Vector3.Zero);
        }
        LeaveOut(b, $"a shape that Jitter2 refused ({e.GetType().Name})");
    }

    private void Push(PhysicsBody b, float dt)
    {
        var t = b.Object.Transform;
        var rb = b.Rigidbody;
        if (b.Sync.ShapesDirty || (b.Jitter is null && (t.Version != b.Sync.SyncedVersion || (rb is not null && (rb.Changes != BodyChanges.None || rb.PendingForces.Count > 0)))))
        {
            Rebuild(b, dt);
            if (b.Jitter is null)
            {
                return;
            }
        }
        else if (b.Jitter is null)
        {
            return;
        }
        var j = b.Jitter;
        if (rb is not null && rb.Changes != BodyChanges.None && !ApplySettings(b, rb, j, dt))
        {
            return;
        }
        if (b.Sync.ContactsStale)
        {
            b.Sync.ContactsStale = false;
            DropContacts(j);
        }
        // After the settings, so that the inertia comes from a mass already checked. A body joining
        // or held gets its shapes from the overlap resolver.
        if (b.Sync.ShapesLeftOut)
        {
            if (AnySolid(b) && !b.Overlap.Joining && !b.Overlap.Held)
            {
                AddLeftOutShapes(b, j);
            }
        }
        else if (b.Colliders.Count > 0 && !AnySolid(b))
        {
            // All its colliders turned trigger (their contacts went above). The inertia stays, and
            // is worked out anew when the shapes come back.
            TakeShapesOut(b, j);
        }
        if (t.Version != b.Sync.SyncedVersion)
        {
            var position = t.Position;
            var rotation = t.Rotation;
            if (!ColliderGeometry.IsFinite(position) || !ColliderGeometry.IsFinite(rotation))
            {
                b.Sync.SyncedVersion = t.Version;
                LeaveOut(b, "a position or rotation that is not a number");
                return;
            }
            if (t.LossyScale != b.Sync.BuiltScale)
            {
                Rebuild(b, dt);
                if (b.Jitter is null)
                {
                    return;
                }
                j = b.Jitter;
            }
            else if (rb is null || !rb.IsKinematic)
            {
                // Static bodies and dynamic ones that code has moved are placed where their transform says.
                if (position != b.Sync.TargetPosition)
                {
                    j.Position = JitterMath.ToJitter(position);
                }
                if (rotation != b.Sync.TargetRotation)
                {
                    j.Orientation = JitterMath.ToJitter(rotation);
                }
                if (rb is not null && !j.IsActive)
                {
                    j.SetActivationState(true);
                }
            }
            var turned = rotation != b.Sync.TargetRotation;
            b.Sync.TargetPosition = position;
            b.Sync.TargetRotation = rotation;
            b.Sync.SyncedVersion = t.Version;
            var scale = b.Sync.BuiltScale;
            foreach (var c in b.Colliders)
            {
                c.RefreshGeometry(position, rotation, scale, t.Version);
            }
            if (rb is { IsKinematic: true })
            {
                b.Sync.Turning |= turned;
                DriveKinematic(b, j, dt);
            }
        }
        else if (b.Sync.KinematicMoving)
        {
            DriveKinematic(b, j, dt);
        }
        if (rb is not null && !rb.IsKinematic)
        {
            PushDynamic(b, rb, j, dt);
        }
        else
        {
            rb?.PendingForces.Clear();
        }
    }

    /// <summary>
    /// Moves a kinematic body to its transform by a velocity over the step rather than by placing
    /// it: Jitter2 then pushes dynamic bodies in its way the way it is really moving, and moving
    /// hundreds of bodies costs less than re-inserting each one in the broad phase.
    /// </summary>
    private static void DriveKinematic(PhysicsBody b, RigidBody j, float dt)
    {
        var moving = false;
        var current = JitterMath.ToNumerics(j.Position);
        var d = b.Sync.TargetPosition - current;
        var d2 = d.LengthSquared();
        if (d2 > TeleportDistance * TeleportDistance)
        {
            j.Position = JitterMath.ToJitter(b.Sync.TargetPosition);
            SetVelocity(j, Vector3.Zero);
        }
        else if (d2 > 1e-8f)
        {
            SetVelocity(j, d / dt);
            moving = true;
        }
        else
        {
            SetVelocity(j, Vector3.Zero);
        }

        if (!b.Sync.Turning)
        {
            b.Sync.KinematicMoving = moving;
            WakeIfMoving(j, moving);
            return;
        }
        var turning = false;
        var q = JitterMath.ToNumerics(j.Orientation);
        var delta = b.Sync.TargetRotation * Quaternion.Conjugate(q);
        if (delta.W < 0f)
        {
            delta = -delta;
        }
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        var sinHalf = axis.Length();
        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        if (angle > 1f)
        {
            j.Orientation = JitterMath.ToJitter(b.Sync.TargetRotation);
            SetAngularVelocity(j, Vector3.Zero);
        }
        else if (angle > 1e-4f)
        {
            SetAngularVelocity(j, axis / sinHalf * (angle / dt));
            turning = true;
        }
        else
        {
            SetAngularVelocity(j, Vector3.Zero);
        }
        b.Sync.Turning = turning;
        b.Sync.KinematicMoving = moving || turning;
        WakeIfMoving(j, b.Sync.KinematicMoving);
    }

    private static void WakeIfMoving(RigidBody j, bool moving)
    {
        if (moving && !j.IsActive)
        {
            j.SetActivationState(true);
        }
    }

    private static void SetVelocity(RigidBody j, Vector3 v)
    {
        var jv = JitterMath.ToJitter(v);
        if (!j.Velocity.Equals(jv))
        {
            j.Velocity = jv;
        }
    }

    private static void SetAngularVelocity(RigidBody j, Vector3 v)
    {
        var jv = JitterMath.ToJitter(v);
        if (!j.AngularVelocity.Equals(jv))
        {
            j.AngularVelocity = jv;
        }
    }

    /// <summary>Code's velocity and forces reach a dynamic body; swept contacts go on only while it is fast.</summary>
    private void PushDynamic(PhysicsBody b, Rigidbody rb, RigidBody j, float dt)
    {
        var forces = rb.PendingForces;
        if (forces.Count > 0)
        {
            var dv = Vector3.Zero;
            foreach (var (force, mode) in forces)
            {
                if (!ColliderGeometry.IsFinite(force))
                {
                    if (!b.Sync.WarnedBadForce)
                    {
                        b.Sync.WarnedBadForce = true;
                        _scene.Log.Warning($"Physics: '{b.Object.Name}' was given a force that is not a number; such forces are ignored.");
                    }
                    continue;
                }
                dv += mode switch
                {
                    ForceMode.Force => force * (dt / rb.Mass),
                    ForceMode.Impulse => force / rb.Mass,
                    _ => force,
                };
            }
            forces.Clear();
            if (dv != Vector3.Zero && b.Overlap.Held)
            {
                // It gets the velocity back when it is let go.
                rb.StoreVelocity(rb.Velocity + dv);
            }
            else if (dv != Vector3.Zero)
            {
                j.Velocity = JitterMath.ToJitter(JitterMath.ToNumerics(j.Velocity) + dv);
                j.SetActivationState(true);
            }
        }
        // A body that moves more than half its smallest extent in a step could pass through a thin floor.
        var fast = b.Sync.MinExtent > 0f && j.Velocity.Length() * dt > b.Sync.MinExtent * 0.5f;
        if (j.EnableCcd != fast)
        {
            j.EnableCcd = fast;
            if (!fast)
            {
                // A swept contact keeps its separation margin while it lasts; start resting contacts afresh.
                j.ClearContactCache();
            }
        }
    }

    /// <summary>Applies changed rigid body settings; false when they are not valid and the body was left out.</summary>
    private bool ApplySettings(PhysicsBody b, Rigidbody rb, RigidBody j, float dt)
    {
        var changes = rb.Changes;
        if (CheckRigidbody(rb) is { } reason)
        {
            LeaveOut(b, reason);
            return false;
        }
        if ((changes & BodyChanges.Mode) != 0)
        {
            var kinematic = rb.IsKinematic;
            if (kinematic && b.Overlap.Held)
            {
                OverlapResolver.Join(b);
            }
            j.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (kinematic)
            {
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
                j.EnableCcd = false;
                // It starts from where it is; the transform is its target from now on.
                b.Sync.SyncedVersion = int.MinValue;
            }
            else
            {
                changes |= BodyChanges.Velocity;
                b.Sync.KinematicMoving = false;
                // Jitter2 wakes a body one step after a change; code expects it to move in this one.
                j.SetActivationState(true);
                // Let go from slots packed tighter than they fit, it may have to be eased out first.
                _overlaps.MarkJoining(b);
            }
        }
        if ((changes & BodyChanges.Mass) != 0)
        {
            j.SetMassInertia(rb.Mass);
        }
        if ((changes & (BodyChanges.Rotation | BodyChanges.Mode)) != 0)
        {
            SetAllowedMotion(rb, j);
        }
        if ((changes & BodyChanges.Drag) != 0)
        {
            j.Damping = (DampingPerStep(rb.Drag, dt), AngularDamping);
        }
        if ((changes & BodyChanges.Gravity) != 0)
        {
            j.AffectedByGravity = rb.UseGravity;
        }
        if ((changes & BodyChanges.Velocity) != 0 && !rb.IsKinematic)
        {
            j.Velocity = JitterMath.ToJitter(rb.Velocity);
            j.SetActivationState(true);
        }
        if (b.Overlap.Held)
        {
            OverlapResolver.Freeze(j);
        }
        rb.Changes = BodyChanges.None;
        return true;
    }

    /// <summary>
    /// A frozen rotation holds only while the body is simulated: a kinematic body is turned by its
    /// transform through an angular velocity, which the restriction would take away.
    /// </summary>
    private static void SetAllowedMotion(Rigidbody rb, RigidBody j)
    {
        var allowed = rb.FreezeRotation && !rb.IsKinematic ? MotionAxes.Linear : MotionAxes.All;
        if (j.AllowedMotion != allowed)
        {
            j.AllowedMotion = allowed;
        }
    }

    /// <summary>Jitter2 damps per step by a factor; drag per second d is the factor 1 - e^(-d dt).</summary>
    internal static float DampingPerStep(float drag, float dt) => Math.Clamp(1f - MathF.Exp(-drag * dt), 0f, 1f);

    private static string? CheckRigidbody(Rigidbody rb)
    {
        if (!float.IsFinite(rb.Mass) || rb.Mass <= 0f)
        {
            return string.Create(CultureInfo.InvariantCulture, $"a rigid body of mass {rb.Mass}");
        }
        if (!float.IsFinite(rb.Drag) || rb.Drag < 0f)
        {
            return string.Create(CultureInfo.InvariantCulture, $"a rigid body of drag {rb.Drag}");
        }
        return ColliderGeometry.IsFinite(rb.Velocity) ? null : "a velocity that is not a number";
    }

    /// <summary>Builds the object's Jitter2 body afresh from its colliders and rigid body, or leaves it out when they are not valid.</summary>
    private void Rebuild(PhysicsBody b, float dt)
    {
        RemoveJitter(b);
        b.Sync.ShapesDirty = false;
        var t = b.Object.Transform;
        var rb = b.Rigidbody;
        b.Sync.SyncedVersion = t.Version;
        var position = t.Position;
        var rotation = t.Rotation;
        var scale = t.LossyScale;
        string? reason = null;
        if (!ColliderGeometry.IsFinite(position) || !ColliderGeometry.IsFinite(rotation))
        {
            reason = "a position or rotation that is not a number";
        }
        for (var i = 0; reason is null && i < b.Colliders.Count; i++)
        {
            reason = b.Colliders[i].CheckSize(scale);
        }
        if (reason is null && rb is not null)
        {
            reason = CheckRigidbody(rb);
        }
        if (reason is not null)
        {
            LeaveOut(b, reason);
            return;
        }
        b.Sync.LeftOutFor = null;

        var j = _world.CreateRigidBody();
        // Held from the start, so that a shape Jitter2 refuses below leaves no body of its own behind.
        b.Jitter = j;
        j.Tag = b;
        var minExtent = float.MaxValue;
        var solid = AnySolid(b);
        // A dynamic body's shapes wait for the overlap resolver, which first looks for deep overlaps.
        b.Sync.ShapesLeftOut = b.Colliders.Count > 0 && (!solid || rb is { IsKinematic: false });
        foreach (var c in b.Colliders)
        {
            if (!b.Sync.ShapesLeftOut)
            {
                j.AddShape(c.CreateShape(scale, Skin), MassInertiaUpdateMode.Preserve);
            }
            c.ComputeGeometry(position, rotation, scale, out var g);
            minExtent = MathF.Min(minExtent, g.IsBox ? 2f * MathF.Min(g.HalfExtents.X, MathF.Min(g.HalfExtents.Y, g.HalfExtents.Z)) : 2f * g.Radius);
        }
        b.Sync.MinExtent = b.Colliders.Count > 0 ? minExtent : 0f;
        j.Position = JitterMath.ToJitter(position);
        j.Orientation = JitterMath.ToJitter(rotation);
        b.Sync.BuiltScale = scale;
        b.Sync.TargetPosition = position;
        b.Sync.TargetRotation = rotation;
        b.Sync.KinematicMoving = false;
        b.Sync.Turning = false;
        if (rb is null)
        {
            j.MotionType = MotionType.Static;
        }
        else
        {
            j.SetMassInertia(rb.Mass);
            j.Damping = (DampingPerStep(rb.Drag, dt), AngularDamping);
            j.AffectedByGravity = rb.UseGravity;
            j.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            SetAllowedMotion(rb, j);
            if (!rb.IsKinematic)
            {
                j.Velocity = JitterMath.ToJitter(rb.Velocity);
                if (solid)
                {
                    _overlaps.MarkJoining(b);
                }
            }
            rb.Changes = BodyChanges.None;
        }
    }

    internal static bool AnySolid(PhysicsBody b)
    {
        foreach (var c in b.Colliders)
        {
            if (!c.IsTrigger)
            {
                return true;
            }
        }
        return false;
    }

    private void DropContacts(RigidBody j)
    {
        if (j.Contacts.Count == 0)
        {
            return;
        }
        _droppedContacts.AddRange(j.Contacts);
        foreach (var arbiter in _droppedContacts)
        {
            _world.Remove(arbiter);
        }
        _droppedContacts.Clear();
        // What held it up may be gone: a body asleep on the floor would stay there.
        j.SetActivationState(true);
    }

    /// <summary>A body of triggers turned solid, or a held one is let in: the body takes its shapes, and its inertia from them, as if built so.</summary>
    internal static void AddLeftOutShapes(PhysicsBody b, RigidBody j)
    {
        foreach (var c in b.Colliders)
        {
            j.AddShape(c.CreateShape(b.Sync.BuiltScale, Skin), MassInertiaUpdateMode.Preserve);
        }
        if (b.Rigidbody is { } rb)
        {
            j.SetMassInertia(rb.Mass);
        }
        b.Sync.ShapesLeftOut = false;
    }

    /// <summary>Takes the body's shapes out of Jitter2, keeping its inertia for when they come back.</summary>
    internal static void TakeShapesOut(PhysicsBody b, RigidBody j)
    {
        j.ClearShapes(MassInertiaUpdateMode.Preserve);
        b.Sync.ShapesLeftOut = true;
    }

    /// <summary>Dynamic bodies write their pose and velocity back to the scene.</summary>
    public void PullAll()
    {
        var bodies = _bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.Jitter is not { } j || b.Rigidbody is not { IsKinematic: false } rb)
            {
                continue;
            }
            var position = JitterMath.ToNumerics(j.Position);
            var rotation = JitterMath.ToNumerics(j.Orientation);
            var velocity = JitterMath.ToNumerics(j.Velocity);
            if (!ColliderGeometry.IsFinite(position) || !ColliderGeometry.IsFinite(rotation) || !ColliderGeometry.IsFinite(velocity))
            {
                // Keep the last good pose; the body comes back at rest there.
                rb.StoreVelocity(Vector3.Zero);
                LeaveOut(b, "a simulated motion that is not a number");
                b.Sync.ShapesDirty = true;
                continue;
            }
            if (!b.Overlap.Held)
            {
                rb.StoreVelocity(velocity);
            }
            if (position == b.Sync.TargetPosition && rotation == b.Sync.TargetRotation)
            {
                continue;
            }
            var t = b.Object.Transform;
            t.SetPositionAndRotation(position, rotation);
            b.Sync.TargetPosition = position;
            b.Sync.TargetRotation = rotation;
            b.Sync.SyncedVersion = t.Version;
            foreach (var c in b.Colliders)
            {
                c.RefreshGeometry(position, rotation, b.Sync.BuiltScale, t.Version);
            }
        }
    }

    /// <summary>Takes the body's Jitter2 body out of the simulation; it is built anew when it comes back.</summary>
    public void RemoveJitter(PhysicsBody body)
    {
        if (body.Jitter is { } j)
        {
            _world.Remove(j);
            body.Jitter = null;
        }
        body.Sync.KinematicMoving = false;
        body.Sync.Turning = false;
        OverlapResolver.Forget(body);
    }

    /// <summary>Warns once per bad input of an object, and leaves the body out of the simulation.</summary>
    private void LeaveOut(PhysicsBody body, string reason)
    {
        RemoveJitter(body);
        if (body.Rigidbody is { } rb)
        {
            rb.PendingForces.Clear();
            rb.Changes = BodyChanges.None;
        }
        if (body.Sync.LeftOutFor == reason)
        {
            return;
        }
        body.Sync.LeftOutFor = reason;
        _scene.Log.Warning($"Physics: '{body.Object.Name}' has {reason}; it is left out of the physics until that is fixed.");
    }
}
