using OrbLegion.Platform;

namespace OrbLegion.Sim.Human;

/// <summary>
/// How one player plays, drawn once per player from their own seed: how late they react, how far
/// ahead they read, how fast and how steadily their finger drags, how much room they keep, when
/// they let go before a wall and press again after it, and how keen they are on loose balls. The
/// spreads are those of a casual player on a phone, not of a trained one.
/// </summary>
public sealed record HumanTraits
{
    /// <summary>Seconds from something showing on the screen to the finger acting on it.</summary>
    public required float Reaction { get; init; }

    /// <summary>Seconds of the course ahead the player weighs when choosing where to go.</summary>
    public required float LookAhead { get; init; }

    /// <summary>Seconds between choices of the way: a player does not think again every frame.</summary>
    public required float DecisionInterval { get; init; }

    /// <summary>The fastest drag, pixels a second.</summary>
    public required float DragSpeed { get; init; }

    /// <summary>Seconds the finger takes to close most of the way to where it wants the army.</summary>
    public required float FingerLag { get; init; }

    /// <summary>How far off a chosen place the finger brings the army, units (one standard deviation).</summary>
    public required float AimError { get; init; }

    /// <summary>The finger's shake, pixels a frame (one standard deviation).</summary>
    public required float Tremor { get; init; }

    /// <summary>Room kept between the army and a hazard, units.</summary>
    public required float Margin { get; init; }

    /// <summary>Seconds before a wall the player means the finger to come up, on average (each wall draws its own).</summary>
    public required float ReleaseLead { get; init; }

    /// <summary>Seconds after the army is past a wall before the finger goes down again, on average.</summary>
    public required float Regrip { get; init; }

    /// <summary>Seconds before a hole the player means the finger to be down again, when spread.</summary>
    public required float HoldLead { get; init; }

    /// <summary>How far off the player puts a piece across, per unit of its distance (one standard deviation; twice that along the course).</summary>
    public required float Judgement { get; init; }

    /// <summary>How far off the player takes a sweeper's speed, as a share (one standard deviation).</summary>
    public required float PaceError { get; init; }

    /// <summary>How much a loose ball weighs against a detour (1: a ball is worth a ball).</summary>
    public required float Greed { get; init; }

    /// <summary>How much a choice of the way wavers, in balls (one standard deviation).</summary>
    public required float Hesitation { get; init; }

    /// <summary>A player drawn from <paramref name="random"/>.</summary>
    public static HumanTraits Draw(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        float Normal(float mean, float deviation, float min, float max) =>
            Math.Clamp(mean + (deviation * Gaussian(random)), min, max);
        return new HumanTraits
        {
            Reaction = Normal(0.25f, 0.03f, 0.18f, 0.34f),
            LookAhead = Normal(2.0f, 0.3f, 1.3f, 2.8f),
            DecisionInterval = Normal(0.2f, 0.05f, 0.1f, 0.35f),
            DragSpeed = Normal(750f, 150f, 450f, 1100f),
            FingerLag = Normal(0.12f, 0.03f, 0.06f, 0.2f),
            AimError = Normal(0.25f, 0.07f, 0.1f, 0.45f),
            Tremor = Normal(0.6f, 0.2f, 0.2f, 1.2f),
            Margin = Normal(0.35f, 0.12f, 0.1f, 0.7f),
            ReleaseLead = Normal(0.5f, 0.1f, 0.25f, 0.8f),
            Regrip = Normal(0.2f, 0.06f, 0.08f, 0.4f),
            HoldLead = Normal(0.35f, 0.12f, 0.1f, 0.75f),
            Judgement = Normal(0.015f, 0.005f, 0.005f, 0.03f),
            PaceError = Normal(0.15f, 0.05f, 0.05f, 0.3f),
            Greed = Normal(1f, 0.25f, 0.4f, 1.6f),
            Hesitation = Normal(0.8f, 0.3f, 0.2f, 1.6f),
        };
    }

    /// <summary>A standard normal draw (Box-Muller).</summary>
    public static float Gaussian(GameRandom random)
    {
        ArgumentNullException.ThrowIfNull(random);
        var u = MathF.Max(random.Value, 1e-7f);
        var v = random.Value;
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }
}
