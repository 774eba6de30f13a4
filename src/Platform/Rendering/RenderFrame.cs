using System.Numerics;

namespace OrbLegion.Platform;

/// <summary>
/// One frame's drawing as data, gathered from a scene: instance batches by mesh, surface and finish,
/// blob shadows, particles, world texts, the light and the camera. A backend only turns it into
/// draw calls; everything here runs (and is tested) without a window.
/// </summary>
public sealed class RenderFrame
{
    /// <summary>The sun when a scene has no light: high, from behind the left shoulder.</summary>
    public static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.6f));

    private readonly Dictionary<(PrimitiveMesh, MaterialSurface, MaterialFinish, Color), InstanceBatch> _byKey = [];
    private readonly List<InstanceBatch> _opaque = [];
    private readonly List<InstanceBatch> _transparent = [];
    private readonly HashSet<(InstanceBatch, Material)> _materials = [];
    private readonly List<(Vector3 Min, Vector3 Max)> _receivers = [];
    // Receivers by slices along Z, so that a caster tests only the few under it.
    private readonly List<List<int>> _cells = [];
    private int _cellCount = -1;
    private float _cellZ0;
    private float _cellSize = 1f;
    private readonly List<BlobShadow> _shadows = [];
    private readonly List<WorldText> _texts = [];
    private IReadOnlyList<MeshRenderer>? _shadowCasters;
    private float _shadowDistance;

    public IReadOnlyList<InstanceBatch> Opaque => _opaque;
    public IReadOnlyList<InstanceBatch> Transparent => _transparent;

    /// <summary>
    /// The blob shadows, placed on first read after <see cref="Collect"/>: a renderer that reads
    /// them once its first batches are on their way lets the GL draw those meanwhile.
    /// </summary>
    public IReadOnlyList<BlobShadow> Shadows
    {
        get
        {
            if (_shadowCasters is { } casters)
            {
                _shadowCasters = null;
                CollectShadows(casters, _shadowDistance);
            }
            return _shadows;
        }
    }
    public IReadOnlyList<WorldText> Texts => _texts;

    /// <summary>Live particles as sphere instances.</summary>
    public InstanceBatch Particles { get; } = new(PrimitiveMesh.Sphere, MaterialSurface.Opaque);

    public Camera? Camera { get; private set; }
    public Vector3 Eye { get; private set; }
    public Vector3 LightDirection { get; private set; } = DefaultLightDirection;
    public Color LightColor { get; private set; } = Color.White;
    public float Ambient { get; private set; } = 0.45f;

    /// <summary>Instances drawn this frame, particles left out.</summary>
    public int InstanceCount { get; private set; }

    public void Collect(Scene scene, QualitySettings quality)
    {
        Clear();
        var registry = scene.GetService<RenderRegistry>();
        // The director's cached camera: a search of the scene would walk every object each frame.
        Camera = scene.GetService<CameraDirector>().MainCamera;
        Eye = Camera?.Transform.Position ?? Vector3.Zero;

        foreach (var light in registry.Lights)
        {
            LightDirection = light.Direction;
            LightColor = new Color(light.Color.R * light.Intensity, light.Color.G * light.Intensity, light.Color.B * light.Intensity);
            Ambient = light.Ambient;
            break;
        }

        var renderers = registry.Renderers;
        InstanceBatch? batch = null;
        Material? lastMaterial = null;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.DrawnMaterial;
            // Neighbours in the list mostly share a mesh and a material: skip the lookups then.
            if (batch is null || batch.Mesh != r.Mesh || batch.Surface != material.Surface || !SameFinish(batch, r.Mesh, material))
            {
                var key = (r.Mesh, material.Surface, FinishOf(r.Mesh, material), AccentOf(r.Mesh, material));
                if (!_byKey.TryGetValue(key, out batch))
                {
                    batch = new InstanceBatch(r.Mesh, material.Surface, key.Item3, key.Item4);
                    _byKey.Add(key, batch);
                }
                lastMaterial = null;
            }
            if (batch.Count == 0)
            {
                (material.Surface == MaterialSurface.Opaque ? _opaque : _transparent).Add(batch);
            }
            var world = r.Transform.LocalToWorld;
            batch.Add(world, material.Color);
            if (!ReferenceEquals(material, lastMaterial) && _materials.Add((batch, material)))
            {
                batch.MaterialCount++;
            }
            lastMaterial = material;
            if (material.Surface == MaterialSurface.Opaque && r.Mesh is PrimitiveMesh.Cube or PrimitiveMesh.Plane)
            {
                _receivers.Add(Bounds(world, r.Mesh));
            }
        }
        // The course before the balls: a few large boxes, quick to send, that a software GL can
        // fill while the many balls are still on their way.
        _opaque.Sort(static (a, b) => DrawOrder(a.Mesh).CompareTo(DrawOrder(b.Mesh)));
        InstanceCount = 0;
        foreach (var b in _opaque)
        {
            InstanceCount += b.Count;
        }
        foreach (var b in _transparent)
        {
            InstanceCount += b.Count;
            b.SortBackToFront(Eye);
        }

        if (quality.Shadows != ShadowQuality.Disable)
        {
            _shadowCasters = renderers;
            _shadowDistance = quality.ShadowDistance;
        }

        var systems = registry.Particles;
        for (var i = 0; i < systems.Count; i++)
        {
            var particles = systems[i].Particles;
            for (var j = 0; j < particles.Count; j++)
            {
                var p = particles[j];
                // Particles shrink away over their life rather than pop.
                var size = p.Size * (1f - (p.Life01 * p.Life01));
                Particles.Add(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(p.Position), p.Color);
            }
        }

        var texts = registry.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (text.Text.Length > 0)
            {
                _texts.Add(text);
            }
        }
    }

    // Only spheres and water take a finish: everything else batches as plain, whatever its material says.
    private static bool TakesFinish(PrimitiveMesh mesh, Material material) => mesh == PrimitiveMesh.Sphere || material.Surface == MaterialSurface.Water;

    private static MaterialFinish FinishOf(PrimitiveMesh mesh, Material material) => TakesFinish(mesh, material) ? material.Finish : MaterialFinish.Plain;

    private static Color AccentOf(PrimitiveMesh mesh, Material material) =>
        TakesFinish(mesh, material) && material.Finish != MaterialFinish.Plain ? material.Accent : default;

    private static bool SameFinish(InstanceBatch batch, PrimitiveMesh mesh, Material material) =>
        batch.Finish == FinishOf(mesh, material) && batch.Accent == AccentOf(mesh, material);

    private static int DrawOrder(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => 0,
        PrimitiveMesh.Plane => 1,
        PrimitiveMesh.Cylinder => 2,
        _ => 3,
    };

    private void Clear()
    {
        foreach (var b in _byKey.Values)
        {
            b.Clear();
        }
        _opaque.Clear();
        _transparent.Clear();
        _materials.Clear();
        _receivers.Clear();
        _cellCount = -1;
        _shadows.Clear();
        _shadowCasters = null;
        _texts.Clear();
        Particles.Clear();
        LightDirection = DefaultLightDirection;
        LightColor = Color.White;
        Ambient = 0.45f;
    }

    private void CollectShadows(IReadOnlyList<MeshRenderer> renderers, float distance)
    {
        var maxDistanceSq = distance * distance;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.CastShadows || r.Mesh is not (PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder) || r.DrawnMaterial.Surface != MaterialSurface.Opaque)
            {
                continue;
            }
            var world = r.Transform.LocalToWorld;
            var center = world.Translation;
            if (Vector3.DistanceSquared(center, Eye) > maxDistanceSq)
            {
                continue;
            }
            var radius = 0.5f * MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), new Vector3(world.M31, world.M32, world.M33).Length());
            var halfHeight = 0.5f * new Vector3(world.M21, world.M22, world.M23).Length();
            if (ShadowUnder(center, radius, halfHeight) is { } shadow)
            {
                _shadows.Add(shadow);
            }
        }
    }

    /// <summary>The shadow of a caster on the highest receiver top below it, if any.</summary>
    internal BlobShadow? ShadowUnder(Vector3 center, float radius, float halfHeight)
    {
        var bottom = center.Y - halfHeight;
        var best = float.NegativeInfinity;
        if (_cellCount < 0)
        {
            SliceReceivers();
        }
        var cell = (int)MathF.Floor((center.Z - _cellZ0) / _cellSize);
        if (cell < 0 || cell >= _cellCount || float.IsNaN(center.Z))
        {
            return null;
        }
        foreach (var index in _cells[cell])
        {
            var (min, max) = _receivers[index];
            if (center.X < min.X || center.X > max.X || center.Z < min.Z || center.Z > max.Z)
            {
                continue;
            }
            // A little slack: a resting ball's bottom sits on the top within rounding.
            if (max.Y <= bottom + 0.05f && max.Y > best)
            {
                best = max.Y;
            }
        }
        if (float.IsNegativeInfinity(best))
        {
            return null;
        }
        var height = MathF.Max(0f, bottom - best);
        var fade = Math.Clamp(1f - (height / 6f), 0f, 1f);
        if (fade <= 0f)
        {
            return null;
        }
        // Pushed along the light, as a low sun throws a shadow out from under the ball.
        var light = LightDirection;
        var slope = new Vector2(light.X, light.Z) / MathF.Max(0.35f, MathF.Abs(light.Y));
        var shift = slope * ((radius * 0.45f) + height);
        return new BlobShadow(new Vector3(center.X + shift.X, best + 0.01f, center.Z + shift.Y), 2f * radius * (1f + (0.25f * height)) * 1.25f, 0.5f * fade);
    }

    private void SliceReceivers()
    {
        const int maxCells = 1024;
        var z0 = float.PositiveInfinity;
        var z1 = float.NegativeInfinity;
        foreach (var (min, max) in _receivers)
        {
            if (float.IsFinite(min.Z) && float.IsFinite(max.Z))
            {
                z0 = MathF.Min(z0, min.Z);
                z1 = MathF.Max(z1, max.Z);
            }
        }
        foreach (var list in _cells)
        {
            list.Clear();
        }
        if (z0 > z1)
        {
            _cellCount = 0;
            return;
        }
        _cellZ0 = z0;
        _cellSize = MathF.Max(2f, (z1 - z0) / maxCells);
        _cellCount = Math.Min(maxCells + 1, (int)((z1 - z0) / _cellSize) + 1);
        while (_cells.Count < _cellCount)
        {
            _cells.Add([]);
        }
        for (var i = 0; i < _receivers.Count; i++)
        {
            var (min, max) = _receivers[i];
            if (!float.IsFinite(min.Z) || !float.IsFinite(max.Z))
            {
                continue;
            }
            var first = Math.Clamp((int)MathF.Floor((min.Z - z0) / _cellSize), 0, _cellCount - 1);
            var last = Math.Clamp((int)MathF.Floor((max.Z - z0) / _cellSize), 0, _cellCount - 1);
            for (var c = first; c <= last; c++)
            {
                _cells[c].Add(i);
            }
        }
    }

    /// <summary>The world-space box around a receiver mesh.</summary>
    internal static (Vector3 Min, Vector3 Max) Bounds(in Matrix4x4 world, PrimitiveMesh mesh)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var ys = mesh == PrimitiveMesh.Plane ? 0f : 0.5f;
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -ys : ys, (i & 4) == 0 ? -0.5f : 0.5f);
            var p = Vector3.Transform(local, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Adds a receiver by hand, for tests of the shadow placement.</summary>
    internal void AddReceiver(Vector3 min, Vector3 max)
    {
        _receivers.Add((min, max));
        _cellCount = -1;
    }
}
