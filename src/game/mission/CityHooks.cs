using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Brawler;
using Ironstrike.Game.Analytics;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Mission;

/// <summary>
/// The game's rules inside the brawler kit: the character chosen in the menu, the kill count and
/// coins of each defeated enemy, and the city's complete and failed events. They reach the city
/// controller through <see cref="ActivateIt.instance"/>; without one the kill steps are skipped.
/// </summary>
public sealed class CityHooks : BrawlerHooks
{
    /// <summary>Seconds a coin burst stays before it is removed.</summary>
    public const float CoinBurstLife = 3f;

    static ActivateIt? Controller
    {
        get
        {
            var a = ActivateIt.instance;
            return a is not null && a ? a : null;
        }
    }

    /// <summary>The character equipped in the menu; an index the list does not hold falls back to the first.</summary>
    public override int PlayerCharacter(PlayerSpawnPoint spawn)
    {
        int index = spawn.runtime.Store.GetInt(PrefsKeys.CurrentPlayerBEP, 0);
        if (index < 0 || index >= spawn.characters.Count || spawn.characters[index] is null)
        {
            spawn.runtime.Log.Warning($"CurrentPlayerBEP {index} is not one of the {spawn.characters.Count} city characters; the first is used");
            return 0;
        }
        return index;
    }

    public override void EnemyStarted(BrawlerEnemy enemy) => Controller.OrNull()?.RefreshKills();

    public override void EnemyDied(BrawlerEnemy enemy)
    {
        var a = Controller;
        if (a is null)
            return;
        if (a.coinsExplosion is not null)
        {
            var burst = a.coinsExplosion.Instantiate(enemy.gameObject.scene, enemy.transform.position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
            EngineObject.Destroy(burst, CoinBurstLife);
        }
        a.EnemyDefeated();
    }

    public override void LevelCompleted(WaveSequence waves) =>
        ProgressionEvents.Start(waves.runtime, ProgressionEvents.CityCompleted(Controller.OrNull()?.envName));

    public override void GameOver(BrawlerScreens screens) =>
        ProgressionEvents.Start(screens.runtime, ProgressionEvents.CityFailed(Controller.OrNull()?.envName));
}
