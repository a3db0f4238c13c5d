using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Game.Combat;

namespace Ironstrike.Game.Menus;

/// <summary>
/// What the weapon shop sells: the player's weapons in slot order (item i is slot i), with prices and
/// the bars worked out from the weapons' own numbers, so the shop never tells a different story from
/// the gun in hand.
/// </summary>
public static class ShopCatalogue
{
    /// <summary>Coins for each item, by item index; the pistol is everyone's first weapon.</summary>
    public static IReadOnlyList<int> Prices { get; } = [0, 150, 200, 1500, 3000, 4500, 6000, 8000, 12000, 9000];

    /// <summary>One line on each item, by item index.</summary>
    public static IReadOnlyList<string> Blurbs { get; } =
    [
        "Everyone's first sidearm. Steady and quick to reload.",
        "Sprays close range fast. Cheap and cheerful.",
        "The all-rounder: accurate bursts at any distance.",
        "Nine pellets a shell. Nothing stands up to it close in.",
        "One shot, one kill, from across the map.",
        "Hard-hitting semi-auto for careful shooters.",
        "Eighty rounds before a reload. Keeps heads down.",
        "Spinning barrels, 18 rounds a second. Opens the Machine-Gun missions.",
        "Big rounds, big box. The seventh-day prize.",
        "One rocket a load. Brings down trucks and dragons.",
    ];

    // The strongest figures of the set, so every bar is a share of the best weapon.
    const float MostPerShot = 135f;
    const float MostPerSecond = 400f;
    const float LongestRange = 300f;

    public static int Count => Prices.Count;

    /// <summary>The weapon behind item index <paramref name="index"/>.</summary>
    public static WeaponProfile Weapon(int index) => GameWeapons.Profiles()[index];

    /// <summary>Damage bar, 0..100: one trigger pull, every pellet counted.</summary>
    public static float DamageBar(WeaponProfile w) => Bar(MathF.Sqrt(w.damage * w.pellets / MostPerShot));

    /// <summary>Power bar, 0..100: damage over a second of fire.</summary>
    public static float PowerBar(WeaponProfile w) => Bar(w.damage * w.pellets * w.fireRate / MostPerSecond);

    /// <summary>Range bar, 0..100.</summary>
    public static float RangeBar(WeaponProfile w) => Bar(MathF.Sqrt(w.range / LongestRange));

    /// <summary>Handling, 0..100: how little the gun kicks.</summary>
    public static float Grip(WeaponProfile w) => Bar(1f - w.recoilPitch / 8f);

    static float Bar(float share) => MathF.Round(MathX.Clamp01(share) * 100f);
}
