using System.Globalization;
using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Pieces;
using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

// The pieces a chapter's finale is made of: the big wall that asks for an army, and fireworks.
public sealed partial class CourseKit
{
    /// <summary>How tall a finale's wall stands; its towers stand taller.</summary>
    public const float BossWallHeight = 3.6f;

    private readonly Material _brickDark = new("Boss brick dark", Color.FromBytes(196, 38, 54));
    private readonly Material _flag = new("Boss flag", Color.FromBytes(255, 214, 40));
    private readonly Material _rocket = new("Rocket", Color.FromBytes(255, 250, 220));

    /// <summary>
    /// A fortress wall across the whole course, <paramref name="width"/> wide, in the red of
    /// everything that takes balls: rows of bricks under white battlements, a tower with a flag at
    /// each end, and the balls it takes in big figures. It is a minus gate as wide as the course
    /// (<see cref="GateRow"/>), its show <see cref="BossWallLook"/>.
    /// </summary>
    public Template BossWall(float width, int count) => new("Boss Wall", go =>
    {
        go.Tag = Game.GameTags.Boss;
        var scene = go.Scene;
        var wall = scene.CreateObject("Wall", go.Transform);
        var blocks = new List<Transform>();
        const float depth = 1f;
        const int rows = 4;
        var rowHeight = BossWallHeight / rows;
        var across = Math.Max(2, (int)MathF.Round(width / 1.3f));
        var brick = width / across;
        for (var r = 0; r < rows; r++)
        {
            // Every other row half a brick over, as a wall is laid.
            var shift = r % 2 == 1 ? brick / 2f : 0f;
            for (var c = 0; c <= across; c++)
            {
                var left = MathF.Max(-width / 2f, (-width / 2f) + (c * brick) - shift);
                var right = MathF.Min(width / 2f, left + brick - (c == 0 ? shift : 0f));
                if (right - left < 0.05f)
                {
                    continue;
                }
                var block = Visual(wall, PrimitiveMesh.Cube, new Vector3((left + right) / 2f, (r + 0.5f) * rowHeight, depth / 2f), new Vector3((right - left) - 0.06f, rowHeight - 0.06f, depth), (r + c) % 2 == 0 ? _hazard : _brickDark);
                blocks.Add(block.Transform);
            }
        }
        for (var c = 0; c < across; c += 2)
        {
            var battlement = Visual(wall, PrimitiveMesh.Cube, new Vector3((-width / 2f) + ((c + 0.5f) * brick), BossWallHeight + 0.3f, depth / 2f), new Vector3(brick * 0.9f, 0.6f, depth * 1.05f), _hazardLight);
            blocks.Add(battlement.Transform);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            var tower = scene.CreateObject("Tower", wall.Transform);
            tower.Transform.LocalPosition = new Vector3(side * (width / 2f), 0f, depth / 2f);
            blocks.Add(Visual(tower, PrimitiveMesh.Cylinder, new Vector3(0f, (BossWallHeight + 1.4f) / 2f, 0f), new Vector3(1.5f, BossWallHeight + 1.4f, 1.5f), _brickDark).Transform);
            blocks.Add(Visual(tower, PrimitiveMesh.Cylinder, new Vector3(0f, BossWallHeight + 1.55f, 0f), new Vector3(1.8f, 0.4f, 1.8f), _hazardLight).Transform);
            blocks.Add(Visual(tower, PrimitiveMesh.Cube, new Vector3(0.35f, BossWallHeight + 2.4f, 0f), new Vector3(0.7f, 0.45f, 0.06f), _flag).Transform);
            blocks.Add(Visual(tower, PrimitiveMesh.Cylinder, new Vector3(0f, BossWallHeight + 2.2f, 0f), new Vector3(0.08f, 1.3f, 0.08f), _post).Transform);
        }
        var label = scene.CreateObject("Count", go.Transform);
        label.Transform.LocalPosition = new Vector3(0f, BossWallHeight * 0.55f, -0.3f);
        var number = label.AddComponent(new WorldText
        {
            Text = "-" + count.ToString(CultureInfo.InvariantCulture),
            Size = 2.4f,
            Color = Color.White,
            OutlineColor = Color.FromBytes(120, 10, 30),
            OutlineWidth = 0.12f,
        });
        var lane = new GateLane(0f, width, new GateValue(GateOp.Subtract, count));
        var row = go.AddComponent(new GateRow { lanes = [lane] });
        go.AddComponent(new BossWallLook { row = row, number = number, count = count, blocks = blocks });
    });

    /// <summary>Two launchers, <paramref name="width"/> apart across, that fire <paramref name="rockets"/> rockets in the balls' colours once the run is won (<see cref="Fireworks"/>). Place it on the water line.</summary>
    public Template Fireworks(float width, int rockets) => new("Fireworks", go =>
    {
        foreach (var side in new[] { -1f, 1f })
        {
            Visual(go, PrimitiveMesh.Cylinder, new Vector3(side * width / 2f, 0.5f, 0f), new Vector3(0.6f, 1f, 0.6f), _tapeDark);
            Visual(go, PrimitiveMesh.Cylinder, new Vector3(side * width / 2f, 1.02f, 0f), new Vector3(0.66f, 0.08f, 0.66f), _flag).CastShadows = false;
        }
        go.AddComponent(new Fireworks { halfWidth = width / 2f, rockets = rockets, colours = BallPalette, trail = _rocket });
    });

    /// <summary>
    /// A ramp rising <paramref name="height"/> over <paramref name="length"/> and <paramref name="width"/>
    /// wide, on the ground layer so the army rolls up it, its top end in the air over a stand:
    /// white, with dark chevrons pointing up it and gold edges, so it reads as the way to fly.
    /// </summary>
    public Template Ramp(float length, float height, float width) => new("Ramp", go =>
    {
        const float thickness = 0.6f;
        var angle = MathF.Atan2(height, length);
        var slope = MathF.Sqrt((length * length) + (height * height));
        var normal = new Vector3(0f, MathF.Cos(angle), -MathF.Sin(angle));
        var deck = go.Scene.CreateObject("Slope", go.Transform);
        deck.Layer = Game.GameLayers.Ground;
        deck.Transform.LocalPosition = new Vector3(0f, height / 2f, length / 2f) - (normal * (thickness / 2f));
        deck.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        deck.AddComponent(new BoxCollider { Size = new Vector3(width, thickness, slope) });
        Visual(deck, PrimitiveMesh.Cube, Vector3.Zero, new Vector3(width, thickness, slope), _checkLight);
        // Chevrons up the slope: two bars leaning in, every few metres.
        for (var along = 1.5f; along < slope - 1f; along += 2.5f)
        {
            foreach (var side in new[] { -1f, 1f })
            {
                var bar = Visual(deck, PrimitiveMesh.Cube, new Vector3(side * width * 0.18f, (thickness / 2f) + 0.02f, along - (slope / 2f)), new Vector3(width * 0.4f, 0.04f, 0.5f), _checkDark);
                bar.CastShadows = false;
                bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 0.5f);
            }
        }
        foreach (var side in new[] { -1f, 1f })
        {
            Visual(deck, PrimitiveMesh.Cube, new Vector3(side * ((width / 2f) - 0.1f), (thickness / 2f) + 0.08f, 0f), new Vector3(0.2f, 0.16f, slope), _flag).CastShadows = false;
            // The stand under the top end, down to the ground.
            Visual(go, PrimitiveMesh.Cube, new Vector3(side * ((width / 2f) - 0.4f), (height - thickness) / 2f, length - 0.4f), new Vector3(0.5f, height - thickness, 0.5f), _metalDark);
        }
    });
}
