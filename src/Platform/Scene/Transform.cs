using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>Which axes a translation or rotation is given in.</summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale of an object relative to its parent. The world is left-handed:
/// +Y up, +Z forward, +X right; a yaw of +90 degrees turns +Z into +X. Euler angles are degrees,
/// applied Z, then X, then Y.
/// </summary>
public sealed class Transform
{
    // Made with the first child: most objects (a slot, a ball's effect) never have one.
    private List<Transform>? _children;
    private static readonly List<Transform> NoChildren = [];

    // Children destroyed and not yet taken out of the list: a holder emptied in one frame drops
    // them all in one pass when its children are next read, not one search and shift each.
    private int _goneChildren;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // When this transform's local values or its parent last changed, from its scene's count of
    // such changes; the newest stamp up the chain is the world pose's version. A move marks the
    // transform alone: its children find out when they are next read, so an army's holder moved
    // three times a step does not walk its hundreds of balls three times.
    private long _stamp;

    // World pose, rebuilt lazily from the parent chain when a stamp up the chain is newer than the
    // one it was built at. The matrix waits until it is asked for: most moves in a step read only
    // positions, and a holder's slots or a ball's effects never need one until they are drawn.
    private long _worldAt = -1;
    private bool _matrixDirty = true;
    private Vector3 _position;
    private Quaternion _rotation = Quaternion.Identity;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => LiveChildren.Count;
    public IReadOnlyList<Transform> Children => LiveChildren;

    /// <summary>Changes with every change of this transform's world pose (own or inherited), for caches such as physics sync.</summary>
    public int Version => unchecked((int)ChainStamp);

    // The newest stamp on the way to the root. Stamps only grow, and a reparented transform takes a
    // new one, so the newest changes whenever anything up the chain does.
    private long ChainStamp
    {
        get
        {
            var stamp = _stamp;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                if (p._stamp > stamp)
                {
                    stamp = p._stamp;
                }
            }
            return stamp;
        }
    }

    public Transform GetChild(int index) => LiveChildren[index];

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    private List<Transform> LiveChildren
    {
        get
        {
            if (_children is null)
            {
                return NoChildren;
            }
            if (_goneChildren > 0)
            {
                RemoveDestroyedChildren();
            }
            return _children;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(_localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _position;
        }
        set
        {
            LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _rotation;
        }
        set
        {
            LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    /// <summary>The product of the scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            if (_matrixDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
                _matrixDirty = false;
            }
            return _localToWorld;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves the transform; by default along its own axes, as game code expects.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? Vector3.Transform(translation, Rotation) : translation;
    }

    /// <summary>Rotates by Euler angles in degrees, about its own axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var delta = Euler.ToQuaternion(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * delta;
        }
        else
        {
            Rotation = delta * Rotation;
        }
    }

    /// <summary>Turns +Z towards <paramref name="target"/>, keeping +Y as close to world up as it can.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var forward = target - Position;
        if (forward.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = LookRotation(forward, worldUp);
    }

    /// <summary>The rotation whose +Z is <paramref name="forward"/> and whose +Y leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right will do, pick a stable one.
            r = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ, f);
            r = Vector3.Cross(f, r);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var local = Vector3.Transform(point - Position, Quaternion.Inverse(Rotation));
        var s = LossyScale;
        return new Vector3(Div(local.X, s.X), Div(local.Y, s.Y), Div(local.Z, s.Z));
    }

    /// <summary>Rotates a direction into world axes; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (or to the root). With
    /// <paramref name="worldPositionStays"/> the world pose is kept; without it the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (GameObject.IsDestroyed)
        {
            // Gone at the end of an earlier frame: moving it would only plant it under a live parent.
            return;
        }
        if (parent is not null && parent.GameObject.IsDestroyed)
        {
            // As Instantiate does: under a parent that is gone the object would drop out of the scene
            // unseen, never torn down with it.
            GameObject.Scene.Log.Warning($"'{GameObject.Name}' parented under destroyed '{parent.GameObject.Name}': placed at the scene root instead.");
            parent = null;
        }
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent!.GameObject.Name}'.");
            }
        }
        if (parent is not null && parent.GameObject.Scene != GameObject.Scene)
        {
            throw new InvalidOperationException("Cannot parent across scenes.");
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        GameObject.Scene.Reparent(this, Parent, parent);
        Parent?._children?.Remove(this);
        Parent = parent;
        if (parent is not null)
        {
            (parent._children ??= []).Add(this);
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        GameObject.Scene.OnParentChanged(GameObject);
    }

    internal void InitParent(Transform parent)
    {
        Parent = parent;
        (parent._children ??= []).Add(this);
    }

    internal void RemoveDestroyedChildren()
    {
        _children?.RemoveAll(static c => c.GameObject.IsDestroyed);
        _goneChildren = 0;
    }

    /// <summary>A child was destroyed: it leaves the list when the children are next read.</summary>
    internal void ChildDestroyed() => _goneChildren++;

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    private void MarkDirty() => _stamp = GameObject.Scene.NextTransformStamp();

    private void UpdateWorld()
    {
        var at = ChainStamp;
        if (at == _worldAt)
        {
            return;
        }
        if (Parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
        }
        else
        {
            _position = Vector3.Transform(_localPosition, Parent.LocalToWorld);
            _rotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _worldAt = at;
        _matrixDirty = true;
    }
}
