using OrbLegion.Game.Autoplay;
using OrbLegion.Sim.Runs;

namespace OrbLegion.Sim.Bot;

/// <summary>How the fail driver loses a run.</summary>
public enum FailStyle
{
    /// <summary>Taps to start and never touches again: the army walks spread into whatever lies ahead.</summary>
    LetGo,

    /// <summary>Holds from the start and never drags: the sphere rolls straight into what stands in the middle.</summary>
    HoldStill,

    /// <summary>Holds and drags the sphere into the first collector pit ahead (held still where there is none).</summary>
    IntoPit,
}

/// <summary>
/// Loses a run on purpose, through the finger as a player would. On every course with a hazard
/// one of these ends the run: the shipped levels past the first cannot be won without steering,
/// and a collector pit ends the run the moment the army enters it. A course with no hazard at all
/// cannot be lost; <see cref="CanFail"/> tells.
/// </summary>
public sealed class FailDriver(FailStyle style) : Driver
{
    private Hazard? _pit;
    private float _pointerX;
    private float _pointerY;

    public FailStyle Style => style;

    public override string Name => "fail";

    /// <summary>Whether the course shown can be lost by any input: it has something that takes balls or ends the run.</summary>
    public static bool CanFail(RunView run) => CourseMap.Read(run.Scene, run.Army).Hazards.Count > 0;

    public override void Frame(RunView run)
    {
        var army = run.Army;
        if (run.Frame == 0)
        {
            var rest = run.RestPoint;
            (_pointerX, _pointerY) = (rest.X, rest.Y);
            if (style == FailStyle.LetGo)
            {
                run.Input.Tap(rest.X, rest.Y);
                return;
            }
            var z = army.Transform.Position.Z;
            _pit = style == FailStyle.IntoPit
                ? CourseMap.Read(run.Scene, army).Hazards.Where(h => h.Kind == HazardKind.Collector && h.FarZ > z).MinBy(h => h.NearZ)
                : null;
            run.Input.PressAt(rest.X, rest.Y);
            return;
        }
        if (_pit is null || army.Failed || !army.Enabled)
        {
            return;
        }
        var leader = run.Leader;
        var at = army.Transform.Position;
        if (at.Z > _pit.FarZ)
        {
            // Gone past it (the band did not reach): the rest of the course, held and straight, does the rest.
            _pit = null;
            return;
        }
        // The middle of the pit, as far as the band lets the leader go.
        var target = Math.Clamp(_pit.Centre.X, leader.pos.X - leader.movementRange, leader.pos.X + leader.movementRange);
        var unitsPerPixel = leader.moveSensitivity * run.FrameDelta;
        var move = Math.Clamp((target - at.X) / unitsPerPixel, -BotDriver.MaxPixelsPerFrame, BotDriver.MaxPixelsPerFrame);
        _pointerX = Math.Clamp(_pointerX + move, 0f, run.Screen.Width);
        run.Input.MoveTo(_pointerX, _pointerY);
    }
}
