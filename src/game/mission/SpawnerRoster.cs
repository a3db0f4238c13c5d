namespace Ironstrike.Game.Mission;

/// <summary>Which of its lists a mission's trigger spawner brings enemies from.</summary>
public enum SpawnerRoster
{
    /// <summary>None: the mode brings its enemies another way (survival's spawner, the open world's groups).</summary>
    None,

    /// <summary>The human kinds (gangster, worker, bodyguard, terrorist).</summary>
    Humans,

    /// <summary>The zombie kinds (zombie, brute).</summary>
    Zombies,
}
