namespace OrbLegion.Platform;

/// <summary>
/// The base of every collider. A trigger never pushes; it reports contacts to the behaviours of
/// both objects. The physics world owns the shapes; this carries what every collider shares.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }

    public int Layer => GameObject.Layer;
}
