namespace OrbLegion.Platform;

/// <summary>What the overlap resolver keeps of one dynamic body: whether it is joining, and whether it is held apart.</summary>
internal struct BodyOverlapState
{
    /// <summary>Joined the simulation as a dynamic body this step: the resolver looks for deep overlaps before Jitter2 gets its shapes.</summary>
    public bool Joining;

    /// <summary>
    /// Being eased out of other bodies it joined deep inside: its shapes are out of Jitter2, it
    /// neither falls nor keeps a velocity in Jitter2, and the rigid body keeps the velocity it gets back.
    /// </summary>
    public bool Held;
}
