namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>What an enemy is up to.</summary>
public enum EnemyMind
{
    /// <summary>Closing in on the player.</summary>
    Approach,

    /// <summary>Circling at a distance, waiting for its turn to attack.</summary>
    Circle,

    /// <summary>Holding an attack place: closing to reach and throwing its combo.</summary>
    Engage,

    /// <summary>Backing off after its attack.</summary>
    Recover,

    /// <summary>Nobody to fight.</summary>
    Idle,
}
