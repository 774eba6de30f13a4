using System.Numerics;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.Showcase;

/// <summary>Keeps the camera behind and above a rolling crowd, looking down the course.</summary>
public sealed class CrowdCamera : Behaviour
{
    public BallCrowd? Crowd { get; set; }

    public Vector3 Offset { get; set; } = new(0f, 11f, -19f);

    protected override void OnLateFrame()
    {
        if (Crowd is null)
        {
            return;
        }
        var target = new Vector3(Crowd.Center.X * 0.5f, 0f, Crowd.Center.Z);
        Transform.Position = target + Offset;
        Transform.LookAt(target + new Vector3(0f, 0f, 6f));
    }
}
