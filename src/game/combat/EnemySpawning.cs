using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Game.Mission;

namespace Ironstrike.Game.Combat;

/// <summary>
/// Places a fixed group of patrolling enemies once, three seconds after the scene starts, and makes
/// their number the mission controller's second kill goal.
/// </summary>
public sealed class EnemySpawning : Behaviour
{
    public int totalNumberOfToSpawn;

    public ObjectTemplate? enemyTemplate;

    /// <summary>Where each enemy appears; each one's first child carries its patrol route.</summary>
    public Transform?[] enemyTransforms = [];

    protected override void Start()
    {
        // The group is built now and only taken out of the pool when it appears.
        if (enemyTemplate is not null && totalNumberOfToSpawn > 0)
            ObjectPool.Of(runtime.ActiveScene, enemyTemplate).Prewarm(Math.Min(totalNumberOfToSpawn, enemyTransforms.Length));
        Invoke(nameof(Spawning), 3f);
    }

    public void Spawning()
    {
        var gm = GameManager.instance;
        if (gm is not null && gm)
            gm.target = totalNumberOfToSpawn;
        if (enemyTemplate is null)
        {
            if (totalNumberOfToSpawn > 0)
                Log.Warning("EnemySpawning: no enemy template; nothing spawned");
            return;
        }
        for (int n = 0; n < totalNumberOfToSpawn; n++)
        {
            var at = n < enemyTransforms.Length ? enemyTransforms[n] : null;
            if (at is null || !at)
            {
                Log.Warning($"EnemySpawning: no spawn point {n}; the rest are not spawned");
                return;
            }
            var enemy = ObjectPool.Spawn(runtime.ActiveScene, enemyTemplate, at.position, Quaternion.Identity);
            var route = at.childCount > 0 ? at.GetChild(0).GetComponent<WaypointGroup>() : null;
            if (enemy.GetComponent<NpcAI>() is { } ai)
                ai.SetPatrolRoute(route);
        }
    }
}
