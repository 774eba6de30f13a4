using System.Collections;
using System.Globalization;
using System.Numerics;
using OrbLegion.Game;
using OrbLegion.Platform;
using Vesk.Runner;
using Vesk_UIPack.Scripts.Concretes;

/// <summary>
/// The player's army of balls: its roster, the balls it spawns, takes in, books as lost and
/// purges, and its physics step (counter, failure test, zone probe, placement of every ball).
/// Split by concern: roster and step here; sphere and placement, zones, and the run's end in the
/// other parts of the class.
/// </summary>
public partial class ExampleArmy : Behaviour
{
    public int StartAmount;
    public Transform? pointHolder;
    private FormationBase? _formation;
    public bool Collapsed;
    public bool Failed;
    public bool levelEnd;
    public bool floatedWater;
    public bool CheckDestroy;
    public List<Material> SphereColorList = [];
    public WorldText? tmp;
    internal CleanPlayer? cleanPlayer;
    internal Collider? hit;
    internal SphereCollider? colliderSphere;
    internal UIManager? uiManager;
    internal Template? _unitPrefab;
    internal Template? _sphere;
    internal float _unitSpeed = 2f;
    public List<GameObject> _spawnedUnits = [];
    public List<GameObject> _spawnedUnitsCollapsed = [];
    public List<GameObject> _destroyedUnits = [];
    private List<Vector3> _points = [];
    public float Radius;
    public int collideLayers;
    private float Reloadtime;
    private float Breaktime;
    public int ListCount;
    private Transform? transformOfText;

    // The lost balls again, as a set: placement asks of every ball whether it is lost.
    private readonly HashSet<GameObject> _lost = [];
    private readonly List<(GameObject? Ball, Player? Player)> _players = [];
    private int _shownCount = int.MinValue;

    // How the last ball was lost, so a run that ends with no live ball can say what took it.
    private RunFailCause _lastLoss;

    // What the army books, told as it books it: a listener hears each moment once and need not
    // read the lists to work out what happened. Raised after the booking; a raise allocates nothing.

    /// <summary>A ball entered the roster after the start: a loose ball taken in.</summary>
    public event Action<GameObject>? BallJoined;

    /// <summary>An obstacle took a ball of the roster: it is booked as lost and hidden.</summary>
    public event Action<GameObject>? BallLostToObstacle;

    /// <summary>A ball of the roster fell off the course: it is booked as lost and falls in sight.</summary>
    public event Action<GameObject>? BallFell;

    /// <summary>Lost balls were destroyed, with how many: the booked ones at once, or one by one.</summary>
    public event Action<int>? LostBallsPurged;

    /// <summary>The level end was reached (its zone, or the water straight away); once a run.</summary>
    public event Action? LevelEndReached;

    /// <summary>The water was reached and the balls released into it: the run is won.</summary>
    public event Action? RunWon;

    /// <summary>The run failed: no live ball left, or a collector took the army; once a run.</summary>
    public event Action? RunFailed;

    public FormationBase? Formation
    {
        get
        {
            if (!_formation.Alive())
            {
                _formation = GetComponent<FormationBase>();
            }
            return _formation;
        }
        set => _formation = value;
    }

    /// <summary>What ended the run once it has failed; <see cref="RunFailCause.None"/> before.</summary>
    public RunFailCause FailedBy { get; private set; }

    /// <summary>Balls in the roster that are not booked as lost.</summary>
    public int LiveCount => _spawnedUnits.Count - _destroyedUnits.Count;

    /// <summary>The current formation offsets, point k for roster entry k.</summary>
    internal IReadOnlyList<Vector3> Points => _points;

    /// <summary>Seconds the army has been collapsed, as the placement counts them.</summary>
    internal float CollapsedSeconds => Reloadtime;

    /// <summary>Seconds the army has been spread, as the placement counts them.</summary>
    internal float SpreadSeconds => Breaktime;

    protected override void OnCreated()
    {
        uiManager = FindFirst<UIManager>();
        transformOfText = tmp.Alive() ? tmp.Transform : null;
        Input.MultiTouchEnabled = false;
        colliderSphere = GetComponent<SphereCollider>();
        hit = colliderSphere;
        cleanPlayer = GetComponent<CleanPlayer>();
        CheckContent();
    }

    protected override void OnStarted()
    {
        _points = PointsFor(StartAmount);
        SpawnStart(_points);
        SpawnedCollapsed(StartAmount);
    }

    protected override void OnPhysicsStep()
    {
        var n = _spawnedUnits.Count;
        if (transformOfText.Alive())
        {
            var z = transformOfText.LocalPosition.Z;
            transformOfText.LocalPosition = new Vector3(3.5f + (n * 0.015f), 0.7f + (n * 0.015f), z);
        }
        if (_spawnedUnits.Count - _destroyedUnits.Count <= 0 && !Failed)
        {
            FailPlayer();
        }
        if (Failed)
        {
            return;
        }
        // Only when it changed: a new radius rebuilds the body's shape.
        if (colliderSphere.Alive() && colliderSphere.Radius != Radius)
        {
            colliderSphere.Radius = Radius;
        }
        if (tmp.Alive() && tmp.GameObject.ActiveSelf)
        {
            ShowCount(ListCount - _destroyedUnits.Count);
        }
        if (pointHolder.Alive())
        {
            pointHolder.Position = Transform.Position;
        }
        if (!levelEnd && cleanPlayer.Alive())
        {
            Collapsed = cleanPlayer.Collapsed;
        }
        CheckSphere();
        SetFormation();
        ListCount = _spawnedUnits.Count;
    }

