using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Platform;

namespace OrbLegion.Game.Themes;

/// <summary>
/// What stands beside a themed course: looks only, no collider and no behaviour, always clear of
/// the course's sides, so nothing here touches a run. Laid out from the level's own seed (its
/// name and length), so a level looks the same every time and the run's random numbers are left
/// alone.
/// </summary>
public static class ThemeProps
{
    /// <summary>How far past the course's side a prop keeps at the least.</summary>
    public const float Clearance = 1.5f;

    /// <summary>How far apart the props stand along the course, on average.</summary>
    public const float Spacing = 15f;

    /// <summary>How far before the start and past the end the props reach.</summary>
    private const float Before = 30f;

    private const float After = 30f;

    public static void Build(GameObject root, LevelFile level, ThemeLook look)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(look);
        if (look.Props == PropSet.None)
        {
            return;
        }
        var random = new GameRandom(Seed(level));
        var props = root.Scene.CreateObject("Props", root.Transform);
        var top = level.PiecesOf<GroundPiece>().Select(g => g.Top).DefaultIfEmpty(1.5f).Max();
        var edge = (level.Width / 2f) + Clearance;
        var materials = new Materials(look.Props);
        var side = 1f;
        // At the win the camera swings out to the right over the pool: nothing may stand there.
        var clearFrom = level.LevelEnd.StartZ - 15f;
        for (var z = -Before; z < level.Length + After; z += Spacing * random.Range(0.7f, 1.3f))
        {
            side = random.Value < 0.75f ? -side : side;
            if (side > 0f && z > clearFrom)
            {
                continue;
            }
            var near = new Vector3(side * (edge + random.Range(0.5f, 5f)), top, z);
            var far = new Vector3(side * (edge + random.Range(14f, 30f)), top, z + random.Range(-6f, 6f));
            if (look.Props == PropSet.Mesas)
            {
                Mesa(props, materials, random, near, side, random.Range(2.5f, 4.5f), random.Range(-7f, 1.5f), random.Value < 0.5f);
                if (random.Value < 0.45f)
                {
                    Mesa(props, materials, random, far, side, random.Range(6f, 10f), random.Range(-6f, 5f), cactus: false);
                }
            }
            else
            {
                Island(props, materials, random, near, side);
                if (random.Value < 0.4f)
                {
                    Spire(props, materials, random, far);
                }
            }
        }
    }

    private static int Seed(LevelFile level)
    {
        var seed = 17;
        foreach (var c in level.Name)
        {
            seed = unchecked((seed * 31) + c);
        }
        return unchecked(seed + (int)level.Length);
    }

    /// <summary>
    /// A sandstone mesa rising from far below in bands, half as wide as <paramref name="half"/>
    /// is, its top <paramref name="rise"/> from the course's height, its near side no nearer than
    /// its place; now and then a cactus on its top.
    /// </summary>
    private static void Mesa(GameObject parent, Materials m, GameRandom random, Vector3 at, float side, float half, float rise, bool cactus)
    {
        var mesa = Part(parent, "Mesa", at with { X = at.X + (side * half) });
        var peak = rise;
        var bottom = -42f;
        var bands = 4;
        var height = (peak - bottom) / bands;
        var depth = half * random.Range(1.2f, 2.2f);
        for (var i = 0; i < bands; i++)
        {
            // Each band a little narrower than the one under it: a butte that steps in as it rises.
            var shrink = 1f - (0.08f * i);
            var y = bottom + ((i + 0.5f) * height);
            Visual(mesa, PrimitiveMesh.Cube, new Vector3(0f, y, 0f), new Vector3(2f * half * shrink, height, depth * shrink), m.Rock[i % m.Rock.Length]);
        }
        Visual(mesa, PrimitiveMesh.Cube, new Vector3(0f, peak + 0.15f, 0f), new Vector3(2f * half * 0.7f, 0.3f, depth * 0.7f), m.Cap).CastShadows = false;
        if (cactus)
        {
            Cactus(mesa, m, new Vector3(random.Range(-0.4f, 0.4f) * half, peak + 0.3f, random.Range(-0.3f, 0.3f) * depth), random.Range(0.8f, 1.3f));
        }
    }

    private static void Cactus(GameObject parent, Materials m, Vector3 at, float size)
    {
        var cactus = Part(parent, "Cactus", at);
        cactus.Transform.LocalScale = new Vector3(size);
        Visual(cactus, PrimitiveMesh.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(0.5f, 2.2f, 0.5f), m.Plant);
        Visual(cactus, PrimitiveMesh.Sphere, new Vector3(0f, 2.2f, 0f), new Vector3(0.5f), m.Plant);
        foreach (var (x, y, h) in new[] { (-0.55f, 1.2f, 0.8f), (0.55f, 0.9f, 0.6f) })
        {
            Visual(cactus, PrimitiveMesh.Cube, new Vector3(x / 2f, y, 0f), new Vector3(MathF.Abs(x), 0.3f, 0.3f), m.Plant);
            Visual(cactus, PrimitiveMesh.Cylinder, new Vector3(x, y + (h / 2f), 0f), new Vector3(0.34f, h, 0.34f), m.Plant);
        }
    }

    /// <summary>A floating island of snow beside the course with a pine or two, now and then a crystal of ice.</summary>
    private static void Island(GameObject parent, Materials m, GameRandom random, Vector3 at, float side)
    {
        var radius = random.Range(2f, 3.5f);
        var island = Part(parent, "Island", new Vector3(at.X + (side * radius), at.Y - random.Range(1.2f, 5f), at.Z));
        Visual(island, PrimitiveMesh.Cylinder, new Vector3(0f, -0.6f, 0f), new Vector3(2f * radius, 1.2f, 2f * radius), m.Snow);
        Visual(island, PrimitiveMesh.Cylinder, new Vector3(0f, -1.6f, 0f), new Vector3(1.5f * radius, 1f, 1.5f * radius), m.Rock[0]);
        var pines = 1 + random.Range(0, 3);
        for (var i = 0; i < pines; i++)
        {
            var angle = random.Range(0f, MathF.Tau);
            var r = random.Range(0f, radius * 0.6f);
            Pine(island, m, new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r), random.Range(0.8f, 1.4f));
        }
        if (random.Value < 0.35f)
        {
            Crystal(island, m, new Vector3(random.Range(-0.5f, 0.5f) * radius, 0.3f, random.Range(-0.5f, 0.5f) * radius), random.Range(0.6f, 1.1f));
        }
    }

    // A pine of three tiers, each with snow on its top, on a short trunk.
    private static void Pine(GameObject parent, Materials m, Vector3 at, float size)
    {
        var pine = Part(parent, "Pine", at);
        pine.Transform.LocalScale = new Vector3(size);
        Visual(pine, PrimitiveMesh.Cylinder, new Vector3(0f, 0.4f, 0f), new Vector3(0.35f, 0.8f, 0.35f), m.Trunk);
        for (var i = 0; i < 3; i++)
        {
            var width = 2.1f - (0.6f * i);
            var y = 1.1f + (0.75f * i);
            Visual(pine, PrimitiveMesh.Cylinder, new Vector3(0f, y, 0f), new Vector3(width, 0.8f, width), m.Plant);
            Visual(pine, PrimitiveMesh.Cylinder, new Vector3(0f, y + 0.42f, 0f), new Vector3(width * 0.8f, 0.1f, width * 0.8f), m.Snow).CastShadows = false;
        }
    }

    // A cube stood on a corner, stretched up: a crystal of ice.
    private static void Crystal(GameObject parent, Materials m, Vector3 at, float size)
    {
        var crystal = Part(parent, "Crystal", at);
        crystal.Transform.LocalScale = new Vector3(size, size * 2f, size);
        var tip = Visual(crystal, PrimitiveMesh.Cube, new Vector3(0f, 0.35f, 0f), new Vector3(0.7f), m.Ice);
        tip.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan(1f / MathF.Sqrt(2f))) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);
    }

    /// <summary>A tall spire of ice and snow further out, rising from below.</summary>
    private static void Spire(GameObject parent, Materials m, GameRandom random, Vector3 at)
    {
        var spire = Part(parent, "Spire", at);
        var peak = random.Range(-6f, 6f);
        var bottom = -40f;
        var width = random.Range(3f, 6f);
        Visual(spire, PrimitiveMesh.Cylinder, new Vector3(0f, (peak + bottom) / 2f, 0f), new Vector3(width, peak - bottom, width), m.Rock[1]);
        Visual(spire, PrimitiveMesh.Cylinder, new Vector3(0f, peak + 0.3f, 0f), new Vector3(width * 1.05f, 0.6f, width * 1.05f), m.Snow);
        Crystal(spire, m, new Vector3(0f, peak + 0.6f, 0f), width * 0.5f);
    }

    private static GameObject Part(GameObject parent, string name, Vector3 at)
    {
        var part = parent.Scene.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = at;
        return part;
    }

    /// <summary>A child of <paramref name="parent"/> that only draws: a mesh of <paramref name="size"/> at a local position.</summary>
    public static MeshRenderer Visual(GameObject parent, PrimitiveMesh mesh, Vector3 localPosition, Vector3 size, Material material)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var go = parent.Scene.CreateObject("Visual", parent.Transform);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>The props' materials, made once per level built.</summary>
    private sealed class Materials
    {
        public Materials(PropSet set)
        {
            if (set == PropSet.Mesas)
            {
                Rock = [new("Rock", Color.FromBytes(198, 98, 66)), new("Rock light", Color.FromBytes(226, 138, 86)), new("Rock dark", Color.FromBytes(170, 78, 58)), new("Rock pale", Color.FromBytes(214, 120, 76))];
                Cap = new("Mesa top", Color.FromBytes(240, 176, 112));
                Plant = new("Cactus", Color.FromBytes(72, 150, 82));
                Snow = Cap;
                Trunk = Rock[2];
                Ice = Cap;
            }
            else
            {
                Rock = [new("Ice rock", Color.FromBytes(96, 118, 170)), new("Ice rock light", Color.FromBytes(150, 184, 230))];
                Cap = new("Snow cap", Color.FromBytes(246, 250, 255));
                Plant = new("Pine", Color.FromBytes(36, 96, 92));
                Snow = Cap;
                Trunk = new("Trunk", Color.FromBytes(96, 72, 64));
                Ice = new("Ice", Color.FromBytes(160, 226, 255));
            }
        }

        public Material[] Rock { get; }
        public Material Cap { get; }
        public Material Plant { get; }
        public Material Snow { get; }
        public Material Trunk { get; }
        public Material Ice { get; }
    }
}
