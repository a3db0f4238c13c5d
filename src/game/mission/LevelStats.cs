using Ironstrike.Engine;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The open world's scripted mission. This first cut counts the kills the enemy death hook reports;
/// the mission work adds the cut-scene, the instruction, the spawns and the completion.
/// </summary>
public sealed class LevelStats : Behaviour
{
    static LevelStats()
    {
        StaticState.Register(static () => instance = null);
    }

    /// <summary>The scene's controller, set when it is created.</summary>
    public static LevelStats? instance;

    /// <summary>Kills counted so far.</summary>
    public int totalEnemiesKilled;

    protected override void Awake() => instance = this;

    /// <summary>Counts one kill.</summary>
    public void AddKills() => totalEnemiesKilled++;
}
