using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace OrbLegion.Platform;

/// <summary>
/// Eases apart dynamic bodies that join the simulation deep inside one another (made in one spot,
/// or let go from kinematic slots packed tighter than they fit) before Jitter2 sees their shapes.
/// Jitter2 pushes overlaps apart faster the deeper they are, and bodies made in one spot make a
/// contact for every pair of them: ten balls flew apart at 20 m/s, a thousand took seconds a step,
/// ten thousand exhausted memory. Here a held body looks at a bounded number of neighbours and
/// moves by at most <see cref="EaseSpeed"/>, and the held crowd joins Jitter2 as one once none of
/// its bodies is deep in another; Jitter2, its push kept low by <see cref="ContactDepthLimit"/>,
/// parts what overlap is left. Owns each body's <see cref="BodyOverlapState"/>.
/// </summary>
internal sealed class OverlapResolver
{
    /// <summary>Overlap left to Jitter2, as a share of the smaller body's least extent; deeper bodies are eased apart first.</summary>
    internal const float DeepShare = 0.3f;

    /// <summary>How fast held bodies are moved apart, metres per second.</summary>
    internal const float EaseSpeed = 2f;

    /// <summary>A held crowd joins Jitter2 after this many steps whatever its overlaps, so none hangs in the air for ever.</summary>
    internal const int MaxHeldSteps = 100;

    /// <summary>Bodies looked at per held body and step: in a crowd made in one spot the rest wait for the crowd to spread.</summary>
    private const int MaxVisits = 256;

    /// <summary>Near bodies (boxes overlapping) taken per body and step; a loose crowd has far fewer.</summary>
    private const int MaxNear = 48;

    private readonly World _world;
    private readonly int[] _layerMasks;
    private readonly Action<PhysicsBody, Exception> _refused;
    private readonly List<PhysicsBody> _joining = [];
    private readonly List<PhysicsBody> _held = [];

    /// <summary>Each occupied cell's run in <see cref="_byCell"/>.</summary>
    private readonly Dictionary<long, (int Start, int Count)> _cells = [];
    private CrowdMember[] _members = new CrowdMember[64];

    // The members' cell keys, and the members' indices sorted by them.
    private long[] _cellKeys = new long[64];
    private int[] _byCell = new int[64];

    /// <summary>Steps the crowd has been held since it was loose enough to look through.</summary>
    private int _heldSteps;

    /// <summary>
    /// Builds the resolver over <paramref name="world"/>; <paramref name="refused"/> takes out a body
    /// whose shapes Jitter2 refused when it was held or let in.
    /// </summary>
    public OverlapResolver(World world, int[] layerMasks, Action<PhysicsBody, Exception> refused)
    {
        _world = world;
        _layerMasks = layerMasks;
        _refused = refused;
    }

    /// <summary>A body looked at in this step, held or joining: its box, its place in the grid, and what was found of its overlaps.</summary>
    private struct CrowdMember
    {
        public PhysicsBody Body;
        public Vector3 Min;
        public Vector3 Max;
        public long Cell;
        public int Rank;

        /// <summary>Its move in this step: out of its neighbours, then with its crowd's growth and out of static colliders.</summary>
        public Vector3 Push;

        /// <summary>The deepest overlap found, as a share of the depth allowed for that pair.</summary>
        public float Worst;

        /// <summary>Not every near body was looked at, so it cannot be known to be free.</summary>
        public bool Capped;

        /// <summary>Overlaps a body that was held before this step, however little.</summary>
        public bool TouchesHeld;

        /// <summary>Held after this step's decision.</summary>
        public bool Hold;

        /// <summary>The first body of its crowd: the bodies linked to it by overlaps.</summary>
        public int Root;

        // Kept on a crowd's first body: its centre's sum, its size, how far its furthest body is, its bodies' sizes, and how many are still deep.
        public Vector3 CrowdSum;
        public int CrowdCount;
        public float CrowdReach;
        public float CrowdExtent;
        public int CrowdDeep;
    }

    /// <summary>Bodies being eased apart, for tests and tools.</summary>
    public int HeldCount => _held.Count;