    private void SpawnStart(List<Vector3> points)
    {
        foreach (var p in points)
        {
            SpawnSphere(p);
        }
    }

    private void SpawnSphere(Vector3 pos)
    {
        if (_unitPrefab is null)
        {
            return;
        }
        var go = Instantiate(_unitPrefab, Transform.Position + pos, Quaternion.Identity, Transform);
        go.Layer = GameLayers.ArmyBall;
        _spawnedUnits.Add(go);
    }

    private void Spawn(IEnumerable<Vector3> points)
    {
        if (_unitPrefab is null)
        {
            return;
        }
        foreach (var p in points)
        {
            var go = Instantiate(_unitPrefab, Transform.Position + p, Quaternion.Identity, Transform);
            if (go.GetComponent<MeshRenderer>() is { } renderer)
            {
                renderer.Material.Color = Random.ColorHsv(0f, 1f, 1f, 1f, 0.8f, 1f);
            }
            _spawnedUnits.Add(go);
            BallJoined?.Invoke(go);
        }
    }

    /// <summary>A loose ball joins: the formation and the sphere are made again for one more ball, which takes the last point and slot.</summary>
    public void AddNewSphere(GameObject go)
    {
        if (_spawnedUnits.Contains(go))
        {
            return;
        }
        go.Layer = GameLayers.ArmyBall;
        CleanCollapsedList();
        _points = PointsFor(_spawnedUnits.Count + 1);
        SpawnedCollapsed(_spawnedUnits.Count + 1);
        go.Transform.SetParent(Transform, true);
        _spawnedUnits.Add(go);
        BallJoined?.Invoke(go);
    }

    /// <summary>
    /// Many balls join at once, as <see cref="AddNewSphere"/> would take them one after another in
    /// the list's order: the same roster order, points, slots and places, and each ball told as it
    /// enters the roster; but the formation and the sphere are made once, for the army they make.
    /// One at a time, six hundred joining an army of six hundred would make and destroy half a
    /// million slots in one step. A ball the army has already, or one named twice, joins once.
    /// </summary>
    public void AddNewSpheres(IReadOnlyList<GameObject> balls)
    {
        ArgumentNullException.ThrowIfNull(balls);
        var inRoster = new HashSet<GameObject>(_spawnedUnits);
        var joining = new List<GameObject>(balls.Count);
        foreach (var go in balls)
        {
            if (inRoster.Add(go))
            {
                joining.Add(go);
            }
        }
        if (joining.Count == 0)
        {
            return;
        }
        foreach (var go in joining)
        {
            go.Layer = GameLayers.ArmyBall;
        }
        CleanCollapsedList();
        var count = _spawnedUnits.Count + joining.Count;
        _points = PointsFor(count);
        SpawnedCollapsed(count);
        foreach (var go in joining)
        {
            go.Transform.SetParent(Transform, true);
            _spawnedUnits.Add(go);
            BallJoined?.Invoke(go);
        }
    }

    /// <summary>An obstacle took the ball: it leaves the army, vanishes and is booked as lost; <paramref name="by"/> is the obstacle, when known.</summary>
    public void DestroySphere(GameObject go, Transform? by = null)
    {
        go.Layer = GameLayers.LostBall;
        go.Transform.SetParent(null, true);
        go.GetComponent<Player>()?.DisableAgentAndMove();
        go.SetActive(false);
        if (Book(go))
        {
            _lastLoss = by?.GameObject.Tag switch
            {
                GameTags.Gate => RunFailCause.Gate,
                GameTags.Boss => RunFailCause.Boss,
                _ => by?.GetComponent<CountedObstacle>() is { CollisionCountEnabled: true } ? RunFailCause.Wall : RunFailCause.Obstacle,
            };
            BallLostToObstacle?.Invoke(go);
        }
    }

    /// <summary>The ball fell off the course: it leaves the army and is booked as lost, but stays visible and falls.</summary>
    public void FallBall(GameObject go)
    {
        go.Layer = GameLayers.LostBall;
        go.Transform.SetParent(null, true);
        go.GetComponent<Player>()?.DisableAgentAndMove();
        if (Book(go))
        {
            _lastLoss = RunFailCause.Fell;
            BallFell?.Invoke(go);
        }
    }

    /// <summary>
    /// Books the ball as lost until the next purge. Only a ball of the roster counts, and only once:
    /// a falling ball that meets a second zone, or a loose ball the army never had, would otherwise
    /// count against live balls and fail a run that still has some.
    /// </summary>
    public void DestroyCounter(GameObject go) => Book(go);

