using System.Collections;
using System.Numerics;
using OrbLegion.Game;
using OrbLegion.Platform;

/// <summary>
/// One ball: its colour from the army's palette (passed to its two bursts), its agent switched on
/// and off for the army's placement, its contacts (joining, falling), and its side of being taken
/// by an obstacle, stopped by a collector and released into the water.
/// </summary>
public class Player : Behaviour
{
    /// <summary>The warning a ball logs as it falls off the course: a line of play, which the log file keeps and a terminal need not show.</summary>
    public const string FallWarning = "Fall__>Ball";

    private ExampleArmy? army;
    public NavAgent? agent;
#pragma warning disable CS0414, IDE0052 // Set when the ball falls, as the army's code knows it; nothing reads it.
    private bool Collapsed;
#pragma warning restore CS0414, IDE0052
    public bool Spawned;
    public float RandCount;
    private Floater? floater;
    private ParticleSystem? particle1;
    private ParticleSystem? particle2;

    private SphereCollider? _collider;
    private Rigidbody? _body;

    /// <summary>The burst played when an obstacle takes the ball.</summary>
    internal ParticleSystem? Burst => particle1;

    internal ParticleSystem? InnerBurst => particle2;

    protected override void OnCreated()
    {
        var t = Transform;
        particle1 = t.ChildCount > 0 ? t.GetChild(0).GetComponent<ParticleSystem>() : null;
        particle2 = particle1 is { Transform.ChildCount: > 0 } ? particle1.Transform.GetChild(0).GetComponent<ParticleSystem>() : null;
        floater = GetComponent<Floater>();
        if (floater is not null)
        {
            floater.Enabled = false;
        }
        // A ball made under the army has it at hand; a search walks the whole level before it.
        army = Transform.Parent?.GetComponent<ExampleArmy>() ?? FindFirst<ExampleArmy>();
        agent = GetComponent<NavAgent>();
        _collider = GetComponent<SphereCollider>();
        _body = GetComponent<Rigidbody>();
        RandCount = Random.Range(-0.05f, 0.05f);
        CheckContent();
        AttachedColor();
    }

    private void AttachedColor()
    {
        var palette = army?.SphereColorList;
        if (palette is null || palette.Count == 0 || GetComponent<MeshRenderer>() is not { } renderer)
        {
            return;
        }
        var k = Random.Range(0, palette.Count);
        renderer.SharedMaterial = palette[k];
        var color = renderer.SharedMaterial?.Color ?? Color.White;
        particle1?.StartColor = color;
        particle2?.StartColor = color;
    }

    public void SetMovement(Vector3 point) => agent?.SetDestination(point);

    public void EnableAgent()
    {
        if (agent is not null)
        {
            agent.Enabled = true;
        }
    }

    /// <summary>Switches the agent off; the army moves the ball itself from then on.</summary>
    public void DisableAgentAndMove()
    {
        if (agent is not null)
        {
            agent.Enabled = false;
        }
    }

    /// <summary>The ball reaches the water: it leaves the army and either floats or is pushed away at random.</summary>
    public void FloaterEnable(bool enableFloated)
    {
        Transform.SetParent(null, true);
        GameObject.Layer = GameLayers.Water;
        _collider?.IsTrigger = false;
        _body?.IsKinematic = false;
        if (enableFloated)
        {
            floater?.Enabled = true;
            return;
        }
        if (_body is { } body)
        {
            body.Drag = 0.001f;
            body.Mass = 5f;
            _collider?.Radius = 0.45f;
            body.Velocity = Vector3.Zero;
            var x = Random.Range(-2000f, 2000f);
            var z = Random.Range(-2000f, 2000f);
            body.AddForce(new Vector3(x, 0f, z));
        }
        StartRoutine(WaitAndChangeLayer());
    }

    private IEnumerator WaitAndChangeLayer()
    {
        yield return new WaitForSeconds(Random.Range(1f, 2.5f));
        GameObject.Layer = GameLayers.LooseBall;
        Transform.ScaleTo(new Vector3(3.5f, 3.5f, 3.5f), 1f);
    }

    /// <summary>An obstacle took the ball: it vanishes in a burst of its own colour, which stays where the ball was.</summary>
    public void DestroyBall(Transform r)
    {
        Log.Message("DESTROY ACCEPTED!");
        particle1?.Transform.SetParent(null, true);
        particle1?.Play();
        if (army.Alive())
        {
            army.DestroySphere(GameObject, r);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>The ball falls off the course: it passes through everything and drops under gravity.</summary>
    public void FallBall()
    {
        Collapsed = true;
        _collider?.IsTrigger = true;
        if (_body is { } body)
        {
            body.Velocity = new Vector3(1f, 1f, 1f);
            body.IsKinematic = false;
        }
        if (army.Alive())
        {
            army.FallBall(GameObject);
        }
    }

    /// <summary>A collector caught the ball: it freezes where it is.</summary>
    public void StopBall()
    {
        _collider?.IsTrigger = true;
        if (_body is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.IsKinematic = true;
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.Tag == GameTags.Player && other.Transform.Parent is not null && army.Alive())
        {
            army.AddNewSphere(GameObject);
        }
        if (other.Tag == GameTags.Fall && army.Alive() && !army.Collapsed)
        {
            Log.Warning(FallWarning);
            FallBall();
        }
    }

    /// <summary>One warning per missing part of the ball template; the ball plays on without it.</summary>
    private void CheckContent()
    {
        void Missing(string piece) =>
            ContentWarnings.Once(this, $"ball:{Name}:{piece}", $"Player on '{Name}': no {piece}; the ball does without it.");

        if (particle1 is null)
        {
            Missing("particle system on its first child");
        }
        else if (particle2 is null)
        {
            Missing("particle system on the first child of its first child");
        }
        if (floater is null)
        {
            Missing("Floater");
        }
        if (agent is null)
        {
            Missing("navigation agent");
        }
        if (_collider is null)
        {
            Missing("sphere collider");
        }
        if (_body is null)
        {
            Missing("rigid body");
        }
        if (GetComponent<MeshRenderer>() is null)
        {
            Missing("mesh renderer");
        }
        if (army is null)
        {
            Missing("army (ExampleArmy) in the scene");
        }
    }
}
