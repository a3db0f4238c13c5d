using System.Numerics;
using Ironstrike.Engine;
using Ironstrike.Engine.Kits.Fps;
using Ironstrike.Engine.Kits.Minimap;
using Ironstrike.Engine.Kits.Vehicle;
using Ironstrike.Engine.Physics;
using Ironstrike.Engine.Render;
using Ironstrike.Game.Combat;
using Ironstrike.Game.Content;

namespace Ironstrike.Game.Scenes.OpenWorld;

/// <summary>
/// The open world's big enemies: the armed truck that drives a road with its gunmen in the back, and
/// the dragon that circles over the map. Both are brought down by blasts (grenades, rockets), through
/// their damage managers.
/// </summary>
public static class WorldEnemies
{
    public const int TruckHitPoints = 100;
    public const int DragonHitPoints = 150;

    /// <summary>The dragon's size against its model (about 15 m long, 22 m across the wings).</summary>
    public const float DragonScale = 1.8f;

    /// <summary>A truck at the first point of its road, facing the second, with three gunmen of <paramref name="crew"/> aboard.</summary>
    public static TruckEnemy Truck(Scene s, string name, IReadOnlyList<Vector3> road, Color paint, EnemyLook crew)
    {
        var go = s.Create(name);
        go.tag = CombatDamage.TruckTag;
        go.layer = FpsLayers.Moving;
        go.transform.position = road[0];
        if (road.Count > 1)
            go.transform.rotation = MathX.Euler(0f, MathX.YawOf(MathX.Flat(road[1] - road[0])), 0f);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1.35f, 0f);
        box.size = new Vector3(2.4f, 2.7f, 6.6f);
        var manager = go.AddComponent<DamageManager>();
        manager.hitPoints = TruckHitPoints;
        manager.destroyDelay = 45f;
        manager.bulletShare = 0.06f;
        var truck = go.AddComponent<TruckEnemy>();
        truck.route.AddRange(road);
        var look = EnemyLooks.Profile(crew);
        TruckModel.Build(go, truck, paint, look.shirt, look.skin);
        truck.gunman = WorldPieces.Patrol(crew);
        ObjectPool.Of(s, truck.gunman).Prewarm(truck.passengers.Count);
        var marker = go.AddComponent<MinimapMarker>();
        marker.color = Color.Hex("#FF8A3A");
        marker.size = 11f;
        marker.shape = MinimapMarkerShape.Ring;
        manager.onDestroyed.AddListener(() => marker.markerOn = false);
        return truck;
    }

    /// <summary>A dragon circling <paramref name="centre"/>, starting at <paramref name="angle"/> degrees round it.</summary>
    public static DragonEnemy Dragon(Scene s, string name, Vector3 centre, float radius, float altitude, float angle)
    {
        var go = s.Create(name);
        go.tag = CombatDamage.DragonTag;
        go.layer = FpsLayers.Moving;
        float a = angle * MathX.Deg2Rad;
        go.transform.position = centre + new Vector3(MathF.Cos(a) * radius, altitude, MathF.Sin(a) * radius);
        // Heading round the circle.
        go.transform.rotation = MathX.Euler(0f, MathX.YawOf(new Vector3(-MathF.Sin(a), 0f, MathF.Cos(a))), 0f);
        // Big enough to read as a dragon from the ground at its height.
        go.transform.localScale = new Vector3(DragonScale);
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0f, 0f);
        box.size = new Vector3(3.2f, 2.4f, 8f);
        var manager = go.AddComponent<DamageManager>();
        manager.hitPoints = DragonHitPoints;
        manager.destroyDelay = 40f;
        manager.bulletShare = 0.12f;
        var dragon = go.AddComponent<DragonEnemy>();
        dragon.centre = centre;
        dragon.orbitRadius = radius;
        dragon.altitude = altitude;
        DragonModel.Build(go, dragon);
        var marker = go.AddComponent<MinimapMarker>();
        marker.color = Color.Hex("#FF3A6A");
        marker.size = 12f;
        marker.shape = MinimapMarkerShape.Diamond;
        manager.onDestroyed.AddListener(() => marker.markerOn = false);
        return dragon;
    }
}
