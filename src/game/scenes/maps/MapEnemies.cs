using Ironstrike.Engine;
using Ironstrike.Game.Content;
using Ironstrike.Game.Mission;

namespace Ironstrike.Game.Scenes.Maps;

/// <summary>
/// Every map carries all six enemy kinds, because the spawner's tables pick by mode and level and the
/// same map serves the solo, zombie and machine-gun missions. Each kind's death is bound to the
/// mission's death callback.
/// </summary>
public static class MapEnemies
{
    /// <summary>Human kinds 0–3 (gangster, worker, bodyguard, terrorist) and zombie kinds 0–1, starting with <paramref name="startKind"/>.</summary>
    public static void Install(MissionSceneContext map, EnemyLook startKind)
    {
        var humans = new ObjectTemplate[4];
        for (int i = 0; i < humans.Length; i++)
            humans[i] = Kind((EnemyLook)i);
        map.SetEnemyKinds(humans, humans[(int)startKind % humans.Length]);
        map.SetZombieKinds([Kind(EnemyLook.Zombie), Kind(EnemyLook.ZombieBrute)]);
    }

    /// <summary>A mission enemy template of the kind.</summary>
    public static ObjectTemplate Kind(EnemyLook look) =>
        MissionSceneContext.MissionEnemy(EnemyLooks.Spec(look).name, go => EnemyLooks.Build(go, look));
}