    /// <summary>A body joins the simulation as a dynamic one: at the next step it is looked at before Jitter2 gets its shapes.</summary>
    public void MarkJoining(PhysicsBody b)
    {
        if (!b.Overlap.Joining)
        {
            b.Overlap.Joining = true;
            _joining.Add(b);
        }
    }

    /// <summary>The body's Jitter2 body is gone: it is no longer held, and leaves the held list at the next step.</summary>
    public static void Forget(PhysicsBody b) => b.Overlap.Held = false;

    public void Clear()
    {
        _joining.Clear();
        _held.Clear();
    }

    /// <summary>
    /// Decides for the bodies that joined this step whether they join the held crowd, and eases the
    /// crowd apart. The crowd is let go as one: let go one by one, a body would be eased on into
    /// those already let go.
    /// </summary>
    public void Resolve(float dt)
    {
        if (_joining.Count == 0 && _held.Count == 0)
        {
            return;
        }
        var n = 0;
        var cell = 0f;
        foreach (var b in _held)
        {
            // One let go or built anew since (a scale change rebuilds it) is no longer held; built
            // anew, it comes back below as a newcomer, once, and not a second time against itself.
            if (b.Overlap.Held)
            {
                Gather(b, ref n, ref cell);
            }
        }
        foreach (var b in _joining)
        {
            if (b.Overlap.Joining)
            {
                b.Overlap.Joining = false;
                if (!b.Overlap.Held)
                {
                    Gather(b, ref n, ref cell);
                }
            }
        }
        _joining.Clear();
        _held.Clear();
        if (n == 0)
        {
            _heldSteps = 0;
            return;
        }
        BuildCells(n, cell);
        var crowdFree = true;
        var crowded = false;
        for (var k = 0; k < n; k++)
        {
            _members[k].Root = k;
        }
        for (var k = 0; k < n; k++)
        {
            MeasureNeighbours(k);
            ref var r = ref _members[k];
            crowdFree &= !r.Capped && r.Worst <= 1f;
            crowded |= r.Capped;
        }
        // A crowd that cannot get free in time joins anyway; the time counts once it is loose enough
        // to look through, as before that it would hand Jitter2 a contact for every pair of it.
        if (crowded)
        {
            _heldSteps = 0;
        }
        else if (!crowdFree && ++_heldSteps >= MaxHeldSteps)
        {
            crowdFree = true;
        }
        for (var k = 0; k < n; k++)
        {
            ref var r = ref _members[k];
            // A newcomer joins the crowd when it is deep in something or touches a held body at all.
            r.Hold = !crowdFree && (r.Body.Overlap.Held || r.Capped || r.Worst > 1f || r.TouchesHeld);
            try
            {
                if (!r.Hold)
                {
                    Join(r.Body);
                }
                else if (!r.Body.Overlap.Held)
                {
                    Hold(r.Body);
                }
            }
            catch (Exception e)
            {
                _refused(r.Body, e);
                r.Hold = false;
            }
        }
        if (!crowdFree)
        {
            PlanMoves(n, EaseSpeed * dt);
        }
        for (var k = 0; k < n; k++)
        {
            ref var r = ref _members[k];
            if (r.Hold && r.Body.Jitter is { } j)
            {
                if (r.Push != Vector3.Zero)
                {
                    j.Position = JitterMath.ToJitter(JitterMath.ToNumerics(j.Position) + r.Push);
                }
                _held.Add(r.Body);
            }
            r.Body = null!;
        }
        if (_held.Count == 0)
        {
            _heldSteps = 0;
        }
    }

