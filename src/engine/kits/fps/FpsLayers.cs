namespace Ironstrike.Engine.Kits.Fps;

/// <summary>
/// The object layers the kit relies on. Shots and sight lines ignore the movers' capsules so that a
/// bullet meets the hit zones inside them; the navigation grid only sees the level.
/// </summary>
public static class FpsLayers
{
    /// <summary>The level: walls, floors, crates.</summary>
    public const int World = 0;

    /// <summary>Hit zones of characters (body parts tagged "Flesh").</summary>
    public const int Hitbox = 8;

    /// <summary>The capsules that move enemies and other characters.</summary>
    public const int Mover = 9;

    /// <summary>The player's own capsule; enemy shots hit it.</summary>
    public const int Player = 10;

    /// <summary>Pickups and other triggers.</summary>
    public const int Pickup = 11;

    /// <summary>
    /// Big things that move through the level (vehicles, flying beasts): they block shots, sight and
    /// movers, but the navigation grid, drawn once at the start, leaves them out.
    /// </summary>
    public const int Moving = 12;

    /// <summary>What the player's shots can meet.</summary>
    public const int PlayerShotMask = ~((1 << Mover) | (1 << Player) | (1 << Pickup));

    /// <summary>What an enemy's shots and sight lines can meet (the level and the player, not other enemies).</summary>
    public const int EnemyShotMask = ~((1 << Mover) | (1 << Hitbox) | (1 << Pickup));

    /// <summary>What blocks a line of sight.</summary>
    public const int SightMask = ~((1 << Mover) | (1 << Hitbox) | (1 << Player) | (1 << Pickup));

    /// <summary>What the navigation grid treats as solid.</summary>
    public const int NavigationMask = SightMask & ~(1 << Moving);

    /// <summary>What blocks a mover: the level and the other movers, never hit zones.</summary>
    public const int MoverCollisionMask = ~((1 << Hitbox) | (1 << Pickup));
}
