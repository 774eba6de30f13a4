using System.Numerics;
using OrbLegion.Platform;

/// <summary>Spins its object about its own axes at <see cref="eulerAngles"/> x <see cref="speed"/> degrees a second.</summary>
public class Rotate : Behaviour
{
    public float speed;
    public Vector3 eulerAngles;

    protected override void OnFrame() => Transform.Rotate(eulerAngles * speed * Time.DeltaTime, Space.Self);
}
