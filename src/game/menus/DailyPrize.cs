namespace Ironstrike.Game.Menus;

/// <summary>The prize table of the daily rewards, by day index (0 is the first day).</summary>
public readonly record struct DailyPrize(DailyPrizeKind kind, int coins, string heading)
{
    /// <summary>The prize of a day index; <see cref="DailyPrizeKind.None"/> for days without one.</summary>
    public static DailyPrize Of(int day) => day switch
    {
        0 => new(DailyPrizeKind.Coins, 500, "Day 1 Reward"),
        1 => new(DailyPrizeKind.Coins, 1000, "Day 2 Reward"),
        2 => new(DailyPrizeKind.Coins, 1500, "Day 3 Reward"),
        3 => new(DailyPrizeKind.Coins, 2000, "Day 4 Reward"),
        4 => new(DailyPrizeKind.Coins, 2500, "Day 5 Reward"),
        5 => new(DailyPrizeKind.Coins, 5000, "Day 6 Reward"),
        6 => new(DailyPrizeKind.HeavyGun, 0, "Day 7 Reward"),
        14 => new(DailyPrizeKind.AllItems, 0, "Day 15 Reward"),
        29 => new(DailyPrizeKind.Everything, 0, "Day 30 Reward"),
        _ => new(DailyPrizeKind.None, 0, ""),
    };
}