    /// <summary>
    /// Adds to each held body's push the growth of its crowd, and the way out of static colliders,
    /// then bounds it by <paramref name="step"/>. A dense crowd only loosens from its edge inwards
    /// when each body is pushed by its neighbours alone; so a crowd (bodies linked by overlaps) that
    /// is still deep grows about its centre too, its outermost bodies by a whole step. Held bodies
    /// do not collide in Jitter2, so they are kept out of the floor and walls here.
    /// </summary>
    private void PlanMoves(int n, float step)
    {
        for (var k = 0; k < n; k++)
        {
            ref var r = ref _members[k];
            r.Root = Find(k);
        }
        for (var k = 0; k < n; k++)
        {
            ref var r = ref _members[k];
            if (!r.Hold)
            {
                continue;
            }
            ref var root = ref _members[r.Root];
            root.CrowdSum += (r.Min + r.Max) * 0.5f;
            root.CrowdCount++;
            var size = r.Max - r.Min;
            root.CrowdExtent += MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            if (r.Capped || r.Worst > 1f)
            {
                root.CrowdDeep++;
            }
        }
        for (var k = 0; k < n; k++)
        {
            ref var r = ref _members[k];
            if (r.Hold)
            {
                ref var root = ref _members[r.Root];
                var centre = root.CrowdSum / root.CrowdCount;
                root.CrowdReach = MathF.Max(root.CrowdReach, Vector3.Distance((r.Min + r.Max) * 0.5f, centre));
            }
        }
        for (var k = 0; k < n; k++)
        {
            ref var r = ref _members[k];
            if (!r.Hold)
            {
                continue;
            }
            ref readonly var root = ref _members[r.Root];
            // The room the crowd needs: its bodies, shrunk by the overlap they may keep, filling half the space.
            var room = 0.5f * (1f - DeepShare) * (root.CrowdExtent / root.CrowdCount) * MathF.Cbrt(root.CrowdCount / 0.5f);
            if (root.CrowdDeep > 0 && root.CrowdReach > 1e-4f && root.CrowdReach < room)
            {
                // Packed into less room than that, the neighbours' pushes mostly cancel and would only
                // stir the crowd; they keep a part, enough to part bodies that share a spot, and the
                // crowd grows about its centre, its outermost bodies by up to a step.
                var growth = MathF.Min(1f, (room - root.CrowdReach) / step);
                var centre = root.CrowdSum / root.CrowdCount;
                r.Push = Bound(r.Push, (1f - (0.75f * growth)) * step) + (((r.Min + r.Max) * 0.5f - centre) * (growth * step / root.CrowdReach));
            }
            PushOutOfStatics(ref r);
            r.Push = Bound(r.Push, step);
        }
    }

    private static Vector3 Bound(Vector3 v, float length)
    {
        var l2 = v.LengthSquared();
        return l2 > length * length ? v * (length / MathF.Sqrt(l2)) : v;
    }

    private int Find(int k)
    {
        while (_members[k].Root != k)
        {
            ref var r = ref _members[k];
            r.Root = _members[r.Root].Root;
            k = r.Root;
        }
        return k;
    }

    private void Union(int a, int b)
    {
        a = Find(a);
        b = Find(b);
        // The lower index is the root, the same in every run.
        if (a < b)
        {
            _members[b].Root = a;
        }
        else if (b < a)
        {
            _members[a].Root = b;
        }
    }

    private readonly List<Jitter2.Collision.IDynamicTreeProxy> _staticHits = [];

    /// <summary>All of the depth into each static collider it overlaps: those never give way.</summary>
    private void PushOutOfStatics(ref CrowdMember r)
    {
        var box = new Jitter2.LinearMath.JBoundingBox(JitterMath.ToJitter(r.Min), JitterMath.ToJitter(r.Max));
        _staticHits.Clear();
        _world.DynamicTree.Query(_staticHits, box);
        var layers = _layerMasks[r.Body.Object.Layer];
        foreach (var hit in _staticHits)
        {
            if (hit is not IColliderShape { Collider: var c } || c.IsTrigger || c.Body is not { Rigidbody: null } || (layers & (1 << c.Layer)) == 0)
            {
                continue;
            }
            ref readonly var g = ref c.CurrentGeometry();
            if (!g.Valid)
            {
                continue;
            }
            foreach (var own in r.Body.Colliders)
            {
                ref readonly var og = ref own.Geometry;
                if (own.IsTrigger || !og.Valid || !og.AabbOverlaps(g))
                {
                    continue;
                }
                var depth = og.Penetration(g, out var normal);
                if (depth > 0f)
                {
                    r.Push -= normal * depth;
                }
            }
        }
    }

