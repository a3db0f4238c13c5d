namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>
/// The points where a game adds its own rules to the kit, each called from inside the kit's own
/// operation at the moment named on it. The base bodies are the kit's own behaviour, so a game
/// overrides only what it changes. Hooks belong to a scene: <see cref="Install"/> puts them in
/// place for the scene being built and they are dropped when that scene goes.
/// </summary>
public class BrawlerHooks
{
    static readonly BrawlerHooks Plain = new();

    /// <summary>The hooks of the scene <paramref name="component"/> plays in, or the kit's own behaviour.</summary>
    public static BrawlerHooks Of(Component component) => Scene.ServiceFor<BrawlerHooks>(component.gameObject) ?? Plain;

    /// <summary>Makes <paramref name="hooks"/> the hooks of <paramref name="scene"/> until it is unloaded.</summary>
    public static void Install(Scene scene, BrawlerHooks hooks) => scene.SetService(hooks);

    /// <summary>
    /// The player spawn point is being created and the kit's own character selection chose nothing:
    /// the index of the character template to create. An index outside the list, or an empty entry,
    /// creates no player (the kit logs an error).
    /// </summary>
    public virtual int PlayerCharacter(PlayerSpawnPoint spawn) => 0;

    /// <summary>An enemy finished its set-up (on its first frame).</summary>
    public virtual void EnemyStarted(BrawlerEnemy enemy)
    {
    }

    /// <summary>An enemy died: called after its death sound and before its body is removed.</summary>
    public virtual void EnemyDied(BrawlerEnemy enemy)
    {
    }

    /// <summary>The wave sequence cleared its last wave and showed the "LevelComplete" screen.</summary>
    public virtual void LevelCompleted(WaveSequence waves)
    {
    }

    /// <summary>The player's death sequence showed the "GameOver" screen.</summary>
    public virtual void GameOver(BrawlerScreens screens)
    {
    }
}
