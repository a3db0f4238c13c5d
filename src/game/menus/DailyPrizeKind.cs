namespace Ironstrike.Game.Menus;

/// <summary>What a day of the daily rewards hands out.</summary>
public enum DailyPrizeKind
{
    None,
    Coins,

    /// <summary>The heavy machine gun, item 9 of the robot screen.</summary>
    HeavyGun,

    /// <summary>Every item of the robot screen.</summary>
    AllItems,

    /// <summary>Every level of the three mission modes, all maps, and every item.</summary>
    Everything,
}
