using OrbLegion.Game;
using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;

// The end of a run: the fail staging (no live ball left, or a collector) and the win staging at
// the water, each with its camera move and the delayed call that opens its panel.
public partial class ExampleArmy
{
    private bool _runWon;

    /// <summary>Fails the run once: the army freezes, the camera rises and pulls back, and the fail panel opens 1.1 s later.</summary>
    public void FailPlayer() => FailPlayer(_lastLoss);

    /// <summary>Fails the run as <see cref="FailPlayer()"/> does, booking <paramref name="cause"/> as what ended it.</summary>
    public void FailPlayer(RunFailCause cause)
    {
        if (Failed)
        {
            return;
        }
        FailedBy = cause;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = true;
        }
        Failed = true;
        Log.Message("Failed!");
        if (tmp.Alive())
        {
            tmp.GameObject.SetActive(false);
        }
        ChangeCamFailPriorities(0.5f);
        Invoke(nameof(OpenFailPanel), 1.1f);
        RunFailed?.Invoke();
    }

    private void ChangeCamFailPriorities(float delay)
    {
        // Without a virtual camera (the win staging may have taken it) the camera stays; the panel still opens.
        var virtualCamera = FindVirtualCamera();
        if (virtualCamera is null)
        {
            return;
        }
        Destroy(virtualCamera.GameObject);
        virtualCamera.Follow = null;
        if (Camera.Main(Scene) is not { } main)
        {
            return;
        }
        var t = main.Transform;
        var from = t.Position;
        t.MoveYTo(from.Y + 10f, 1f);
        t.MoveZTo(from.Z + 15f, delay);
        t.TurnToLookAt(Transform.Position, 1f);
    }

    private void OpenFailPanel() => Panels()?.OpenFailPanel();

    /// <summary>The water is reached: the balls are released into it, the camera swings away, and the win panel opens 2.5 s later.</summary>
    private void OpenFloatPlayer()
    {
        // A second water collider in the same probe stages the release again; the run is won once.
        var won = !_runWon;
        _runWon = true;
        if (tmp.Alive())
        {
            tmp.GameObject.SetActive(false);
        }
        if (cleanPlayer.Alive())
        {
            cleanPlayer.SetEnabled(false);
        }
        ChangeCamWinPriorities();
        foreach (var ball in _spawnedUnits)
        {
            if (ball.ActiveSelf && !ball.IsDestroyed)
            {
                ball.GetComponent<Player>()?.FloaterEnable(floatedWater);
            }
        }
        Enabled = false;
        Invoke(nameof(OpenWinPanel), 2.5f);
        if (won)
        {
            RunWon?.Invoke();
        }
    }

    private void ChangeCamWinPriorities()
    {
        var virtualCamera = FindVirtualCamera();
        if (virtualCamera is null)
        {
            return;
        }
        var army = this;
        Destroy(virtualCamera.GameObject);
        var main = Camera.Main(Scene);
        virtualCamera.Follow = null;
        if (main is null)
        {
            return;
        }
        var t = main.Transform;
        var from = t.Position;
        t.MoveYTo(from.Y + 10f, 1f);
        t.MoveZTo(from.Z + 10f, 1f);
        t.MoveXTo(from.X + 20f, 0.25f).OnComplete(() => main.Transform.TurnToLookAt(army.Transform.Position, 0.75f));
    }

    private void OpenWinPanel() => Panels()?.OpenWinPanel();

    /// <summary>The UI manager found at creation, or the scene's now; a missing one is reported, not thrown.</summary>
    private UIManager? Panels()
    {
        if (!uiManager.Alive())
        {
            uiManager = UIManager.Instance;
        }
        if (uiManager is null)
        {
            ContentWarnings.Once(this, "army:" + Name + ":ui", $"ExampleArmy on '{Name}': no UIManager in the scene; the end of the run has no panel to open.");
        }
        return uiManager;
    }
}
