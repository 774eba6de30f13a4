using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Pieces;
using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

// Gates: frames across the course with their number on them, blue to add, green to multiply,
// red (the hazards' colour) to take away.
public sealed partial class CourseKit
{
    /// <summary>How tall a gate's frame stands.</summary>
    public const float GateHeight = 2.8f;

    private readonly Material _gateAdd = new("Gate add", Color.FromBytes(40, 140, 255));
    private readonly Material _gateAddPanel = new("Gate add panel", new Color(0.24f, 0.58f, 1f, 0.58f), MaterialSurface.Transparent);
    private readonly Material _gateMultiply = new("Gate multiply", Color.FromBytes(30, 196, 96));
    private readonly Material _gateMultiplyPanel = new("Gate multiply panel", new Color(0.18f, 0.8f, 0.42f, 0.58f), MaterialSurface.Transparent);
    private readonly Material _gateSubtractPanel = new("Gate subtract panel", new Color(1f, 0.26f, 0.3f, 0.58f), MaterialSurface.Transparent);
    private readonly Material _gateFlash = new("Gate flash", new Color(1f, 1f, 1f, 0.8f), MaterialSurface.Transparent);
    private readonly Material _gateSpent = new("Gate spent", new Color(0.7f, 0.72f, 0.78f, 0.3f), MaterialSurface.Transparent);

    /// <summary>
    /// A row of gates, each lane a frame of two posts and a beam round a tinted pane with its
    /// number in front, over a bright strip on the ground; <paramref name="lanes"/> are across
    /// the row from its middle. The row acts as <see cref="GateRow"/> says.
    /// </summary>
    public Template Gates(IReadOnlyList<GateLane> lanes) => new("Gates", go =>
    {
        go.Tag = Game.GameTags.Gate;
        var looks = new List<GateLook>(lanes.Count);
        var scene = go.Scene;
        const float post = 0.36f;
        for (var i = 0; i < lanes.Count; i++)
        {
            var lane = lanes[i];
            var (solid, pane) = lane.Value.Op switch
            {
                GateOp.Add => (_gateAdd, _gateAddPanel),
                GateOp.Multiply => (_gateMultiply, _gateMultiplyPanel),
                _ => (_hazard, _gateSubtractPanel),
            };
            var gate = scene.CreateObject("Gate", go.Transform);
            gate.Transform.LocalPosition = new Vector3(lane.X, 0f, 0f);
            foreach (var side in new[] { -1f, 1f })
            {
                Visual(gate, PrimitiveMesh.Cylinder, new Vector3(side * lane.Width / 2f, GateHeight / 2f, 0f), new Vector3(post, GateHeight, post), _post);
            }
            Visual(gate, PrimitiveMesh.Cube, new Vector3(0f, GateHeight - 0.1f, 0f), new Vector3(lane.Width, 0.36f, 0.36f), solid);
            var panel = Visual(gate, PrimitiveMesh.Cube, new Vector3(0f, (GateHeight - 0.3f) / 2f, 0f), new Vector3(lane.Width - post, GateHeight - 0.3f, 0.08f), pane);
            panel.CastShadows = false;
            var strip = Visual(gate, PrimitiveMesh.Cube, new Vector3(0f, 0.025f, 0f), new Vector3(lane.Width - post, 0.05f, 0.7f), solid);
            strip.CastShadows = false;
            var label = scene.CreateObject("Number", gate.Transform);
            label.Transform.LocalPosition = new Vector3(0f, 1.45f, -0.1f);
            var number = label.AddComponent(new WorldText
            {
                Text = lane.Value.ToString(),
                Size = MathF.Min(1.5f, 0.55f * lane.Width),
                Color = Color.White,
                OutlineColor = Color.Lerp(solid.Color, Color.Black, 0.45f),
                OutlineWidth = 0.12f,
            });
            looks.Add(gate.AddComponent(new GateLook { panel = panel, strip = strip, number = number, flash = _gateFlash, spent = _gateSpent }));
        }
        go.AddComponent(new GateRow { lanes = lanes, looks = looks });
    });
}