    /// <summary>
    /// Looks at the body's near neighbours: how deep it is in them, which crowd it belongs to, and
    /// how they push it away, each by half of its overlap beyond what Jitter2 will be left with.
    /// </summary>
    private void MeasureNeighbours(int k)
    {
        ref var r = ref _members[k];
        const long mask = (1L << CellBits) - 1;
        var cx = r.Cell >> (2 * CellBits);
        var cy = (r.Cell >> CellBits) & mask;
        var cz = r.Cell & mask;
        var visits = 0;
        var near = 0;
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dz = -1; dz <= 1; dz++)
                {
                    if (!_cells.TryGetValue(CellKey(cx + dx, cy + dy, cz + dz), out var run))
                    {
                        continue;
                    }
                    // In its own cell a body starts after itself, so that in a crowd made in one spot
                    // each one looks at other neighbours than the next.
                    var offset = dx == 0 && dy == 0 && dz == 0 ? r.Rank - run.Start + 1 : 0;
                    for (var m = 0; m < run.Count; m++)
                    {
                        var other = _byCell[run.Start + ((offset + m) % run.Count)];
                        if (other == k)
                        {
                            continue;
                        }
                        if (visits == MaxVisits || near == MaxNear)
                        {
                            r.Capped = true;
                            return;
                        }
                        visits++;
                        ref var o = ref _members[other];
                        if (r.Min.X > o.Max.X || r.Max.X < o.Min.X || r.Min.Y > o.Max.Y || r.Max.Y < o.Min.Y || r.Min.Z > o.Max.Z || r.Max.Z < o.Min.Z
                            || (_layerMasks[r.Body.Object.Layer] & (1 << o.Body.Object.Layer)) == 0)
                        {
                            continue;
                        }
                        near++;
                        var depth = DeepestOverlap(r.Body, o.Body, out var normal);
                        if (depth <= 0f)
                        {
                            continue;
                        }
                        Union(k, other);
                        var allowed = DeepShare * MathF.Min(r.Body.Sync.MinExtent, o.Body.Sync.MinExtent);
                        r.Worst = MathF.Max(r.Worst, depth / allowed);
                        r.TouchesHeld |= o.Body.Overlap.Held;
                        // Only the depth beyond what Jitter2 is left to part pushes, with a little to
                        // spare: the many shallow overlaps of a packed crowd would drown the deep ones.
                        var excess = depth - (0.8f * allowed);
                        if (excess <= 0f)
                        {
                            continue;
                        }
                        if (normal == Vector3.Zero)
                        {
                            normal = ApartDirection(r.Body, o.Body);
                        }
                        r.Push -= normal * (excess * 0.5f);
                    }
                }
            }
        }
    }

    /// <summary>Takes a body into this step's members, with the box around its solid shapes; one with none joins at once.</summary>
    private void Gather(PhysicsBody b, ref int n, ref float cell)
    {
        if (b.Jitter is null || b.Released || b.Rigidbody is not { IsKinematic: false })
        {
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var any = false;
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger)
            {
                continue;
            }
            ref readonly var g = ref c.CurrentGeometry();
            if (g.Valid)
            {
                min = Vector3.Min(min, g.Min);
                max = Vector3.Max(max, g.Max);
                any = true;
            }
        }
        if (!any)
        {
            if (b.Overlap.Held)
            {
                Join(b);
            }
            return;
        }
        if (n == _members.Length)
        {
            Array.Resize(ref _members, n * 2);
            Array.Resize(ref _cellKeys, n * 2);
            Array.Resize(ref _byCell, n * 2);
        }
        var size = max - min;
        cell = MathF.Max(cell, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        _members[n++] = new CrowdMember { Body = b, Min = min, Max = max };
    }

    /// <summary>A grid of cells as wide as the largest body, so that bodies that overlap lie in neighbouring cells.</summary>
    private void BuildCells(int n, float cell)
    {
        var inverse = 1f / MathF.Max(cell, 1e-4f);
        for (var k = 0; k < n; k++)
        {
            ref var r = ref _members[k];
            var centre = (r.Min + r.Max) * (0.5f * inverse);
            r.Cell = CellKey(Coordinate(centre.X), Coordinate(centre.Y), Coordinate(centre.Z));
            _cellKeys[k] = r.Cell;
            _byCell[k] = k;
        }
        Array.Sort(_cellKeys, _byCell, 0, n);
        _cells.Clear();
        for (var i = 0; i < n;)
        {
            var start = i;
            while (i < n && _cellKeys[i] == _cellKeys[start])
            {
                _members[_byCell[i]].Rank = i;
                i++;
            }
            _cells[_cellKeys[start]] = (start, i - start);
        }
    }

    private const int CellBits = 21;
    private const long CellOffset = 1L << (CellBits - 1);

    private static long Coordinate(float v) => (long)Math.Clamp(MathF.Floor(v), -CellOffset + 1, CellOffset - 2) + CellOffset;

    private static long CellKey(long x, long y, long z) => (x << (2 * CellBits)) | (y << CellBits) | z;

    /// <summary>The deepest overlap of two bodies' solid colliders, and the way from the first to the second.</summary>
    private static float DeepestOverlap(PhysicsBody a, PhysicsBody b, out Vector3 normal)
    {
        normal = Vector3.Zero;
        var deepest = 0f;
        foreach (var ca in a.Colliders)
        {
            ref readonly var ga = ref ca.Geometry;
            if (ca.IsTrigger || !ga.Valid)
            {
                continue;
            }
            foreach (var cb in b.Colliders)
            {
                ref readonly var gb = ref cb.Geometry;
                if (cb.IsTrigger || !gb.Valid || !ga.AabbOverlaps(gb))
                {
                    continue;
                }
                var depth = ga.Penetration(gb, out var n);
                if (depth > deepest)
                {
                    deepest = depth;
                    normal = n;
                }
            }
        }
        return deepest;
    }

    /// <summary>A way apart for two bodies whose centres coincide, fixed by their colliders' ids and spread over the sphere.</summary>
    private static Vector3 ApartDirection(PhysicsBody a, PhysicsBody b)
    {
        var ia = a.Colliders[0].Id;
        var ib = b.Colliders[0].Id;
        var (lo, hi) = ia < ib ? (ia, ib) : (ib, ia);
        var k = (int)((((uint)lo * 2654435761u) ^ ((uint)hi * 40503u)) % 1024u);
        var y = 1f - ((k + 0.5f) / 512f);
        var ring = MathF.Sqrt(MathF.Max(0f, 1f - (y * y)));
        var angle = k * 2.39996323f;
        var d = new Vector3(MathF.Cos(angle) * ring, y, MathF.Sin(angle) * ring);
        return ia < ib ? d : -d;
    }

    /// <summary>Takes the body's shapes out of Jitter2 and stops it there; the rigid body keeps the velocity it will get back.</summary>
    private static void Hold(PhysicsBody b)
    {
        var j = b.Jitter!;
        if (!b.Sync.ShapesLeftOut)
        {
            BodySync.TakeShapesOut(b, j);
        }
        Freeze(j);
        b.Overlap.Held = true;
    }

    /// <summary>Stops a held body in Jitter2: no fall, no velocity.</summary>
    public static void Freeze(RigidBody j)
    {
        j.AffectedByGravity = false;
        j.Velocity = JVector.Zero;
        j.AngularVelocity = JVector.Zero;
    }

    /// <summary>Gives a body its shapes in Jitter2, and a held one its gravity and velocity back.</summary>
    public static void Join(PhysicsBody b)
    {
        var j = b.Jitter!;
        if (b.Sync.ShapesLeftOut && BodySync.AnySolid(b))
        {
            BodySync.AddLeftOutShapes(b, j);
        }
        if (!b.Overlap.Held)
        {
            return;
        }
        b.Overlap.Held = false;
        var rb = b.Rigidbody!;
        j.AffectedByGravity = rb.UseGravity;
        j.Velocity = JitterMath.ToJitter(rb.Velocity);
        j.SetActivationState(true);
    }
}
