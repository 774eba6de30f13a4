namespace OrbLegion.Game.Shop;

/// <summary>What a press of the shop's buy button came to.</summary>
public enum BuyResult
{
    /// <summary>Paid for, stored as owned and selected.</summary>
    Bought,
    /// <summary>Already owned: selected, nothing paid.</summary>
    Selected,
    /// <summary>Owned and selected already: nothing to do.</summary>
    InUse,
    /// <summary>Beyond the balance: refused, nothing paid.</summary>
    TooDear,
}
