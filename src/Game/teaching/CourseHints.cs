using System.Numerics;
using OrbLegion.Game.Overlay;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Teaching;

/// <summary>
/// One line about a kind of course piece the first time one comes up in a run: when the leader is
/// <see cref="Lead"/> short of the first piece of a kind not yet taught, its hint slides in under
/// the top bar for a few seconds and the kind is stored as taught, so it is told once. Hints wait
/// for the run to start and go when it ends; they only draw and never take a press.
/// </summary>
public sealed class CourseHints : Behaviour
{
    /// <summary>How far ahead of the leader a piece is when its hint shows, metres, and at the least how many seconds of its run.</summary>
    public const float Lead = 20f;
    public const float LeadSeconds = 2.2f;

    // Loose balls are good news: their hint gives way to any hazard's that comes up with it.
    private const float BallsGiveWay = 12f;

    /// <summary>How long a hint shows, and how long at least before the next one may take its place, seconds.</summary>
    public const float ShowSeconds = 3.2f;
    public const float LeastSeconds = 1.6f;
    public const float FadeSeconds = 0.25f;

    internal CleanPlayer? leader;
    internal ExampleArmy? army;
    internal RectTransform? banner;
    internal Image? tagPill;
    internal UiText? tag;
    internal UiText? line;

    private readonly List<(CoursePiece Piece, float Z)> _ahead = [];
    private bool _looked;
    private int _next;
    private float _shownFor = -1f;
    private float _alpha;

    /// <summary>The piece whose hint shows now, if any.</summary>
    public CoursePiece? Showing { get; private set; }

    /// <summary>The pieces whose hints this run still has to show, nearest first.</summary>
    internal IEnumerable<CoursePiece> Waiting => _ahead.Skip(_next).Select(a => a.Piece);

    // The pit's tag: the red of the end, for the one piece that ends a run outright.
    private static readonly Color Danger = Color.FromBytes(226, 44, 58);

    /// <summary>The tag, the line and the tag's colour of each piece's hint.</summary>
    public static (string Tag, string Line, Color Color) HintFor(CoursePiece piece) => piece switch
    {
        CoursePiece.LooseBalls => ("BALLS", "Roll into balls to grow!", PanelLook.Green),
        CoursePiece.Hole => ("HOLE", "Hold to roll over holes", PanelLook.Violet),
        CoursePiece.Column => ("POST", "Steer round the red posts", PanelLook.Pink),
        CoursePiece.SoftColumn => ("POST", "Let go to pass yellow posts", PanelLook.Orange),
        CoursePiece.Wall => ("WALL", "Let go to slip through walls", PanelLook.Orange),
        CoursePiece.Patrol => ("MOVER", "Moving posts: wait for a gap", PanelLook.Pink),
        CoursePiece.Spinner => ("SPINNER", "Keep out of the red circle", PanelLook.Pink),
        CoursePiece.Pit => ("PIT", "Pits end the run: keep out!", Danger),
        CoursePiece.Rails => ("RAILS", "Slow on rails, fast after", PanelLook.Sky),
        CoursePiece.Gate => ("GATE", "Steer into + and x gates!", PanelLook.Sky),
        CoursePiece.BossWall => ("BOSS", "Be bigger than its number!", Danger),
        _ => throw new ArgumentOutOfRangeException(nameof(piece), piece, null),
    };

    protected override void OnCreated() => Fade(0f);

    protected override void OnFrame()
    {
        if (!_looked)
        {
            _looked = true;
            LookAhead();
        }
        var dt = Time.DeltaTime;
        var running = Running();
        if (!running)
        {
            // The run's end takes the hint away at once: the card comes next.
            if (Showing is not null)
            {
                Hide(fast: true);
            }
            Animate(dt);
            return;
        }
        var z = leader!.Transform.Position.Z;
        var lead = Math.Max(Lead, leader.speed * LeadSeconds);
        while (_next < _ahead.Count && _ahead[_next].Z - z <= lead && (Showing is null || _shownFor >= LeastSeconds || (Showing == CoursePiece.LooseBalls && _ahead[_next].Piece != CoursePiece.LooseBalls)))
        {
            var (piece, at) = _ahead[_next++];
            // Passed while another hint showed: it waits for the next time one comes up.
            if (at < z - 2f || Taught.Is(TeachingKeys.For(piece)))
            {
                continue;
            }
            Show(piece);
        }
        if (Showing is not null)
        {
            _shownFor += dt;
            if (_shownFor >= ShowSeconds)
            {
                Hide(fast: false);
            }
        }
        Animate(dt);
    }

    private bool Running() => leader.Alive() && leader.IsRunning && !(army.Alive() && (army.Failed || army.levelEnd));

    /// <summary>The first piece of every kind not yet taught, in the level being played, nearest first.</summary>
    private void LookAhead()
    {
        var start = leader.Alive() ? leader.Transform.Position.Z : 0f;
        var first = new Dictionary<CoursePiece, float>();
        foreach (var mark in Scene.FindAll<CoursePieceMark>())
        {
            var z = mark.Transform.Position.Z;
            if (z < start - 2f)
            {
                continue;
            }
            if (!first.TryGetValue(mark.Piece, out var seen) || z < seen)
            {
                first[mark.Piece] = z;
            }
        }
        foreach (var (piece, z) in first.OrderBy(p => p.Value + (p.Key == CoursePiece.LooseBalls ? BallsGiveWay : 0f)).ThenBy(p => p.Key))
        {
            if (!Taught.Is(TeachingKeys.For(piece)))
            {
                _ahead.Add((piece, z));
            }
        }
    }

    private void Show(CoursePiece piece)
    {
        Taught.Mark(TeachingKeys.For(piece));
        var (name, text, color) = HintFor(piece);
        tag?.Text = name;
        line?.Text = text;
        tagPill?.Color = color;
        Showing = piece;
        _shownFor = 0f;
        // A new hint pops in again even over the one it replaces.
        _alpha = Math.Min(_alpha, 0.4f);
    }

    private void Hide(bool fast)
    {
        Showing = null;
        _shownFor = -1f;
        if (fast)
        {
            Fade(0f);
        }
    }

    private void Animate(float dt)
    {
        var target = Showing is null ? 0f : 1f;
        if (_alpha == target)
        {
            return;
        }
        var step = dt / FadeSeconds;
        Fade(target > _alpha ? Math.Min(target, _alpha + step) : Math.Max(target, _alpha - step));
    }

    private void Fade(float alpha)
    {
        _alpha = alpha;
        if (banner is null)
        {
            return;
        }
        banner.Alpha = alpha;
        // A small drop and a grow as it comes in.
        var ease = 1f - ((1f - alpha) * (1f - alpha));
        var scale = 0.92f + (0.08f * ease);
        banner.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var active = alpha > 0f;
        if (banner.GameObject.ActiveSelf != active)
        {
            banner.GameObject.SetActive(active);
        }
    }
}
