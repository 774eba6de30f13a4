using System.Globalization;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.PhysicsReplay;

/// <summary>Dynamic balls dropped into the walled pool: many contacts as they fall, pile up and settle.</summary>
public static class DynamicReplay
{
    /// <summary>Runs the scene for <paramref name="frames"/> frames and returns a hash of every rigid body's pose and velocity bits.</summary>
    public static string Run(int frames)
    {
        var host = new HeadlessHost(s => CourseLab.BuildPool(s, 120));
        host.Advance(frames);
        var hash = 14695981039346656037UL;
        foreach (var body in host.Scene.FindAll<Rigidbody>())
        {
            var p = body.Transform.Position;
            var r = body.Transform.Rotation;
            var v = body.Velocity;
            foreach (var f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W, v.X, v.Y, v.Z])
            {
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }
        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }
}
