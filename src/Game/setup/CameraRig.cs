using System.Numerics;
using OrbLegion.Platform;
using Vesk.Runner;

namespace OrbLegion.Game.Setup;

/// <summary>
/// The cameras of a run. The follow camera sits on the virtual camera's object, so the end of a run,
/// which destroys that object, takes the follower with it; the virtual camera copies the turn of
/// the leader's camera target with its damping and drives the main camera while it lives, and the
/// main camera is free for the end-of-run tweens after.
/// </summary>
public sealed class CameraRig
{
    /// <summary>Where the camera starts, from the leader.</summary>
    public static readonly Vector3 Offset = new(0f, 9.5f, -11.5f);

    /// <summary>The sky: the renderer fades it to white towards the horizon, and far things into it.</summary>
    public static readonly Color SkyBlue = Color.FromBytes(72, 160, 245);

    private CameraRig(Camera main, VirtualCamera virtualCamera, CameraFollower follower)
    {
        Main = main;
        Virtual = virtualCamera;
        Follower = follower;
    }

    public Camera Main { get; }
    public VirtualCamera Virtual { get; }
    public CameraFollower Follower { get; }

    public static CameraRig Build(Scene scene, PlayerRig player)
    {
        var start = player.Player.Transform.Position + Offset;
        var mainObject = scene.CreateObject("Main Camera");
        mainObject.Tag = Camera.MainTag;
        mainObject.Transform.Position = start;
        mainObject.Transform.Rotation = player.CameraTarget.Rotation;
        var main = mainObject.AddComponent(new Camera
        {
            FieldOfView = 62f,
            Background = SkyBlue,
            FarClip = 600f,
        });

        var virtualObject = scene.CreateObject("Virtual Camera");
        virtualObject.Transform.Position = start;
        var virtualCamera = virtualObject.AddComponent(new VirtualCamera
        {
            Follow = player.CameraTarget,
            // The follower places it; the virtual camera only turns it.
            FollowPosition = false,
            Aim = new FollowRotationAim { Damping = 0.2f },
        });
        var follower = virtualObject.AddComponent(new CameraFollower { target = player.Player.Transform, followRate = 10f });
        virtualObject.AddComponent(new CameraLift { Army = player.Army, Follower = follower, Aim = player.CameraTarget, Lens = main });

        var sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(52f, -28f, 0f);
        sun.AddComponent(new Light { Intensity = 1f, Ambient = 0.5f });
        return new CameraRig(main, virtualCamera, follower);
    }
}
