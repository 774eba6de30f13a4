using OrbLegion.Platform;

/// <summary>A marker on course objects; it does nothing.</summary>
public class Tracker : Behaviour
{
}
