using Ironstrike.Engine;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The zombie survival spawner. This first cut carries the kill count and the enemy list that the
/// enemy death hook keeps; the survival work adds discovery, spawning and respawning.
/// </summary>
public sealed class Spawner : Behaviour
{
    static Spawner()
    {
        StaticState.Register(static () => instance = null);
    }

    /// <summary>The spawner of the current scene.</summary>
    public static Spawner? instance;

    /// <summary>Leaves <see cref="instance"/> empty once this one is gone.</summary>
    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    /// <summary>Survival kills so far.</summary>
    public int totalEnemyKilled;

    /// <summary>Every enemy this spawner created and that has not died, in creation order.</summary>
    public List<GameObject> enemies = new();

    protected override void Awake() => SceneSingleton.Claim(ref instance, this);
}
