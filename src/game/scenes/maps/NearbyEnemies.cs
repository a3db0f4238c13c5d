using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Minimap;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Mission;

namespace Ironstrike.Game.Scenes.Maps;

/// <summary>
/// The nearby spawner a map gives its player: a <see cref="FindclosestEnemy"/> riding on the player,
/// its spawn points (each with its <see cref="pointState"/>) laid over part of the map, so enemies keep
/// arriving at free points 15 m to <c>spawnDistance</c> from wherever the player is. Each new enemy is
/// told where the player stands and comes looking, its map dot lit.
/// </summary>
public static class NearbyEnemies
{
    /// <summary>
    /// The carrier on the player, switched off until the scene switches it on (the mission's start), and
    /// the points over <paramref name="min"/>..<paramref name="max"/> every <paramref name="step"/>.
    /// </summary>
    public static FindclosestEnemy OnPlayer(MissionSceneContext map, Vector2 min, Vector2 max, float step, ObjectTemplate?[] kinds,
        float spawnDistance = 40f)
    {
        var s = map.scene;
        var starts = new List<Vector3>();
        foreach (var start in map.manager.playerPos)
            starts.Add(start.transform.position);
        var points = SpawnPointField.Lay(s, min, max, step, 1f, starts, 16f);
        return OnPlayer(map, points, kinds, spawnDistance);
    }

    /// <summary>The carrier on the player over points laid already (they get their <see cref="pointState"/> here).</summary>
    public static FindclosestEnemy OnPlayer(MissionSceneContext map, List<Transform> points, ObjectTemplate?[] kinds, float spawnDistance = 40f)
    {
        var list = new GameObject?[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i].gameObject;
            if (p.GetComponent<pointState>() is null)
                p.AddComponent<pointState>();
            list[i] = p;
        }
        var player = map.player;
        var carrier = player.gameObject.CreateChild("NearbySpawner");
        carrier.SetActive(false);
        var spawner = carrier.AddComponent<FindclosestEnemy>();
        spawner.pointsTospawn = list;
        spawner.EnemiesForSpwan = kinds;
        spawner.spawnDistance = spawnDistance;
        // The enemy about, the one on its way and the dead still lying: built at load, not in the fight.
        spawner.prewarm = Math.Max(spawner.prewarm, 4);
        var feet = player.transform;
        spawner.Spawned += enemy =>
        {
            enemy.GetComponent<NpcAI>().OrNull()?.Notice(feet.position);
            // A pooled enemy's map dot went out when it last died.
            if (enemy.GetComponent<MinimapMarker>() is { } marker)
                marker.markerOn = true;
        };
        return spawner;
    }
}
