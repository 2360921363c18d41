namespace Glossworks.Game.Metagame;

/// <summary>
/// A store catalogue asset, loaded by path ("Stores/Coin_LipstickStore" ...): the kind of its items,
/// their ids in display order, and the order in which the catalogue hands them out.
/// </summary>
public sealed class StoreData
{
    public StoreItemType ItemsType;
    /// <summary>Item ids in display order.</summary>
    public List<string> itemIDs = new();
    /// <summary>Kept with the catalogue; no rule reads it.</summary>
    public long StaringPrize;
    /// <summary>The order in which unlocks hand the items out.</summary>
    public List<string> itemUnlockOrder = new();
}
