namespace OrbLegion.Platform;

/// <summary>
/// What the trigger pass saw of one collider at the last step it took part in. One seen the same at
/// two steps in a row keeps its pairs with others seen the same, without a test. Written by the
/// pair finder as it gathers the boxes, read by the pair set to keep the still pairs.
/// </summary>
internal struct TriggerSnapshot()
{
    /// <summary>The trigger step at which it was last seen.</summary>
    public int Step = -1;

    public int GeometryStamp;
    public int Layer;
    public bool WasTrigger;
    public PhysicsBody? Body;
    public bool Moving;

    /// <summary>Set for this step: it was not seen the same at the last one.</summary>
    public bool Changed;
}
