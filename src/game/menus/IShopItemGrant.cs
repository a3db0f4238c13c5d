namespace Ironstrike.Game.Menus;

/// <summary>
/// The robot screen's side of the big daily prizes: hand over every item still locked. The daily
/// rewards ask only a screen that is active in the scene at that moment.
/// </summary>
public interface IShopItemGrant
{
    /// <summary>Stores each locked item's id under its ownership key, unlocks it, and shows item 0.</summary>
    void GrantAllItems();
}