    /// <summary>Books the ball as <see cref="DestroyCounter"/> says; true when this call booked it.</summary>
    private bool Book(GameObject go)
    {
        if (!_spawnedUnits.Contains(go) || !_lost.Add(go))
        {
            return false;
        }
        _destroyedUnits.Add(go);
        return true;
    }

    /// <summary>Purges one lost ball: out of the roster, formation and sphere made for the smaller army, the ball destroyed.</summary>
    public void ReGenerate(GameObject go)
    {
        _spawnedUnits.Remove(go);
        CleanCollapsedList();
        _points = PointsFor(_spawnedUnits.Count);
        SpawnedCollapsed(_spawnedUnits.Count);
        Destroy(go);
        LostBallsPurged?.Invoke(1);
    }

    /// <summary>
    /// Purges every lost ball; the latch keeps it from running again until the army has spread.
    /// The outcome is that of purging them one by one, but the formation and the sphere are made
    /// once, for the army that is left: one at a time, a purge of twenty balls from an army of
    /// five hundred would make and destroy ten thousand slots in one step.
    /// </summary>
    public void TriggerDestroyShape()
    {
        CheckDestroy = true;
        var purged = _destroyedUnits;
        _destroyedUnits = [];
        _lost.Clear();
        if (purged.Count == 0)
        {
            return;
        }
        foreach (var go in purged)
        {
            _spawnedUnits.Remove(go);
            Destroy(go);
        }
        CleanCollapsedList();
        _points = PointsFor(_spawnedUnits.Count);
        SpawnedCollapsed(_spawnedUnits.Count);
        LostBallsPurged?.Invoke(purged.Count);
    }

    public IEnumerator WaitAndDestroy(GameObject go, float delay)
    {
        yield return new WaitForSeconds(delay);
        CleanCollapsedList();
        _points = PointsFor(_spawnedUnits.Count);
        SpawnedCollapsed(_spawnedUnits.Count);
        Destroy(go);
        LostBallsPurged?.Invoke(1);
    }

    private void Kill(int num)
    {
        if (num < 1)
        {
            return;
        }
        for (var i = 0; i < num; i++)
        {
            Destroy(TakeLast(_spawnedUnits));
        }
        for (var i = 0; i < num; i++)
        {
            Destroy(TakeLast(_spawnedUnitsCollapsed));
        }
    }

    private static GameObject TakeLast(List<GameObject> list)
    {
        if (list.Count == 0)
        {
            throw new InvalidOperationException("The list is empty.");
        }
        var last = list[^1];
        list.RemoveAt(list.Count - 1);
        return last;
    }

    /// <summary>The formation's points for <paramref name="amount"/> balls; none, with one warning, when it cannot make a list.</summary>
    private List<Vector3> PointsFor(int amount)
    {
        if (Formation is not { } formation)
        {
            return [];
        }
        try
        {
            return formation.EvaluatePointList(amount);
        }
        catch (NotImplementedException)
        {
            ContentWarnings.Once(this, "formation list:" + Name, $"ExampleArmy on '{Name}': its {formation.GetType().Name} cannot make a point list; only a RadialFormation can serve an army.");
            return [];
        }
    }

    private void ShowCount(int value)
    {
        // The text is made only when the number changes, so a step of a steady army allocates nothing.
        if (value != _shownCount)
        {
            _shownCount = value;
            tmp!.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>One warning for each piece of content the army cannot do without.</summary>
    private void CheckContent()
    {
        void Missing(string piece, string consequence) =>
            ContentWarnings.Once(this, $"army:{Name}:{piece}", $"ExampleArmy on '{Name}': no {piece}; {consequence}.");

        if (_unitPrefab is null)
        {
            Missing("ball template (_unitPrefab)", "no balls are spawned");
        }
        if (_sphere is null)
        {
            Missing("slot template (_sphere)", "empty objects serve as the sphere's slots");
        }
        if (SphereColorList is null || SphereColorList.Count == 0)
        {
            Missing("materials in the palette (SphereColorList)", "balls keep their template's colour");
            SphereColorList ??= [];
        }
        if (Formation is null)
        {
            Missing("formation (FormationBase)", "no balls are spawned");
        }
        if (!pointHolder.Alive())
        {
            Missing("slot holder (pointHolder)", "one is made at the scene root");
            pointHolder = Scene.CreateObject("Point Holder").Transform;
            pointHolder.Position = Transform.Position;
        }
        if (!tmp.Alive())
        {
            Missing("counter text (tmp)", "the ball count is not shown");
        }
        if (colliderSphere is null)
        {
            Missing("sphere collider", "the army's body cannot follow its radius");
        }
        if (GetComponent<Rigidbody>() is null)
        {
            Missing("rigid body", "the army's body cannot switch between physical and kinematic");
        }
        if (cleanPlayer is null)
        {
            Missing("leader (CleanPlayer)", "the army does not follow the finger");
        }
    }
}
