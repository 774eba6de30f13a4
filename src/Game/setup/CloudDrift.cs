using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

/// <summary>Keeps the clouds ahead of the main camera: one that falls behind moves a whole span on.</summary>
public sealed class CloudDrift : Behaviour
{
    internal List<Transform> clouds = [];
    internal float span = SkyContent.Span;

    /// <summary>The material every cloud shares: a theme colours them all at once.</summary>
    internal Material? material;

    /// <summary>How far behind the camera a cloud may fall before it moves on.</summary>
    internal float behind = 25f;

    protected override void OnLateFrame()
    {
        if (Scene.GetService<CameraDirector>().MainCamera is not { } camera)
        {
            return;
        }
        var z = camera.Transform.Position.Z - behind;
        for (var i = 0; i < clouds.Count; i++)
        {
            var t = clouds[i];
            var p = t.Position;
            if (p.Z < z)
            {
                t.Position = p with { Z = p.Z + (MathF.Ceiling((z - p.Z) / span) * span) };
            }
        }
    }
}
