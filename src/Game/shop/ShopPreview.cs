using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Shop;

/// <summary>
/// The shop's stage, in the world so the renderer draws it as it draws the balls: in front of the
/// camera, a backdrop, a ball in the look being looked at turning on a pedestal with six smaller
/// ones round it in the look's other colours, the effect playing about them, and for a water look
/// a little pool of it under them. Placed from the camera every frame it shows, by the point of
/// the screen it must cover; switched off, it costs nothing.
/// </summary>
public sealed class ShopPreview : Behaviour
{
    /// <summary>Where the ball stands on the screen, reference units from the top left, and how wide it looks.</summary>
    public static readonly Vector2 BallPoint = new(540f, 405f);

    public const float BallPixels = 240f;
    public const float Depth = 6f;
    public const float TurnDegreesPerSecond = 50f;

    internal GameObject? stage;
    internal Transform? backdrop;
    internal Transform? ball;
    internal List<Transform> mates = [];
    internal Transform? pedestal;
    internal Transform? pool;
    internal Material? ballMaterial;
    internal List<Material> mateMaterials = [];
    internal Material? water;
    internal Material? floor;
    internal ParticleSystem? particles;

    private readonly GameRandom _random = new(0x5701);
    private ShopItem? _skin;
    private EffectLook _effect = EffectLook.Nothing;
    private bool _showPool;
    private float _t;
    private float _nextPop;
    private float _owed;
    private float _hue;

    public bool Showing => stage is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>The skin shown now.</summary>
    public ShopItem? Skin => _skin;

    protected override void OnCreated() => stage?.SetActive(false);

    /// <summary>Shows <paramref name="skin"/> with <paramref name="effect"/>, and <paramref name="waterLook"/> as a pool under them when given.</summary>
    public void Show(ShopItem skin, ShopItem effect, ShopItem? waterLook)
    {
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(effect);
        if (skin != _skin)
        {
            _skin = skin;
            skin.Skin?.Paint(ballMaterial!, 0);
            for (var i = 0; i < mateMaterials.Count; i++)
            {
                skin.Skin?.Paint(mateMaterials[i], i + 1);
            }
        }
        _effect = effect.Effect ?? EffectLook.Nothing;
        _showPool = waterLook?.Water is not null;
        if (waterLook?.Water is { } look && water is not null && floor is not null)
        {
            look.Paint(water, floor);
        }
        pool?.GameObject.SetActive(_showPool);
        pedestal?.GameObject.SetActive(!_showPool);
        if (stage is { ActiveSelf: false })
        {
            stage.SetActive(true);
            _t = 0f;
        }
        Place();
    }

    public void Hide()
    {
        stage?.SetActive(false);
        _skin = null;
    }

    protected override void OnLateFrame()
    {
        if (!Showing)
        {
            return;
        }
        var dt = Time.RealDeltaTime;
        _t += dt;
        Place();
        Play(dt);
    }

    private void Place()
    {
        if (Camera.Main(Scene) is not { } camera || ball is null)
        {
            return;
        }
        var t = camera.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        var right = t.Right;
        var focal = CameraMath.Focal(camera.FieldOfView);
        var aspect = PortraitFrame.DesignWidth / (float)PortraitFrame.DesignHeight;
        Vector3 At(Vector2 reference, float depth)
        {
            var nx = (reference.X / 1080f * 2f) - 1f;
            var ny = 1f - (reference.Y / 1920f * 2f);
            return eye + (forward * depth) + (right * (nx * depth * aspect / focal)) + (up * (ny * depth / focal));
        }
        float Across(float pixels, float depth) => pixels / 1920f * 2f * depth / focal;

        var size = Across(BallPixels, Depth);
        var centre = At(BallPoint, Depth);
        ball.Position = centre;
        ball.LocalScale = new Vector3(size);
        // Turning about the world's up, tipped a little towards the camera, so a pattern shows its way round.
        ball.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _t * TurnDegreesPerSecond * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);

