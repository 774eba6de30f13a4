using OrbLegion.Platform;
using OrbLegion.Platform.Lab;

namespace OrbLegion.PhysicsReplay;

/// <summary>The end of a golden run: its hash, and the scene as it ended for a look at what the run did.</summary>
public sealed record GoldenResult(string Hash, HeadlessHost Host, CourseLab.ArmyRun Army, List<Rigidbody> Pool, List<Rigidbody> Flung, List<Rigidbody> Dropped);
