using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.PhysicsReplay;

/// <summary>
/// A lab run of <see cref="Steps"/> physics steps whose positions are hashed against a committed
/// value, so that a change of update order or of Jitter2 shows even when two runs of today's code
/// agree: an army walks spread, collapses onto its sphere slots, flings balls off over the edges
/// and drops others in its own path, while a pool of dynamic balls beyond the course's end piles up and settles.
/// </summary>
public static class GoldenRun
{
    public const int Steps = 2000;
    public const string UpdateCommand = "dotnet run --project tests/PhysicsReplay -- golden --update";

    private const int ArmyBalls = 120;
    private const int PoolBalls = 100;
    private const int CollapseAt = 150;
    private const int FirstFallAt = 300;
    private const int SecondFallAt = 900;
    private const int HashEvery = 50;
    private const int Seed = 11;
    private const string ResourceName = "golden-hash.txt";

    /// <summary>The version of the physics library this run is made with, as the committed file records it.</summary>
    public static string JitterVersion =>
        typeof(Jitter2.World).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Jitter2.World).Assembly.GetName().Version?.ToString() ?? "unknown";

    /// <summary>Plays the run; the hash folds every body's position bits every <see cref="HashEvery"/> steps, so a change on the way counts too.</summary>
    public static GoldenResult Run(int seed = Seed)
    {
        CourseLab.ArmyRun army = null!;
        List<Rigidbody> pool = null!;
        // One frame is one physics step, exactly.
        var host = new HeadlessHost(s =>
        {
            army = CourseLab.BuildArmyRun(s, ArmyBalls);
            pool = CourseLab.BuildPool(s, PoolBalls, new Vector3(0f, 0f, CourseLab.Length + 12f));
        }, seed, frameDelta: Clock.FixedStep);
        List<Rigidbody> flung = [], dropped = [];
        var bodies = Enumerable.Range(0, ArmyBalls).Select(army.Body).Concat(pool).ToArray();
        var hash = 14695981039346656037UL;
        for (var step = 1; step <= Steps; step++)
        {
            host.Advance();
            switch (step)
            {
                case CollapseAt:
                    army.Collapsed = true;
                    break;
                case FirstFallAt:
                    // Flung out over the edges as the army runs: they fall past the ground and are lost.
                    flung = army.Release(30, new Vector3(7f, 1f, army.Leader.Speed));
                    break;
                case SecondFallAt:
                    // Stopped dead, as by an obstacle: they drop off the sphere's sides, the army's
                    // kinematic balls shoulder past them, and they come to rest on the course.
                    dropped = army.Release(20, Vector3.Zero);
                    break;
            }
            foreach (var body in bodies)
            {
                // Lost for good well below the course: out of the world, as a lost ball is.
                if (body.GameObject.ActiveSelf && body.Transform.Position.Y < -40f)
                {
                    body.GameObject.SetActive(false);
                }
            }
            if (step % HashEvery == 0)
            {
                foreach (var body in bodies)
                {
                    var p = body.Transform.Position;
                    hash = Fold(Fold(Fold(hash, p.X), p.Y), p.Z);
                }
            }
        }
        return new GoldenResult(hash.ToString("x16", CultureInfo.InvariantCulture), host, army, pool, flung, dropped);
    }

    /// <summary>The committed hash, as built into this assembly.</summary>
    public static (string Hash, string Jitter) Committed()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"{ResourceName} is not built into {Assembly.GetExecutingAssembly().GetName().Name}.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    public static (string Hash, string Jitter) Parse(string text)
    {
        string hash = "", jitter = "";
        foreach (var line in text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.StartsWith("hash:", StringComparison.Ordinal))
            {
                hash = line["hash:".Length..].Trim();
            }
            else if (line.StartsWith("jitter2:", StringComparison.Ordinal))
            {
                jitter = line["jitter2:".Length..].Trim();
            }
        }
        return (hash, jitter);
    }

    /// <summary>Runs the lab and rewrites the committed file in the source tree with its hash; returns the file's path.</summary>
    public static string Update()
    {
        var hash = Run().Hash;
        var path = CommittedFilePath();
        File.WriteAllText(path, Format(hash, JitterVersion));
        return path;
    }

    public static string Format(string hash, string jitter) =>
        $"# Positions of the {Steps}-step lab run (tests/PhysicsReplay/GoldenRun.cs), bit for bit.\n" +
        $"# A change here is a change of update order or of physics. When it is meant, rewrite this file with:\n" +
        $"#   {UpdateCommand}\n" +
        $"hash: {hash}\n" +
        $"jitter2: {jitter}\n";

    // The file sits next to this source file; the build records where that is.
    private static string CommittedFilePath([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source) ?? throw new InvalidOperationException("No source path was recorded."), ResourceName);

    private static ulong Fold(ulong hash, float value) => (hash ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211UL;
}