        var floorY = centre.Y - (size * 0.5f);
        var ring = size * 0.95f;
        var back = new Vector3(forward.X, 0f, forward.Z) is var flat && flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        for (var i = 0; i < mates.Count; i++)
        {
            // An arc behind the ball, from its left to its right, each turning where it stands and bobbing a little.
            var a = MathF.PI * (0.1f + (0.8f * i / Math.Max(1, mates.Count - 1)));
            var mate = mates[i];
            var r = size * 0.27f;
            var bob = MathF.Max(0f, MathF.Sin((_t * 3f) + (i * 1.3f))) * size * 0.12f;
            mate.Position = new Vector3(centre.X, floorY + r + bob, centre.Z) - (right * MathF.Cos(a) * ring * 1.05f) + (back * MathF.Sin(a) * ring * 0.55f);
            mate.LocalScale = new Vector3(r * 2f);
            mate.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -_t);
        }
        if (pedestal is not null)
        {
            pedestal.Position = new Vector3(centre.X, floorY - (size * 0.06f), centre.Z);
            pedestal.LocalScale = new Vector3(ring * 2.6f, size * 0.12f, ring * 2.6f);
            pedestal.Rotation = Quaternion.Identity;
        }
        if (pool is not null)
        {
            pool.Position = new Vector3(centre.X, floorY + (size * 0.2f), centre.Z);
            pool.LocalScale = new Vector3(ring * 2.6f);
            pool.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
        }
        if (backdrop is not null)
        {
            var depth = Depth + 2.5f;
            backdrop.Position = eye + (forward * depth);
            backdrop.Rotation = Transform.LookRotation(up, -forward);
            var height = 3f * depth / focal;
            backdrop.LocalScale = new Vector3(height * aspect * 1.5f, 1f, height);
        }
    }

    private void Play(float dt)
    {
        if (particles is null || ball is null || _effect.Style == EffectStyle.None)
        {
            return;
        }
        var centre = ball.Position;
        var size = ball.LocalScale.X;
        // The stage's balls are bigger than the course's: so are their effects, gravity too, so a
        // spark falls as it does on the course. A pop is smaller and flies less far: the course's,
        // grown to the stage, would leave the stage and the screen in a hail of big beads.
        var k = size / 0.6f;
        var pop = _effect.Style == EffectStyle.Pop;
        var look = _effect with { Size = _effect.Size * k * (pop ? 0.6f : 1f), Speed = _effect.Speed * k * (pop ? 0.7f : 1f), Gravity = _effect.Gravity * k };
        var colour = BallEffects.Seen(ballMaterial);
        if (look.Style == EffectStyle.Pop)
        {
            if (_t >= _nextPop)
            {
                _nextPop = _t + 0.5f;
                var a = _random.Range(0f, MathF.Tau);
                var at = centre + new Vector3(MathF.Cos(a) * size * 0.95f, _random.Range(-0.1f, 0.5f) * size, MathF.Sin(a) * size * 0.3f);
                BallEffects.Pop(particles, look, at, colour, _random, ref _hue);
            }
            return;
        }
        // A trail needs a way to go: a little comet circles the ball and leaves it behind.
        _owed += look.Count * 1.2f * dt;
        while (_owed >= 1f)
        {
            _owed -= 1f;
            var a = _t * 2.6f;
            var at = centre + new Vector3(MathF.Cos(a) * size * 0.85f, MathF.Sin(a * 0.5f) * size * 0.15f, MathF.Sin(a) * size * 0.6f);
            BallEffects.Drop(particles, look, at + new Vector3(_random.Range(-0.05f, 0.05f) * size, 0f, 0f), colour, ref _hue);
        }
    }

    /// <summary>Builds the stage, switched off, under an object of its own.</summary>
    public static ShopPreview Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject("Shop Preview");
        var stage = scene.CreateObject("Stage", root.Transform);
        Transform Piece(string name, PrimitiveMesh mesh, Material material, Transform? parent = null)
        {
            var go = scene.CreateObject(name, parent ?? stage.Transform);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
            renderer.CastShadows = false;
            return go.Transform;
        }
        var backdrop = Piece("Backdrop", PrimitiveMesh.Plane, new Material("Shop backdrop", Color.FromBytes(92, 84, 178)));
        var pedestal = Piece("Pedestal", PrimitiveMesh.Cylinder, new Material("Shop pedestal", Color.FromBytes(236, 238, 255)));
        var poolRoot = scene.CreateObject("Pool", stage.Transform).Transform;
        var water = new Material("Shop water", Color.White, MaterialSurface.Water);
        var floor = new Material("Shop pool floor", Color.White);
        var rim = new Material("Shop pool rim", Color.FromBytes(255, 255, 255));
        var surface = Piece("Water", PrimitiveMesh.Plane, water, poolRoot);
        surface.LocalScale = Vector3.One;
        var bottom = Piece("Floor", PrimitiveMesh.Cube, floor, poolRoot);
        bottom.LocalPosition = new Vector3(0f, -0.12f, 0f);
        bottom.LocalScale = new Vector3(1f, 0.04f, 1f);
        foreach (var (x, z, w, d) in new[] { (-0.5f, 0f, 0.05f, 1.05f), (0.5f, 0f, 0.05f, 1.05f), (0f, -0.5f, 1.05f, 0.05f), (0f, 0.5f, 1.05f, 0.05f) })
        {
            var side = Piece("Rim", PrimitiveMesh.Cube, rim, poolRoot);
            side.LocalPosition = new Vector3(x, -0.04f, z);
            side.LocalScale = new Vector3(w, 0.12f, d);
        }
        var ballMaterial = new Material("Shop ball", Color.White);
        var ball = Piece("Ball", PrimitiveMesh.Sphere, ballMaterial);
        var mates = new List<Transform>();
        var mateMaterials = new List<Material>();
        for (var i = 0; i < 6; i++)
        {
            var material = new Material("Shop ball " + (i + 1), Color.White);
            mateMaterials.Add(material);
            mates.Add(Piece("Mate", PrimitiveMesh.Sphere, material));
        }
        var random = new GameRandom(0x5702);
        var particles = BallEffects.MakeSystem(stage, "Effect", random);
        return root.AddComponent(new ShopPreview
        {
            stage = stage,
            backdrop = backdrop,
            ball = ball,
            mates = mates,
            pedestal = pedestal,
            pool = poolRoot,
            ballMaterial = ballMaterial,
            mateMaterials = mateMaterials,
            water = water,
            floor = floor,
            particles = particles,
        });
    }
}
