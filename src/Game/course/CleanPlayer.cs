using System.Collections;
using System.Numerics;
using Controllers;
using OrbLegion.Game;
using OrbLegion.Platform;
using Vesk_UIPack.Scripts.Concretes;
using MoverOfLeader = Movements.Movement;

namespace Vesk.Runner;

/// <summary>
/// The leader: waits for the first touch while the tap-to-start panel shows, then moves forward at
/// its speed and sideways with the finger's drag within its band, and publishes whether the finger
/// is held (<see cref="Collapsed"/>), which the army copies to gather into its sphere. The finger
/// is the pointer, Space or the pad's A; a press that begins on an overlay button other than
/// PLAY, or a key that a panel takes, is the overlay's, and the leader ignores it until it is let
/// go. PLAY pressed from the keys starts the run as a touch does.
/// </summary>
public class CleanPlayer : BaseBehaviour.BaseBehaviour
{
    private CameraFollower? cameraFollower;
    public float speed;
    public float moveSensitivity;
    public float turningSensitivity;
    public float movementRange;
#pragma warning disable CS0169, CS0414, IDE0044, IDE0051, IDE0052 // Part of the leader as its code knows it; no operation reads them.
    private bool left, right;
    private bool ableToMove;
    private bool NegZ, Z, NegX, X;
    private bool Failed;
#pragma warning restore CS0169, CS0414, IDE0044, IDE0051, IDE0052
    private bool verticalMove;
    public Vector3 pos;
    private InputController? inputController;
    private MoverOfLeader? movement;
    public Transform? skin;
    public bool Collapsed;
    private ExampleArmy? army;
    private Rigidbody? rb;
    private TapToStartPanel? startPanel;
    private UiSystem? ui;

    /// <summary>True once the first touch has started the run, until the run is ended.</summary>
    internal bool IsRunning => verticalMove;

    internal (bool NegZ, bool Z, bool NegX, bool X) Heading => (NegZ, Z, NegX, X);

    internal bool AbleToMove => ableToMove;

    protected override void OnCreated()
    {
        base.OnCreated();
        startPanel = FindFirst<TapToStartPanel>();
        if (startPanel is not null)
        {
            startPanel.PlayAction += OpenPlayerMovement;
        }
        rb = GetComponent<Rigidbody>();
        army = GetComponent<ExampleArmy>();
        cameraFollower = FindFirst<CameraFollower>();
        ui = Scene.GetService<UiSystem>();
        inputController = new InputController(Input, OwnsPress);
        if (rb is not null)
        {
            movement = new MoverOfLeader(rb, inputController);
        }
        else
        {
            ContentWarnings.Once(this, "leader:" + Name + ":body", $"CleanPlayer on '{Name}': no rigid body; the leader moves its own transform.");
            movement = new MoverOfLeader(Transform, inputController);
        }
        if (army is null)
        {
            ContentWarnings.Once(this, "leader:" + Name + ":army", $"CleanPlayer on '{Name}': no army (ExampleArmy) on the leader; it runs without one.");
        }
    }

    protected override void OnStarted()
    {
    }

    protected override void OnFrame()
    {
        inputController!.BeginFrame();
        // A missing panel reads as one not shown.
        if (startPanel.Alive() && startPanel.GameObject.ActiveSelf && inputController!.MouseDown)
        {
            Z = true;
            ableToMove = true;
            verticalMove = true;
            startPanel.GameObject.SetActive(false);
        }
        if (army.Alive() && army.Failed)
        {
            return;
        }
        Movement();
        Collapsed = inputController!.MouseHold;
    }

    /// <summary>Whether the press beginning now is the leader's: not one on an overlay button other than PLAY, nor a key a panel took for a button other than PLAY.</summary>
    private bool OwnsPress(bool key)
    {
        var play = startPanel.Alive() ? startPanel.playButton : null;
        if (key)
        {
            return ui!.KeyScope is null || (play is not null && ui.KeyPressed == play);
        }
        return ui!.PressedControl is not { } control || (play is not null && control == play);
    }

    public void Movement()
    {
        var levelEnd = army.Alive() && army.levelEnd;
        if (levelEnd)
        {
            speed = 15f;
            moveSensitivity = 0.5f;
        }
        if (!verticalMove || movement is null)
        {
            return;
        }
        var count = army.Alive() ? army.ListCount : 0;
        movement.VerticalMover(new Vector3(0f, 0f, 1f), speed, levelEnd, skin, count);
        movement.HorizontalMover(moveSensitivity, pos.X + movementRange, pos.X - movementRange, false, skin, turningSensitivity, count, speed, levelEnd);
    }

    public void OpenPlayerMovement()
    {
        Z = true;
        ableToMove = true;
        verticalMove = true;
    }

    public void ClosePlayerMovement()
    {
        Z = false;
        ableToMove = false;
        verticalMove = false;
    }

    public void CloseAllDirections()
    {
        NegZ = false;
        Z = false;
        NegX = false;
        X = false;
    }

    /// <summary>Turns the leader to the course direction <paramref name="value"/> at the corner <paramref name="tr"/>.</summary>
    internal void RotatePlayer(string value, Transform tr)
    {
        ableToMove = false;
        Log.Message(value);
        skin?.StopTweens();
        NegZ = false;
        Z = false;
        NegX = false;
        X = false;
        if (skin.Alive())
        {
            skin.SetParent(Transform, true);
        }
        pos = tr.Position;
        float yaw;
        switch (value)
        {
            case "NegX":
                NegX = true;
                yaw = -90f;
                break;
            case "X":
                X = true;
                yaw = 90f;
                break;
            case "Z":
                Z = true;
                yaw = 0f;
                break;
            case "NegZ":
                NegZ = true;
                yaw = 180f;
                break;
            default:
                return;
        }
        Transform.RotateTo(new Vector3(0f, yaw, 0f), 0.5f).OnComplete(TriggerMove);
    }

    public void TriggerMove()
    {
        skin?.SetParent(null, true);
        ableToMove = true;
    }

    public IEnumerator ClearPosition(Transform tr)
    {
        yield return new WaitForSeconds(0.8f);
        tr.LocalMoveTo(Vector3.Zero, 0.1f);
    }

    public void Fail()
    {
        Log.Message("FAILED!!!!!!");
        if (UIManager.Instance is { } ui)
        {
            ui.OpenFailPanel();
        }
        EndGame();
    }

    public void Complete()
    {
        Log.Message("WON!!!!!!!!");
        if (UIManager.Instance is { } ui)
        {
            ui.OpenWinPanel();
        }
        Invoke(nameof(AnimatorStart), 0.5f);
        EndGame();
    }

    public void AnimatorStart()
    {
    }

    public void EndGame()
    {
        cameraFollower?.ChangeCameraTarget(null);
        ableToMove = false;
        verticalMove = false;
    }
}
