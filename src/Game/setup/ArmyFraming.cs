using System.Numerics;
using OrbLegion.Platform;

namespace OrbLegion.Game.Setup;

/// <summary>
/// Where the follow camera sits from the army's sphere, and how steeply it looks down, so that
/// the whole sphere, its counter and the course past its front fit the portrait frame anywhere
/// in the steering band. A small army keeps the rig's start offset; a big one moves the camera
/// back along a line that rises as the sphere grows, so the camera looks over the sphere at the
/// course ahead instead of into its back. Pure: <see cref="CameraLift"/> smooths what it reads
/// and applies this.
/// </summary>
public static class ArmyFraming
{
    /// <summary>Metres of course past the sphere's front that stay in the frame and in sight over the sphere.</summary>
    public const float Ahead = 15f;

    /// <summary>The share of the army's sideways place that the camera takes: at the band's edges the army stays well inside the frame, and steering still reads as moving across the course.</summary>
    public const float Lean = 0.5f;

    /// <summary>The share of the half frame kept clear at each side, so the sphere never touches the edge.</summary>
    public const float SideMargin = 0.06f;

    /// <summary>The share of the half frame kept clear above and below: the progress bar and coins sit at the top.</summary>
    public const float EndMargin = 0.1f;

    /// <summary>How far the line of sight to the course ahead passes clear of the sphere's surface, for the balls that stand out of it.</summary>
    public const float SightGap = 0.5f;

    /// <summary>A digit's width in line heights, the UI font's bold digits and their spacing with a little over.</summary>
    public const float DigitWidth = 0.72f;

    /// <summary>The steepest the camera looks down, degrees: beyond it the course ahead shrinks to nothing at the top of the frame.</summary>
    public const float MaxPitch = 68f;

    /// <summary>The rig's start: the camera's distance from the sphere and the elevation of that line, degrees.</summary>
    public static readonly float StartDistance = CameraRig.Offset.Length();

    public static readonly float StartElevation = Degrees(MathF.Atan2(CameraRig.Offset.Y, -CameraRig.Offset.Z));

    /// <summary>The frame's width over its height: the game always draws into the portrait frame.</summary>
    public static float Aspect => PortraitFrame.DesignWidth / (float)PortraitFrame.DesignHeight;

    /// <summary>
    /// The shot for a sphere of <paramref name="radius"/> whose counter is at <paramref name="counter"/>
    /// from its centre and <paramref name="counterRadius"/> round, the leader free to go
    /// <paramref name="band"/> to either side of the band's middle, through a lens of
    /// <paramref name="fieldOfView"/> degrees.
    /// </summary>
    public static Shot For(float radius, Vector3 counter, float counterRadius, float band, float fieldOfView)
    {
        var r = MathF.Max(0f, radius);
        // The camera takes half the army's sideways place, so the army can stand this far to either side of it.
        var aside = (1f - Lean) * MathF.Max(0f, band);
        var sight = SightElevation(r);

        var elevation = StartElevation;
        var frame = FrameDistance(r, counter, counterRadius, aside, fieldOfView, elevation);
        // Rise until the line back from the course ahead, at the distance the frame needs (never
        // nearer than the start), clears the sphere.
        var rise = sight + Degrees(MathF.Asin(MathF.Min(1f, (r + SightGap) / MathF.Max(StartDistance, frame))));
        elevation = Math.Clamp(rise, StartElevation, MaxPitch + (StartElevation - PlayerRig.CameraPitch));
        frame = FrameDistance(r, counter, counterRadius, aside, fieldOfView, elevation);
        var clear = elevation - sight > 0.5f ? (r + SightGap) / MathF.Sin(Radians(elevation - sight)) : frame;
        var distance = MathF.Max(StartDistance, MathF.Max(frame, clear));
        return new Shot(distance, elevation, PlayerRig.CameraPitch + (elevation - StartElevation));
    }

    /// <summary>The radius of a ball round the counter's text: its line height and a width of <paramref name="characters"/> digits, with the outline.</summary>
    public static float CounterRadius(float size, int characters)
    {
        var outline = 0.16f * size;
        var width = (Math.Max(1, characters) * DigitWidth * size) + outline;
        var height = size + outline;
        return 0.5f * MathF.Sqrt((width * width) + (height * height));
    }

