using Ironstrike.Engine;
using Ironstrike.Game.Mission;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Combat;

/// <summary>
/// The death callback of mission enemies, bound to each enemy's on-death event: counts the kill for
/// the mission controller and frees a place at the trigger spawner.
/// </summary>
public sealed class EnemyDie : Behaviour
{
    public void Died()
    {
        if (!ModeRules.Of(gameObject.scene).countsMissionKills)
            return;
        var gm = GameManager.instance;
        if (gm is not null && gm)
            gm.kill++;
        var spawner = EnemySpawner.instance;
        if (spawner is not null && spawner)
            spawner.liveEnemies--;
    }
}
