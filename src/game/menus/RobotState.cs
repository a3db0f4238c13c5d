using Ironstrike.Engine;
using Ironstrike.Engine.UI;

namespace Ironstrike.Game.Menus;

/// <summary>One item of the weapon shop: its name, its bars, its price and whether the player still lacks it.</summary>
public sealed class RobotState : Component
{
    public string RobotName = "";

    /// <summary>Item id from 1, equal to the item's place in the shop's list + 1 and to its weapon slot.</summary>
    public int RobotId;

    /// <summary>Bar values, 0..100.</summary>
    public float Damge;

    public float Power;
    public float Range;

    /// <summary>Handling, for the item's description; the shop shows no bar for it.</summary>
    public float grip;

    /// <summary>Not owned yet; the shop works it out again from the ownership keys on its first frame.</summary>
    public bool Locked;

    /// <summary>Price in coins.</summary>
    public int Price;

    public Picture? UnlockImage;
    public Picture? LockedImage;
    public string Description = "";
}
