using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Content;
using Ironstrike.Game.Mission;

namespace Ironstrike.Game.Scenes.Maps;

/// <summary>
/// Every map carries all six enemy kinds, because the spawner's tables pick by mode and level and the
/// same map serves the solo, zombie and machine-gun missions. Each kind's death is bound to the
/// mission's death callback, and each walks the map's patrol route from where it comes in towards
/// where the player starts, so enemies come looking for a player who hides.
/// </summary>
public static class MapEnemies
{
    /// <summary>
    /// Human kinds 0–3 (gangster, worker, bodyguard, terrorist) and zombie kinds 0–1, starting with
    /// <paramref name="startKind"/>; every enemy patrols <paramref name="patrol"/> until it finds the player.
    /// </summary>
    public static void Install(MissionSceneContext map, EnemyLook startKind, IReadOnlyList<Vector3> patrol)
    {
        var route = patrol.Count > 0 ? FpsKitBuilder.CreateRoute(map.scene, "EnemyPatrol", patrol) : null;
        var humans = new ObjectTemplate[4];
        for (int i = 0; i < humans.Length; i++)
            humans[i] = Kind((EnemyLook)i, route);
        map.SetEnemyKinds(humans, humans[(int)startKind % humans.Length]);
        map.SetZombieKinds([Kind(EnemyLook.Zombie, route), Kind(EnemyLook.ZombieBrute, route)]);
        PrewarmWeaponDrops(map.scene);
        Effects.Prewarm(map.scene, EffectsAtOnce);
    }

    /// <summary>Effects a mission has out at once at its busiest (muzzle flashes, tracers, casings, blood, smoke): built with the scene.</summary>
    public const int EffectsAtOnce = 64;

    /// <summary>A mission enemy template of the kind, walking <paramref name="route"/> when one is given.</summary>
    public static ObjectTemplate Kind(EnemyLook look, WaypointGroup? route = null) =>
        MissionSceneContext.MissionEnemy(EnemyLooks.Profile(look).name, go =>
        {
            EnemyLooks.Build(go, look);
            if (route is not null && route)
                go.GetComponent<NpcAI>().OrNull()?.SetPatrolRoute(route);
            AddWeaponDrop(go);
        });

    /// <summary>The weapons a dying enemy may leave: the SMG to the light machine gun, each with three magazines.</summary>
    public static readonly ObjectTemplate[] DroppedWeapons = MakeDroppedWeapons();

    static ObjectTemplate[] MakeDroppedWeapons()
    {
        var profiles = GameWeapons.Profiles();
        var list = new ObjectTemplate[6];
        for (int slot = 2; slot <= 7; slot++)
            list[slot - 2] = FpsKitBuilder.PickupTemplate(slot, profiles[slot - 1].magazineSize * 3, profiles[slot - 1]);
        return list;
    }

    /// <summary>One resting pickup of each dropped weapon, built with the scene so the first drop makes nothing.</summary>
    public static void PrewarmWeaponDrops(Scene scene)
    {
        foreach (var t in DroppedWeapons)
            ObjectPool.Of(scene, t).Prewarm(1);
    }

    /// <summary>
    /// Lets the enemy drop a weapon when it dies, while no weapon waits on the floor; not in missions
    /// that keep their own weapon (the machine-gun missions), where a pickup would arm the player otherwise.
    /// </summary>
    public static void AddWeaponDrop(GameObject enemy)
    {
        if (!ModeRules.Of(enemy.scene).armsOwnedWeapons || enemy.GetComponent<CharacterDamage>() is not { } damage)
            return;
        var drop = enemy.AddComponent<onDeathWeaponDrop>();
        drop.weapons = DroppedWeapons;
        damage.onDeath.AddListener(drop.dropWeapon);
    }
}
