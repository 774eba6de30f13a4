using System.Numerics;
using OrbLegion.Game.Levels;
using OrbLegion.Game.Teaching;
using OrbLegion.Game.Themes;
using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

/// <summary>
/// Turns checked level files into level templates built from the course kit: every piece under
/// one root at the origin, in the file's order. The leader starts at x 0, z 0 of the file.
/// </summary>
public static class LevelTemplates
{
    /// <summary>Ground laid behind the start, so the camera never looks past the course's near end.</summary>
    public const float RunUp = 20f;

    /// <summary>How much wider than its water piece a pool is, so its walls stand clear of the floaters.</summary>
    public const float PoolRim = 4f;

    public static List<Template> FromFiles(IEnumerable<LevelFile> levels, CourseKit kit) => [.. levels.Select(l => FromFile(l, kit))];

    public static Template FromFile(LevelFile level, CourseKit kit)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(kit);
        return new Template(level.Name, root => Build(root, level, kit));
    }

    private static void Build(GameObject root, LevelFile level, CourseKit meadowKit)
    {
        if (level.BandWidth is { } band)
        {
            root.AddComponent(new LevelSettings { MovementRange = band / 2f });
        }
        var kit = meadowKit.For(level.Theme);
        root.AddComponent(new ThemeStage { Look = kit.Look });
        foreach (var piece in level.Pieces)
        {
            switch (piece)
            {
                case GroundPiece g when g.Covers(0f, 0f) && g.StartZ <= AreaPiece.Tolerance:
                    // The start's ground reaches back by the run-up.
                    Place(root, kit.Ground(g.Length + RunUp, g.Width), g.Origin with { Z = g.StartZ - RunUp });
                    break;
                case GroundPiece g:
                    Place(root, kit.Ground(g.Length, g.Width), g.Origin);
                    break;
                case FallZonePiece f:
                    Mark(Place(root, kit.FallZone(f.Length, f.Width), f.Origin), CoursePiece.Hole);
                    break;
                case CollectorPiece c:
                    Mark(Place(root, kit.Collector(c.Length, c.Width), c.Origin), CoursePiece.Pit);
                    break;
                case RailPiece r:
                    Mark(Place(root, kit.RailStart(r.Width), r.Origin), CoursePiece.Rails);
                    Place(root, kit.Rails(r.Length, r.Width), r.Origin);
                    Place(root, kit.RailEnd(r.Width), r.Origin with { Z = r.EndZ });
                    break;
                case LevelEndPiece e:
                    Place(root, kit.LevelEnd(e.Length, e.Width), e.Origin);
                    break;
                case WaterPiece w:
                    // The water line is world height 0 whatever the course's height.
                    Place(root, kit.Water(w.Length, w.Width + PoolRim), w.Origin with { Y = 0f }).Name = "Water";
                    break;
                case LooseBallsPiece b:
                    var firstBall = true;
                    foreach (var p in b.Positions)
                    {
                        var ball = Place(root, kit.LooseBall, p + new Vector3(0f, ArmyTemplates.BallRadius, 0f));
                        if (firstBall)
                        {
                            // One mark a group: the hints look for the group, not for every ball.
                            Mark(ball, CoursePiece.LooseBalls);
                            firstBall = false;
                        }
                    }
                    break;
                case FloatersPiece f:
                    var floater = f.Item == FloaterItem.Prop ? kit.FloatingProp : kit.FloatingBall;
                    foreach (var p in f.Positions)
                    {
                        Place(root, floater, p with { Y = 0f });
                    }
                    break;
                case CountedObstaclePiece c:
                    Mark(Place(root, kit.CountedObstacle(c.CollisionCount, c.Width), c.Origin), CoursePiece.Wall);
                    break;
                case UnlimitedObstaclePiece u:
                    Mark(Place(root, kit.UnlimitedObstacle(u.Width, u.AgentEnabled), u.Origin), u.AgentEnabled ? CoursePiece.SoftColumn : CoursePiece.Column);
                    break;
                case PatrolObstaclePiece p:
                    Mark(Place(root, kit.PatrollingObstacle(Vector3.Zero, p.To - p.From, p.PatrollingTime, p.Width), p.From), CoursePiece.Patrol);
                    break;
                case SpinnerPiece s:
                    var spinner = Place(root, kit.Spinner(s.ArmLength, s.EulerAngles, s.Speed, s.CarriesObstacle), s.Origin);
                    if (s.CarriesObstacle)
                    {
                        Mark(spinner, CoursePiece.Spinner);
                    }
                    break;
                case BossWallPiece w:
                    Mark(Place(root, kit.BossWall(w.Width, w.Count), w.Origin), CoursePiece.BossWall);
                    break;
                case RampPiece r:
                    Place(root, kit.Ramp(r.Length, r.Height, r.Width), r.Origin);
                    break;
                case FireworksPiece f:
                    Place(root, kit.Fireworks(f.Width, f.Rockets), f.Origin with { Y = 0f });
                    break;
                case GatesPiece g:
                    var lanes = g.Lanes.Select(l => l with { X = l.X - g.Origin.X }).ToList();
                    Mark(Place(root, kit.Gates(lanes), g.Origin), CoursePiece.Gate);
                    break;
                default:
                    throw new InvalidOperationException($"{level.Path}: pieces[{piece.Index}]: no template for the kind \"{piece.Kind}\".");
            }
        }
        // After the course, so its pieces keep their places in the level's tree.
        ThemeProps.Build(root, level, kit.Look);
    }

    private static void Mark(GameObject piece, CoursePiece kind) => piece.AddComponent(new CoursePieceMark { Piece = kind });

    private static GameObject Place(GameObject root, Template piece, Vector3 at) =>
        root.Scene.Instantiate(piece, at, Quaternion.Identity, root.Transform);
}