    /// <summary>
    /// The lowest elevation, degrees, at which a line from the ground <see cref="Ahead"/> past the
    /// sphere's front passes <see cref="SightGap"/> clear of it: seen from the side, the sphere's
    /// centre at the origin and the point at (r + ahead, -r), the line at elevation e is
    /// (r + ahead) sin e - r cos e from the centre.
    /// </summary>
    private static float SightElevation(float r)
    {
        var along = r + Ahead;
        var reach = MathF.Sqrt((along * along) + (r * r));
        return Degrees(MathF.Atan2(r, along) + MathF.Asin(MathF.Min(1f, (r + SightGap) / reach)));
    }

    /// <summary>
    /// The least distance along the line at <paramref name="elevation"/> from which the sphere, the
    /// counter and the point ahead all lie inside the frame's four sides, less the margins, with
    /// the army <paramref name="aside"/> to either side of the camera. Each side is a plane through
    /// the camera; moving back along the line moves every one of them away linearly, so each
    /// thing gives a least distance and the largest holds for all.
    /// </summary>
    private static float FrameDistance(float r, Vector3 counter, float counterRadius, float aside, float fieldOfView, float elevation)
    {
        var pitch = Radians(PlayerRig.CameraPitch + (elevation - StartElevation));
        var e = Radians(elevation);
        var back = new Vector3(0f, MathF.Sin(e), -MathF.Cos(e));
        var forward = new Vector3(0f, -MathF.Sin(pitch), MathF.Cos(pitch));
        var up = new Vector3(0f, MathF.Cos(pitch), MathF.Sin(pitch));
        var tanV = MathF.Tan(Radians(fieldOfView) / 2f);
        var side = MathF.Atan(tanV * Aspect * (1f - SideMargin));
        var end = MathF.Atan(tanV * (1f - EndMargin));
        var left = (Vector3.UnitX * MathF.Cos(side)) + (forward * MathF.Sin(side));
        var right = (-Vector3.UnitX * MathF.Cos(side)) + (forward * MathF.Sin(side));
        var bottom = (up * MathF.Cos(end)) + (forward * MathF.Sin(end));
        var top = (-up * MathF.Cos(end)) + (forward * MathF.Sin(end));
        var thing = new Things(r, counter, counterRadius, new Vector3(0f, -r, r + Ahead));
        var least = 0f;
        // The army may stand to either side; the counter is not centred, so both count.
        for (var sign = -1f; sign <= 1f; sign += 2f)
        {
            var camera = new Vector3(sign * aside, 0f, 0f);
            least = MathF.Max(least, thing.Need(left, back, camera));
            least = MathF.Max(least, thing.Need(right, back, camera));
            least = MathF.Max(least, thing.Need(bottom, back, camera));
            least = MathF.Max(least, thing.Need(top, back, camera));
        }
        return least;
    }

    /// <summary>What must be in the frame, from the sphere's centre: the sphere, the counter's ball and the course ahead.</summary>
    private readonly record struct Things(float Radius, Vector3 Counter, float CounterRadius, Vector3 Course)
    {
        /// <summary>The least distance back along <paramref name="back"/> that puts all three inside the side of inward normal <paramref name="n"/>, the camera <paramref name="camera"/> from the army.</summary>
        public float Need(Vector3 n, Vector3 back, Vector3 camera)
        {
            var away = -Vector3.Dot(n, back);
            if (away <= 1e-4f)
            {
                return 0f;
            }
            var sphere = Inside(n, -camera, Radius, away);
            var counter = Inside(n, Counter - camera, CounterRadius, away);
            return MathF.Max(MathF.Max(sphere, counter), Inside(n, Course - camera, 0f, away));
        }

        // Inside a side by a radius: n . (p - back d) >= radius.
        private static float Inside(Vector3 n, Vector3 p, float radius, float away) => (radius - Vector3.Dot(n, p)) / away;
    }

    private static float Radians(float degrees) => degrees * MathF.PI / 180f;

    private static float Degrees(float radians) => radians * 180f / MathF.PI;

    /// <summary>A camera placement from the sphere's centre: how far, along a line how steep, and the camera's look down, both in degrees.</summary>
    public readonly record struct Shot(float Distance, float Elevation, float Pitch)
    {
        /// <summary>The camera's place from the sphere's centre, before it leans with the army.</summary>
        public Vector3 Offset
        {
            get
            {
                var e = Elevation * MathF.PI / 180f;
                return new Vector3(0f, MathF.Sin(e), -MathF.Cos(e)) * Distance;
            }
        }
    }
}
